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

/// <summary>The audio backend: fire-and-forget effects and one music voice.</summary>
public interface IAudioDevice
{
    /// <summary>False when the machine has no audio output; every call then does nothing.</summary>
    bool IsAvailable { get; }
    /// <summary>Decodes WAV (or OGG where the backend can) bytes.</summary>
    AudioClip LoadClip(string name, byte[] data);
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Plays an effect raised or lowered by <paramref name="pitch"/> octaves (-1 to 1); a device that cannot shift pitch plays it as it is.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch) => PlayOneShot(clip, volume);
    void PlayMusic(AudioClip clip, float volume, bool loop);
    void SetMusicVolume(float volume);
    void StopMusic();
    bool IsMusicPlaying { get; }
}

/// <summary>Silent device that remembers what was played, for the headless host and tests.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<string> _played = new();

    public bool IsAvailable => true;
    /// <summary>Names of every effect played, in order.</summary>
    public IReadOnlyList<string> Played => _played;
    public string? Music { get; private set; }
    public bool IsMusicPlaying => Music != null;
    public float MusicVolume { get; private set; }

    public AudioClip LoadClip(string name, byte[] data) => new(name, WavInfo.LengthSeconds(data));
    public void PlayOneShot(AudioClip clip, float volume) => _played.Add(clip.Name);
    public void PlayMusic(AudioClip clip, float volume, bool loop) { Music = clip.Name; MusicVolume = volume; }
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void StopMusic() => Music = null;
    public void ClearPlayed() => _played.Clear();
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
