using System.Numerics;

namespace TileOrchard.Engine;

// STAND-IN: the render system brings the real Sprite (with atlases). This class has exactly the members
// the UI reads, so the lead can delete this file when that branch lands and everything still compiles.

/// <summary>A picture in an atlas page, as the UI draws it.</summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    public TextureHandle Texture { get; init; }
    /// <summary>Pixel rectangle in the page; y is measured from the page's top row.</summary>
    public RectF Rect { get; init; }
    /// <summary>0..1 within the rect, from the bottom-left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    /// <summary>9-slice border in pixels: x = left, y = bottom, z = right, w = top.</summary>
    public Vector4 Border { get; init; }
    public float PixelsPerUnit { get; init; } = 100f;
}
