using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Builds UI in code: canvases, anchored rectangles, pictures, captions and buttons. The game's screens and the
/// desktop platform's own screens both lay out through these; each adds its own sprites and caption style.
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Makes <paramref name="go"/> (its scaler already added) a canvas in a sorting layer.</summary>
    public static Canvas Canvas(GameObject go, string layer, int order)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = layer;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An element anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => RectTransform.Create(parent, name).Place(anchor, position, size);

    /// <summary>A picture; a sprite with a 9-slice border is drawn sliced.</summary>
    public static Image Image(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Rect(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (img.Sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        if (color is Color c) img.Color = c;
        return img;
    }

    /// <summary>A flat colour over the whole of its parent.</summary>
    public static Image Fill(GameObject parent, string name, Color color)
    {
        var img = RectTransform.Create(parent, name).Stretch().GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// How far a caption may shrink to fit its box (a longer translation, a bigger number): below this share of
    /// its size a caption is hard to read, so a box that needs more is given a second line or more room instead.
    /// </summary>
    public const float SmallestFit = 0.6f;

    /// <summary>
    /// A caption in the given colour, outline and wrapping; a text too long for its box shrinks to fit, down to
    /// <see cref="SmallestFit"/> of its size (a wrapping one trying a second line on the way).
    /// </summary>
    public static Text Text(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment, Color outline, HorizontalWrapMode overflow)
    {
        var t = Rect(parent, name, anchor, position, size).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color;
        t.OutlineColor = outline;
        t.HorizontalOverflow = overflow;
        t.BestFit = true;
        t.MinFontSize = MathF.Floor(fontSize * SmallestFit);
        return t;
    }

    /// <summary>Makes a picture a button that shrinks a little while pressed and calls <paramref name="onClick"/>.</summary>
    public static Button Button(Image picture, Action onClick)
    {
        var b = picture.GameObject.AddComponent<Button>();
        b.Transition = ButtonTransition.Scale;
        b.OnClick.AddListener(onClick);
        return b;
    }
}
