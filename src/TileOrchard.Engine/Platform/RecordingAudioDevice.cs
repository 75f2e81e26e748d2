namespace TileOrchard.Engine;

/// <summary>Silent device that remembers what was played, for the headless host and tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<string> _played = new();
    private const int KeptVoices = 32;
    private readonly List<RecordedVoice> _voices = new();

    public bool IsAvailable => true;
    /// <summary>Names of every effect played, in order.</summary>
    public IReadOnlyList<string> Played => _played;
    /// <summary>Every music voice started, in order, with its volume now.</summary>
    public IReadOnlyList<RecordedVoice> Voices => _voices;
    /// <summary>The newest voice still playing.</summary>
    public RecordedVoice? CurrentVoice
    {
        get
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
                if (_voices[i].IsPlaying) return _voices[i];
            return null;
        }
    }
    /// <summary>The name of the newest track still playing.</summary>
    public string? Music => CurrentVoice?.Clip.Name;
    public float MusicVolume => CurrentVoice?.Volume ?? 0f;

    public AudioClip LoadClip(string name, byte[] data) =>
        new(name, data.AsSpan().StartsWith("OggS"u8) ? OggStream.ReadLengthSeconds(data) : WavInfo.LengthSeconds(data));
    public AudioClip LoadClip(string name, SoundFile file) => new(name, file.LengthSeconds);
    public void PlayOneShot(AudioClip clip, float volume) => _played.Add(clip.Name);
    public IMusicVoice PlayMusic(AudioClip clip, float volume, bool loop)
    {
        var voice = new RecordedVoice(clip, loop) { Volume = volume };
        // A long run keeps the voices that still play and the last few that ended.
        if (_voices.Count >= KeptVoices) _voices.RemoveAt(_voices.FindIndex(v => !v.IsPlaying) is >= 0 and var i ? i : 0);
        _voices.Add(voice);
        return voice;
    }
    public void ClearPlayed() => _played.Clear();
}
