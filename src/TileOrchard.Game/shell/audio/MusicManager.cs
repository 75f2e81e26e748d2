using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Shell.Audio;

/// <summary>One looping background track, picked at random the first time music starts in a run.</summary>
public sealed class MusicManager : Component
{
    public static MusicManager? instance;

    public AudioSource audioMusic = null!;
    public List<AudioClip> listBgMusic = new();

    protected override void Awake()
    {
        instance = this;
        audioMusic = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        var store = AssetStore.For(Runtime);
        for (int i = 1; i <= 8; i++)
        {
            var address = "Sounds/music_" + i;
            if (!store.Exists(address)) break;
            var clip = store.Load<AudioClip>(address);
            if (clip != null) listBgMusic.Add(clip);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlayMusicBG()
    {
        if (!Config.isMusic) return;
        if (audioMusic.Clip == null)
        {
            if (listBgMusic.Count == 0) return;
            int index = Runtime.Random.Range(0, listBgMusic.Count);
            Runtime.Log.Write("random play " + index);
            audioMusic.Clip = listBgMusic[index];
            audioMusic.Loop = true;
        }
        audioMusic.Stop();
        audioMusic.Play();
    }

    public void StopMusicBG() => audioMusic.Stop();
}
