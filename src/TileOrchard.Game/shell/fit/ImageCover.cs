using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// Sizes a full-screen picture so it covers its parent whatever the screen's shape, keeping the picture's
/// proportions: centred, the overflow cut at the two far sides instead of the picture being stretched.
/// </summary>
public sealed class ImageCover : Component
{
    private Image? _image;
    private RectTransform? _rect;
    private Vector2 _parentSize = new(-1, -1);

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _rect = GetComponent<RectTransform>();
        if (_rect != null)
        {
            _rect.AnchorMin = _rect.AnchorMax = _rect.Pivot = new Vector2(0.5f, 0.5f);
            _rect.AnchoredPosition = Vector2.Zero;
        }
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>The size that covers <paramref name="area"/> with a picture of <paramref name="picture"/>'s proportions.</summary>
    public static Vector2 CoverSize(Vector2 area, Vector2 picture)
    {
        if (picture.X <= 0 || picture.Y <= 0) return area;
        float k = MathF.Max(area.X / picture.X, area.Y / picture.Y);
        return picture * k;
    }

    private void Fit()
    {
        var parent = _rect?.ParentRect;
        var sprite = _image?.Sprite;
        if (_rect == null || parent == null || sprite == null) return;
        var size = parent.Size;
        if (size == _parentSize) return;
        _parentSize = size;
        _rect.SizeDelta = CoverSize(size, new Vector2(sprite.Rect.Width, sprite.Rect.Height));
    }
}
