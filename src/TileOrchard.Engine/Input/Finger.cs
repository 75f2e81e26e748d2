using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>A finger that is on the screen (the mouse while a button is held counts as finger 0).</summary>
public struct Finger
{
    public int Id;
    public Vector2 Position;
    public Vector2 StartPosition;
    public bool IsDown;
}
