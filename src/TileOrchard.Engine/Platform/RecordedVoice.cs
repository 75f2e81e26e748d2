namespace TileOrchard.Engine;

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
