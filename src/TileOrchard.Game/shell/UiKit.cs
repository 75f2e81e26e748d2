using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Shell;

/// <summary>Small helpers that build the game's screens in code: canvases, pictures from the UI atlas, captions.</summary>
public static class UiKit
{
    /// <summary>A 1080 x 1920 reference canvas in a sorting layer.</summary>
    /// <summary>
    /// A screen canvas for the 1080 x 1920 layout. Its scaler matches the width on screens at or taller than
    /// 9:16 and the height on wider ones (<see cref="QKCanvasScaler"/>), so the whole layout is always on screen.
    /// </summary>
    public static Canvas Canvas(EngineRuntime rt, string name, string layer = "UI", int order = 0, Transform? parent = null)
    {
        var go = rt.CreateObject(name, parent);
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = QKCanvasScaler.MatchFor(rt.Screen);
        go.AddComponent<QKCanvasScaler>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = layer;
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An element anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(parent, name);
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>A picture from the UI atlas; 9-slice sprites are drawn sliced.</summary>
    public static Image Image(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var r = Rect(parent, name, anchor, position, size);
        var img = r.GameObject.AddComponent<Image>();
        img.Sprite = GameSprites.UISpriteOrNull(sprite);
        if (img.Sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        if (color is Color c) img.Color = c;
        return img;
    }

    /// <summary>A caption in the display font, white with a dark outline unless told otherwise.</summary>
    public static Text Text(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var r = Rect(parent, name, anchor, position, size);
        var t = r.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        t.OutlineColor = outline ?? new Color(0.32f, 0.2f, 0.1f, 0.9f);
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
}
