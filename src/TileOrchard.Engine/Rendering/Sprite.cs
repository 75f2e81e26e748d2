using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// A picture cut from an atlas page. <see cref="Rect"/> is in page pixels with y measured down from the
/// page's top row (the way the art tools write it); <see cref="Pivot"/> is 0..1 from the bottom-left;
/// <see cref="Border"/> holds the 9-slice insets in pixels as (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    private readonly float _pixelsPerUnit = 100f;
    private readonly int _pageWidth, _pageHeight;

    public Sprite() { }

    public Sprite(string name, TextureHandle texture, RectF rect, Vector2 pivot, Vector4 border, float pixelsPerUnit,
        int pageWidth = 0, int pageHeight = 0)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        _pageWidth = pageWidth;
        _pageHeight = pageHeight;
    }

    public string Name { get; init; } = "";
    public TextureHandle Texture { get; init; }
    /// <summary>Pixel rectangle in the page, y down from the page's top.</summary>
    public RectF Rect { get; init; }
    /// <summary>0..1 across the rect, measured from its bottom-left; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    /// <summary>9-slice insets in pixels: x = left, y = bottom, z = right, w = top.</summary>
    public Vector4 Border { get; init; }

    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        init => _pixelsPerUnit = value > 0 && float.IsFinite(value) ? value : 100f;
    }

    // The decoded texture knows its real size; the index's page size only stands in when it does not.
    public int PageWidth => Texture.Width > 0 ? Texture.Width : Math.Max(1, _pageWidth);
    public int PageHeight => Texture.Height > 0 ? Texture.Height : Math.Max(1, _pageHeight);

    /// <summary>Texture coordinate of the rect's top-left corner (v = 0 is the page's top row).</summary>
    public Vector2 UvMin => new(Rect.X / PageWidth, Rect.Y / PageHeight);
    /// <summary>Texture coordinate of the rect's bottom-right corner.</summary>
    public Vector2 UvMax => new(Rect.XMax / PageWidth, Rect.YMax / PageHeight);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => $"Sprite({Name})";
}
