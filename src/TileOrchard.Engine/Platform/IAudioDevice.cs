namespace TileOrchard.Engine;

/// <summary>The audio backend: fire-and-forget effects and music voices.</summary>
public interface IAudioDevice
{
    /// <summary>False when the machine has no audio output; every call then does nothing.</summary>
    bool IsAvailable { get; }
    /// <summary>Reads WAV or Ogg Vorbis bytes. An Ogg clip is kept compressed and decoded while it plays.</summary>
    AudioClip LoadClip(string name, byte[] data);
    /// <summary>
    /// A clip from a file read only as far as its header: a device that can wait reads the rest when the clip is
    /// first played (an Ogg track when it starts, an effect at its first play); this one reads it now.
    /// </summary>
    AudioClip LoadClip(string name, SoundFile file) => LoadClip(name, file.ReadAll());
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Plays an effect raised or lowered by <paramref name="pitch"/> octaves (-1 to 1); a device that cannot shift pitch plays it as it is.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch) => PlayOneShot(clip, volume);
    /// <summary>Starts a clip from its beginning on a voice of its own (streamed when it is Ogg Vorbis).</summary>
    IMusicVoice PlayMusic(AudioClip clip, float volume, bool loop);
}
