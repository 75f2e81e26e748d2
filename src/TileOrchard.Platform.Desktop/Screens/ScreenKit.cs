/*
 * Gives the screens one short way to place rectangles, pictures, texts and buttons through
 * UiBuilder, with shared defaults. Image and Button look their pictures up by name through Sprite,
 * which loads the UI atlas at the first lookup and keeps it for the life of the kit. The static
 * helpers need no atlas and so no instance.
 */
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Platform.Desktop;

/// <summary>Layout helpers for the service's own screens, on the engine's UI and the shared UI atlas.</summary>
internal sealed class ScreenKit(EngineRuntime runtime)
{
    public const string UI_ATLAS = "Assets/Atlas/UIAtlas.spriteatlas";

    private SpriteAtlas? _atlas;
    /// <summary>
    /// Set before the load runs, so a failed load is not tried again: from then on Sprite answers
    /// null for every name.
    /// </summary>
    private bool _atlasTried;

    public static readonly Vector2 Center = UiBuilder.Center;
    public static readonly Vector2 Top = UiBuilder.Top;
    public static readonly Vector2 Bottom = UiBuilder.Bottom;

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
        => UiBuilder.Rect(parent, name, anchor, position, size);

    /// <summary>
    /// A null sprite name skips the lookup, so the atlas is not loaded for it; PurchaseSheetScreen
    /// makes its icons this way and sets their sprites later.
    /// </summary>
    public Image Image(GameObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
        => UiBuilder.Image(parent, name, sprite != null ? Sprite(sprite) : null, anchor, position, size, color);

    public static Image Fill(GameObject parent, string name, Color color) => UiBuilder.Fill(parent, name, color);

    public static Text Text(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
        => UiBuilder.Text(parent, name, value, anchor, position, size, fontSize, color ?? Color.White, alignment,
            outline ?? Color.Clear, HorizontalWrapMode.Wrap);

    public Button Button(GameObject parent, string name, string sprite, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, float fontSize = 52)
    {
        var img = Image(parent, name, sprite, anchor, position, size);
        // PurchaseSheetScreen finds this child by the name "Label" to change its words, so the
        // name must stay.
        Text(img.GameObject, "Label", label, Center, new Vector2(0, 5), size, fontSize, outline: new Color(0, 0, 0, 0.25f));
        return UiBuilder.Button(img, onClick);
    }
}
