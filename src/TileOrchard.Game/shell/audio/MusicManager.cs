using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Shell.Audio;

/// <summary>
/// The background music. The play screen loops one track, picked at random the first time music starts
/// in a run; the menu has a track of its own. Moving between the two crossfades rather than cuts.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>Seconds over which one scene's music gives way to the other's.</summary>
    public const float CROSSFADE = 1.5f;

    public static MusicManager? instance;

    public AudioSource audioMusic = null!;
    public List<AudioClip> listBgMusic = new();
    /// <summary>The menu's track; without one the menu keeps the play screen's.</summary>
    public AudioClip? menuMusic;
    /// <summary>The scene that plays <see cref="menuMusic"/>, named by whoever installs the manager.</summary>
    public string? menuScene;

    private AudioClip? _chosen;
    private bool _sceneWatch;

    protected override void Awake()
    {
        instance = this;
        audioMusic = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        var store = AssetStore.Of(Runtime);
        for (int i = 1; i <= 8; i++)
        {
            var address = "Sounds/music_" + i;
            if (!store.Exists(address)) break;
            var clip = store.Load<AudioClip>(address);
            if (clip != null) listBgMusic.Add(clip);
        }
        if (store.Exists("Sounds/music_menu")) menuMusic = store.Load<AudioClip>("Sounds/music_menu");
        Runtime.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _sceneWatch = true;
    }

    protected override void OnDestroy()
    {
        if (_sceneWatch) Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        _sceneWatch = false;
        if (instance == this) instance = null;
    }

    public void PlayMusicBG()
    {
        if (!Config.isMusic) return;
        if (_chosen == null)
        {
            if (listBgMusic.Count == 0) return;
            int index = Runtime.Random.Range(0, listBgMusic.Count);
            Runtime.Log.Write("random play " + index);
            _chosen = listBgMusic[index];
        }
        audioMusic.Clip = TrackFor(Runtime.Scenes.ActiveScene.Name);
        audioMusic.Loop = true;
        audioMusic.Stop();
        audioMusic.Play();
    }

    public void StopMusicBG() => audioMusic.Stop();

    /// <summary>The track a scene plays: the menu's in "Menu", the picked one everywhere else.</summary>
    public AudioClip? TrackFor(string? scene) =>
        scene != null && scene == menuScene && menuMusic != null ? menuMusic : _chosen;

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        // Only music that is playing moves on; switched off, it stays off.
        if (!Config.isMusic || !audioMusic.IsPlaying) return;
        var track = TrackFor(next.Name);
        if (track != null && !ReferenceEquals(track, audioMusic.Clip)) audioMusic.CrossFade(track, CROSSFADE);
    }
}
