using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Shell;

/// <summary>
/// The layout factory every popup's builder uses: a dimmed full-screen root, rounded panels with a title
/// ribbon, chunky buttons with a label and an icon, the one close button, the sound and music pair, and the
/// builder's end (<see cref="Finish"/>: the lock group on top of everything, the root off until opened).
/// What a popup does lives on <see cref="GamePopup{TSelf}"/>. Sizes are on the 1080 x 1920 reference canvas.
/// </summary>
public static class PopupKit
{
    public const string CLICK_PRESET = "ButtonPunch";
    public const string SHOW_PRESET = "PopupShowScale";
    public const string HIDE_PRESET = "PopupHideScale";
    public const string POP_PRESET = "RewardPop";

    public static readonly Color Dim = new(0.06f, 0.09f, 0.16f, 0.66f);
    public static readonly Color Ink = new(0.36f, 0.22f, 0.12f);
    public static readonly Color LabelOutline = new(0.12f, 0.22f, 0.1f, 0.85f);

    public static UIAnimationData? Preset(EngineRuntime rt, string name) =>
        UIAnimationPresets.Of(rt).TryGet(name, out var data) ? data : null;

    /// <summary>A full-screen root that dims the board and catches every tap that misses the popup.</summary>
    public static GameObject Root(GameObject canvas, string name)
    {
        var rect = RectTransform.Create(canvas, name).Stretch();
        var dim = rect.GameObject.AddComponent<Image>();
        dim.Color = Dim;
        return rect.GameObject;
    }

    /// <summary>The input-blocking overlay; made last so it lies over the whole popup.</summary>
    public static GameObject LockGroup(GameObject root)
    {
        var rect = RectTransform.Create(root, "LockGroup").Stretch();
        rect.GameObject.AddComponent<InputBlocker>();
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    public static Image Panel(GameObject parent, string name, string sprite, Vector2 position, Vector2 size) =>
        UiKit.Image(parent, name, sprite, UiKit.Center, position, size);

    /// <summary>A ribbon across the top edge of a panel with its title.</summary>
    public static Text Ribbon(GameObject panel, string sprite, string title, float width)
    {
        var ribbon = UiKit.Image(panel, "Ribbon", sprite, UiKit.Top, new Vector2(0, 78), new Vector2(width, 176));
        ribbon.RaycastTarget = false;
        var text = UiKit.Text(ribbon.GameObject, "Title", title, UiKit.Center, new Vector2(0, 14), new Vector2(width - 200, 120), 76,
            outline: new Color(0.2f, 0.12f, 0.05f, 0.8f));
        text.OutlineWidth = 5f;
        return text;
    }

    /// <summary>The wide ribbon across a full-screen panel (the wheel's, the chest's, the reward screen's) with its title.</summary>
    public static Text Banner(GameObject panel, string sprite, string title, float y, Color outline)
    {
        var ribbon = UiKit.Image(panel, "Ribbon", sprite, UiKit.Center, new Vector2(0, y), new Vector2(760, 176));
        ribbon.RaycastTarget = false;
        var text = UiKit.Text(ribbon.GameObject, "Title", title, UiKit.Center, new Vector2(0, 14), new Vector2(560, 120), 80, outline: outline);
        text.OutlineWidth = 5f;
        return text;
    }

    /// <summary>A view with the popup show and hide animations (a side whose preset is missing just switches).</summary>
    public static QKUIView View(GameObject go, string? show = SHOW_PRESET, string? hide = HIDE_PRESET)
    {
        var rt = go.Runtime;
        return go.AddComponent<QKUIView>().Setup(show == null ? null : Preset(rt, show), hide == null ? null : Preset(rt, hide));
    }

    /// <summary>A 9-slice button with an optional icon and label, laid out side by side and centred.</summary>
    public static QKUIButton Button(GameObject parent, string name, string sprite, Vector2 position, Vector2 size,
        string? label = null, string? icon = null, float fontSize = 64)
    {
        var bg = UiKit.Image(parent, name, sprite, UiKit.Center, position, size);
        var go = bg.GameObject;
        float iconSize = Math.Min(size.Y * 0.56f, 110);
        if (label == null && icon != null)
        {
            Icon(go, "Icon", icon, new Vector2(0, 6), iconSize);
        }
        else if (label != null)
        {
            // The label's box runs from the icon (a little clear of it) to 20 short of the right edge, so a long
            // label shrinks before it runs into the icon.
            float left = -size.X * 0.5f + 20, right = size.X * 0.5f - 20;
            if (icon != null)
            {
                Icon(go, "Icon", icon, new Vector2(-size.X * 0.5f + iconSize * 0.5f + 44, 6), iconSize);
                left = -size.X * 0.5f + 44 + iconSize + 4;
            }
            var text = UiKit.Text(go, "Label", label, UiKit.Center, new Vector2((left + right) / 2, 8), new Vector2(right - left, size.Y - 30), fontSize,
                outline: LabelOutline);
            text.OutlineWidth = 4f;
        }
        return QKUIButton.Create(bg.RectTransform, Preset(parent.Runtime, CLICK_PRESET));
    }

    /// <summary>A picture that never takes the pointer, so taps fall through to the button under it.</summary>
    public static Image Icon(GameObject parent, string name, string sprite, Vector2 position, float size)
    {
        var img = UiKit.Image(parent, name, sprite, UiKit.Center, position, new Vector2(size, size));
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>The gold of the light rays behind a prize or a title.</summary>
    public static readonly Color RaysGold = new(1f, 0.86f, 0.35f, 0.85f);

    /// <summary>Light rays that turn for as long as they are on screen (negative: clockwise).</summary>
    public static Image TurningRays(GameObject parent, string name, Vector2 position, float size, float degreesPerSecond, Color? color = null)
    {
        var rays = Icon(parent, name, "light_rays", position, size);
        rays.Color = color ?? RaysGold;
        rays.GameObject.AddComponent<SpinForever>().degreesPerSecond = degreesPerSecond;
        return rays;
    }

    public static Text Caption(GameObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var text = UiKit.Text(parent, name, value, UiKit.Center, position, size, fontSize, color ?? Ink, outline: Color.Clear);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return text;
    }

    /// <summary>Brings in one part of an opening: switched on, with its show animation when it has one.</summary>
    public static void Show(GameObject go)
    {
        go.SetActive(true);
        go.GetComponent<QKUIView>()?.ShowView();
    }

    public static void Show(QKUIButton button) => Show(button.GameObject);

    /// <summary>
    /// The round red close button every popup has, popping in; with <paramref name="hides"/> it also plays the
    /// popup's hide when it leaves with the panel (one standing outside the panel), without it it goes with
    /// the panel it stands on.
    /// </summary>
    public static QKUIButton CloseButton(GameObject parent, Vector2 position, bool hides = true)
    {
        var button = Button(parent, "BtnClose", "button_red", position, new Vector2(136, 136), icon: "icon_close");
        View(button.GameObject, POP_PRESET, hides ? HIDE_PRESET : null);
        return button;
    }

    /// <summary>The sound and music switches as the settings and the pause popup both show them.</summary>
    public readonly record struct SoundMusicPair(QKUIButton Sound, Image SoundIcon, QKUIButton Music, Image MusicIcon,
        Sprite? SoundOn, Sprite? SoundOff, Sprite? MusicOn, Sprite? MusicOff);

    /// <summary>
    /// The sound switch left and the music switch right of the middle (<paramref name="x"/> either side), round
    /// buttons of <paramref name="size"/> with their icon and a caption under each, and the on and off pictures;
    /// <paramref name="centre"/> moves the pair off the middle to leave room for a third switch in the row.
    /// </summary>
    public static SoundMusicPair SoundMusicToggles(GameObject panel, float x, float y, float size, float iconSize, float captionY, float captionSize,
        float centre = 0)
    {
        var sound = Toggle(panel, "Sound", centre - x, y, size, iconSize, captionY, captionSize, out var soundIcon);
        var music = Toggle(panel, "Music", centre + x, y, size, iconSize, captionY, captionSize, out var musicIcon);
        return new SoundMusicPair(sound, soundIcon, music, musicIcon,
            GameSprites.UISpriteOrNull("icon_sound_on"), GameSprites.UISpriteOrNull("icon_sound_off"),
            GameSprites.UISpriteOrNull("icon_music_on"), GameSprites.UISpriteOrNull("icon_music_off"));
    }

    /// <summary>
    /// The reduce-motion switch, a round button like the sound and music ones: sparkles while everything moves,
    /// the sparkles greyed with a tick while motion is reduced (<see cref="SoundSwitches.ShowMotionIcon"/>).
    /// </summary>
    public static QKUIButton MotionToggle(GameObject panel, float x, float y, float size, float iconSize, float captionY, float captionSize,
        out Image icon, out Image tick)
    {
        var button = Toggle(panel, "Motion", x, y, size, iconSize, captionY, captionSize, out icon, "sparkles", "settings.reduce_motion");
        tick = Icon(button.GameObject, "Tick", "icon_check", new Vector2(size * 0.3f, -size * 0.28f), iconSize * 0.8f);
        tick.Color = new Color(0.35f, 0.85f, 0.3f);
        return button;
    }

    private static QKUIButton Toggle(GameObject panel, string what, float x, float y, float size, float iconSize, float captionY, float captionSize,
        out Image icon, string? iconSprite = null, string? caption = null)
    {
        var button = Button(panel, "Btn" + what, "booster_button", new Vector2(x, y), new Vector2(size, size));
        icon = Icon(button.GameObject, "Icon", iconSprite ?? "icon_" + what.ToLowerInvariant() + "_on", new Vector2(0, 4), iconSize);
        // The switches stand close together, so a long caption takes a second line under its button rather
        // than shrinking out of sight: the box holds two lines and reaches down from the top of a one-line
        // caption centred on captionY (a line is as high as the size).
        var text = Caption(panel, what + "Caption", caption ?? "settings." + what.ToLowerInvariant(), new Vector2(x, captionY - captionSize / 2), new Vector2(260, 2 * captionSize), captionSize);
        text.Alignment = TextAnchor.UpperCenter;
        return button;
    }

    /// <summary>The end of every popup's builder: the lock group over all of it, and the root off until it is opened.</summary>
    public static T Finish<T>(T popup) where T : GamePopup<T>
    {
        popup.lockGroup = LockGroup(popup.GameObject);
        popup.GameObject.SetActive(false);
        return popup;
    }
}
