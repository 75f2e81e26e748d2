using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Platform.Desktop;

/// <summary>Layout helpers for the service's own screens, on the engine's UI and the shared UI atlas.</summary>
internal sealed class ScreenKit(EngineRuntime runtime)
{
    public const string UI_ATLAS = "Assets/Atlas/UIAtlas.spriteatlas";

    private SpriteAtlas? _atlas;
    private bool _atlasTried;

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public Sprite? Sprite(string name)
    {
        if (!_atlasTried)
        {
            _atlasTried = true;
            // Without the atlas (a broken install) the screens still work, drawn in flat colours.
            try { _atlas = AssetStore.Of(runtime).Load<SpriteAtlas>(UI_ATLAS); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { runtime.Log.Warning($"cash service screens: no UI atlas ({e.Message})"); }
        }
        return _atlas?.GetSprite(name);
    }

    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => RectTransform.Create(parent, name).Place(anchor, position, size);

    public Image Image(GameObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Rect(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        if (sprite != null) img.Sprite = Sprite(sprite);
        if (img.Sprite is { HasBorder: true }) img.Type = ImageType.Sliced;
        if (color is Color c) img.Color = c;
        return img;
    }

    public static Image Fill(GameObject parent, string name, Color color)
    {
        var img = RectTransform.Create(parent, name).Stretch().GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Text Text(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var t = Rect(parent, name, anchor, position, size).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        t.OutlineColor = outline ?? Color.Clear;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    public Button Button(GameObject parent, string name, string sprite, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, float fontSize = 52)
    {
        var img = Image(parent, name, sprite, anchor, position, size);
        Text(img.GameObject, "Label", label, Center, new Vector2(0, 5), size, fontSize, outline: new Color(0, 0, 0, 0.25f));
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = ButtonTransition.Scale;
        b.OnClick.AddListener(onClick);
        return b;
    }
}
