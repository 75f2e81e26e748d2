namespace TileOrchard.Engine;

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
