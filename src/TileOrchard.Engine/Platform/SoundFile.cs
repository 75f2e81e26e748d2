namespace TileOrchard.Engine;

/// <summary>
/// A sound file as its header describes it (an Ogg Vorbis track's format and length from its first and last
/// pages, a WAV file's from its chunks), with the way to read it whole when a device first needs its samples.
/// <see cref="Channels"/> and <see cref="SampleRate"/> are 0 for a WAV file, and for an Ogg file whose pages did not say.
/// </summary>
public sealed record SoundFile(bool IsOgg, float LengthSeconds, int Channels, int SampleRate, Func<byte[]> ReadAll);
