using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Assets;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Shell;

/// <summary>Small helpers that build the game's screens in code: canvases, pictures from the UI atlas, captions.</summary>
public static class UiKit
{
    /// <summary>
    /// A screen canvas for the 1080 x 1920 layout. Its scaler matches the width on screens at or taller than
    /// 9:16 and the height on wider ones (<see cref="QKCanvasScaler"/>), so the whole layout is always on screen.
    /// </summary>
    public static Canvas Canvas(EngineRuntime rt, string name, string layer = "UI", int order = 0, Transform? parent = null)
    {
        var go = rt.CreateObject(name, parent);
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = QKCanvasScaler.MatchFor(rt.Screen);
        go.AddComponent<QKCanvasScaler>();
        return UiBuilder.Canvas(go, layer, order);
    }

    /// <summary>An element anchored (and pivoted) at <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiBuilder.Rect(parent, name, anchor, position, size);

    /// <summary>A picture from the UI atlas; 9-slice sprites are drawn sliced.</summary>
    public static Image Image(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
        => UiBuilder.Image(parent, name, GameSprites.UISpriteOrNull(sprite), anchor, position, size, color);

    /// <summary>
    /// A caption in the display font, white with a dark outline unless told otherwise, on one line; a text too
    /// long for its box shrinks to fit (<see cref="UiBuilder.Text"/>). A <paramref name="value"/> that is a
    /// text's key ("win.next") says that text, in the current language.
    /// </summary>
    public static Text Text(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
        => UiBuilder.Text(parent, name, LangTexts.IsKey(value) ? "" : value, anchor, position, size, fontSize, color ?? Color.White, alignment,
            outline ?? new Color(0.32f, 0.2f, 0.1f, 0.9f), HorizontalWrapMode.Overflow).SayKey(value);

    public static readonly Vector2 Center = UiBuilder.Center;
    public static readonly Vector2 Top = UiBuilder.Top;
    public static readonly Vector2 Bottom = UiBuilder.Bottom;
}
