namespace TileOrchard.Engine;

/// <summary>A decoded sound owned by the audio backend.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSeconds, object? native = null)
    {
        Name = name;
        Length = lengthSeconds;
        Native = native;
    }

    public string Name { get; }
    public float Length { get; }
    public object? Native { get; }
    public override string ToString() => $"AudioClip({Name})";
}

/// <summary>One track playing on its own, with its own volume; a crossfade has two at once.</summary>
public interface IMusicVoice : IDisposable
{
    AudioClip Clip { get; }
    /// <summary>0..1, followed at once.</summary>
    float Volume { get; set; }
    bool IsPlaying { get; }
    /// <summary>Silences the voice for good; disposing it does the same and frees what it holds.</summary>
    void Stop();
}

/// <summary>The audio backend: fire-and-forget effects and music voices.</summary>
public interface IAudioDevice
{
    /// <summary>False when the machine has no audio output; every call then does nothing.</summary>
    bool IsAvailable { get; }
    /// <summary>Reads WAV or Ogg Vorbis bytes. An Ogg clip is kept compressed and decoded while it plays.</summary>
    AudioClip LoadClip(string name, byte[] data);
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Plays an effect raised or lowered by <paramref name="pitch"/> octaves (-1 to 1); a device that cannot shift pitch plays it as it is.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch) => PlayOneShot(clip, volume);
    /// <summary>Starts a clip from its beginning on a voice of its own (streamed when it is Ogg Vorbis).</summary>
    IMusicVoice PlayMusic(AudioClip clip, float volume, bool loop);
}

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

/// <summary>A music voice of <see cref="RecordingAudioDevice"/>: silent, but it keeps its state.</summary>
public sealed class RecordedVoice : IMusicVoice
{
    private float _volume;

    internal RecordedVoice(AudioClip clip, bool loop) { Clip = clip; Loop = loop; }

    public AudioClip Clip { get; }
    public bool Loop { get; }
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    public bool IsPlaying { get; private set; } = true;
    public void Stop() => IsPlaying = false;
    public void Dispose() => IsPlaying = false;
}

/// <summary>Reads the length of a PCM WAV from its header, without decoding.</summary>
public static class WavInfo
{
    public static float LengthSeconds(byte[] data)
    {
        if (data.Length < 44 || data[0] != 'R' || data[1] != 'I' || data[8] != 'W') return 0f;
        int pos = 12, byteRate = 0, dataLen = 0;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int len = BitConverter.ToInt32(data, pos + 4);
            if (id == "fmt " && pos + 16 <= data.Length) byteRate = BitConverter.ToInt32(data, pos + 16);
            if (id == "data") { dataLen = Math.Min(len, data.Length - pos - 8); break; }
            if (len < 0) break;
            pos += 8 + len + (len & 1);
        }
        return byteRate > 0 ? dataLen / (float)byteRate : 0f;
    }
}
