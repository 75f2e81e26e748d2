namespace TileOrchard.Engine;

/// <summary>
/// The device's music as one channel: the track playing now and, during a crossfade, the one
/// fading out beneath it. Gains follow an equal-power curve, so the sum neither dips nor swells.
/// </summary>
internal sealed class MusicChannel
{
    /// <summary>A frame longer than this advances a fade by this much only, so a slow frame cannot skip it.</summary>
    public const float MaxStep = 0.1f;

    private IMusicVoice? _current, _outgoing;
    private float _volume, _fade, _elapsed;

    public AudioSource? Owner { get; set; }
    public bool IsPlaying => _current?.IsPlaying == true;
    public bool IsFading => _outgoing != null;

    /// <summary>Starts <paramref name="clip"/> from its beginning; with a fade, what plays now fades out under it.</summary>
    public void Start(IAudioDevice device, AudioClip clip, float volume, float fadeSeconds)
    {
        _outgoing?.Dispose();
        _outgoing = null;
        _volume = volume;
        _elapsed = 0f;
        _fade = float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f;
        if (_fade > 0f && IsPlaying) _outgoing = _current;
        else _current?.Dispose();
        _current = device.PlayMusic(clip, _outgoing != null ? 0f : volume, loop: true);
        Apply();
    }

    public void Advance(float deltaSeconds)
    {
        if (_outgoing == null) return;
        _elapsed += Math.Clamp(float.IsFinite(deltaSeconds) ? deltaSeconds : 0f, 0f, MaxStep);
        Apply();
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        Apply();
    }

    public void Stop()
    {
        _outgoing?.Dispose();
        _current?.Dispose();
        _outgoing = _current = null;
    }

    private void Apply()
    {
        if (_outgoing == null)
        {
            if (_current != null) _current.Volume = _volume;
            return;
        }
        float p = Math.Min(1f, _elapsed / _fade);
        if (_current != null) _current.Volume = _volume * MathF.Sin(p * MathF.PI / 2);
        _outgoing.Volume = _volume * MathF.Cos(p * MathF.PI / 2);
        if (p < 1f) return;
        _outgoing.Dispose();
        _outgoing = null;
        if (_current != null) _current.Volume = _volume;
    }
}
