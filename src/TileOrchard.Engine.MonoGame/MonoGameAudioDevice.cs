using Microsoft.Xna.Framework.Audio;
using TileOrchard.Engine;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Effects as fire-and-forget SoundEffect plays, music as one looping SoundEffectInstance.
/// A machine without audio output (no OpenAL device, a server, a CI box) gets a silent device:
/// <see cref="IsAvailable"/> is false and every call does nothing.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private SoundEffectInstance? _music;
    private AudioClip? _musicClip;

    private MonoGameAudioDevice(bool available, string? failure) { IsAvailable = available; Failure = failure; }

    public bool IsAvailable { get; private set; }
    /// <summary>Why audio is off, when it is.</summary>
    public string? Failure { get; }

    /// <summary>Opens the audio device now rather than on the first sound, so a missing device is found at start.</summary>
    public static MonoGameAudioDevice Open()
    {
        try
        {
            // Touching the master volume and making a tiny effect forces OpenAL to open its device.
            SoundEffect.MasterVolume = 1f;
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new MonoGameAudioDevice(true, null);
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            return new MonoGameAudioDevice(false, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A device that never plays (headless runs, tests, a failed open).</summary>
    public static MonoGameAudioDevice Silent(string reason) => new(false, reason);

    private static bool IsNoAudio(Exception e) => e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException
        or InvalidOperationException or EntryPointNotFoundException or BadImageFormatException;

    public AudioClip LoadClip(string name, byte[] data)
    {
        float length = WavInfo.LengthSeconds(data);
        if (!IsAvailable) return new AudioClip(name, length);
        try
        {
            using var ms = new MemoryStream(data, writable: false);
            var effect = SoundEffect.FromStream(ms);
            return new AudioClip(name, (float)effect.Duration.TotalSeconds, effect);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An unreadable file costs that one sound, not the game.
            return new AudioClip(name, length);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume) => PlayOneShot(clip, volume, 0f);

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!IsAvailable || clip.Native is not SoundEffect fx) return;
        try { fx.Play(Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, -1f, 1f), 0f); }
        catch (InstancePlayLimitException) { }
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip.Native is not SoundEffect fx) return;
        if (_music == null || !ReferenceEquals(_musicClip, clip))
        {
            _music?.Dispose();
            _music = fx.CreateInstance();
            _musicClip = clip;
        }
        else _music.Stop();
        _music.IsLooped = loop;
        _music.Volume = Math.Clamp(volume, 0f, 1f);
        try { _music.Play(); }
        catch (InstancePlayLimitException) { }
    }

    public void SetMusicVolume(float volume)
    {
        if (_music != null) _music.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void StopMusic() => _music?.Stop();

    public bool IsMusicPlaying => _music != null && _music.State == SoundState.Playing;

    public void Dispose()
    {
        _music?.Dispose();
        _music = null;
        IsAvailable = false;
    }
}
