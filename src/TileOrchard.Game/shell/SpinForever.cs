using TileOrchard.Engine;

namespace TileOrchard.Game.Shell;

/// <summary>Turns its object at a steady rate while active: the win popup's light rays.</summary>
public sealed class SpinForever : Component
{
    public float degreesPerSecond = -24f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Runtime.Time.DeltaTime;
}
