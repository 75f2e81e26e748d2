/*
 * Pairs a clip's name and length in seconds with an optional backend object, all fixed at
 * construction; Native is null unless one is passed.
 */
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
