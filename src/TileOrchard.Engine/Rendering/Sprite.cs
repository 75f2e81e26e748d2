using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// A picture cut from an atlas page. <see cref="Rect"/> is in page pixels with y measured down from the
/// page's top row (the way the art tools write it); <see cref="Pivot"/> is 0..1 from the bottom-left;
/// <see cref="Border"/> holds the 9-slice insets in pixels as (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, TextureHandle texture, RectF rect, Vector2 pivot, Vector4 border, float pixelsPerUnit,
        int pageWidth = 0, int pageHeight = 0)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        // The decoded texture knows its real size; the index's page size only stands in when it does not.
        PageWidth = texture.Width > 0 ? texture.Width : Math.Max(1, pageWidth);
        PageHeight = texture.Height > 0 ? texture.Height : Math.Max(1, pageHeight);
        UvMin = new Vector2(rect.X / PageWidth, rect.Y / PageHeight);
        UvMax = new Vector2(rect.XMax / PageWidth, rect.YMax / PageHeight);
    }

    public string Name { get; }
    public TextureHandle Texture { get; }
    /// <summary>Pixel rectangle in the page, y down from the page's top.</summary>
    public RectF Rect { get; }
    /// <summary>0..1 across the rect, measured from its bottom-left; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }
    /// <summary>9-slice insets in pixels: x = left, y = bottom, z = right, w = top.</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public int PageWidth { get; }
    public int PageHeight { get; }
    /// <summary>Texture coordinate of the rect's top-left corner (v = 0 is the page's top row).</summary>
    public Vector2 UvMin { get; }
    /// <summary>Texture coordinate of the rect's bottom-right corner.</summary>
    public Vector2 UvMax { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => $"Sprite({Name})";
}
