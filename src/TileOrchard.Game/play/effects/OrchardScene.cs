using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Fit;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Play.Effects;

/// <summary>
/// The orchard scene behind a screen: the picture of the theme of a level, stretched to cover the view,
/// with its ambient motion (leaves, petals, snow, fireflies, clouds) on an emitter just in front of it.
/// </summary>
public sealed class OrchardScene : Component
{
    public const string OBJECT = "Background";

    public SpriteRenderer background = null!;
    public ParticleEmitter ambient = null!;
    /// <summary>The theme shown now ("" before one is).</summary>
    public string Theme { get; private set; } = "";
    /// <summary>The level whose theme is asked for in <see cref="Start"/>; null shows none there.</summary>
    public Func<int>? levelSource;
    /// <summary>A flat picture the scene stands in for: switched off once a theme shows.</summary>
    public Graphic? replaces;

    /// <summary>The picture of a theme in the scene atlas.</summary>
    public static string SpriteOf(string theme) => "scene_" + theme;

    /// <summary>The scene of the running screen, if it has one.</summary>
    public static OrchardScene? Of(EngineRuntime rt) => rt.Find(OBJECT)?.GetComponent<OrchardScene>();

    /// <summary>
    /// Builds the background object: the play screen's picture stays as it was until a theme is shown,
    /// which <see cref="Start"/> does for <paramref name="levelSource"/>.
    /// </summary>
    public static OrchardScene Build(EngineRuntime rt, Sprite? fallback, Func<int>? levelSource)
    {
        var go = rt.CreateObject(OBJECT);
        go.Transform.LocalPosition = new Vector3(0, 0, 900);
        var bg = go.AddComponent<SpriteRenderer>();
        bg.Sprite = fallback;
        bg.SortingLayerName = "Background";
        var fxGo = rt.CreateObject("Ambient");
        fxGo.Transform.LocalPosition = new Vector3(0, 0, 800);
        var fx = fxGo.AddComponent<ParticleEmitter>();
        fx.SortingLayerName = "Background";
        fx.SortingOrder = 1;
        var scene = go.AddComponent<OrchardScene>();
        scene.background = bg;
        scene.ambient = fx;
        scene.levelSource = levelSource;
        scene.Cover();
        return scene;
    }

    /// <summary>
    /// Once the level is known: its theme's picture is decoded on a worker while the rest of the screen is
    /// built, so <see cref="Start"/> finds the pixels ready.
    /// </summary>
    public void PictureAhead()
    {
        if (levelSource != null) EffectAtlases.ScenePictureAhead(Runtime, SpriteOf(SceneThemes.ThemeFor(Runtime, Math.Max(1, levelSource()))));
    }

    protected override void Start()
    {
        if (levelSource != null) Show(SceneThemes.ThemeFor(Runtime, Math.Max(1, levelSource())));
    }

    /// <summary>Shows a theme's picture and starts its motion (an unknown theme, or one without its picture, keeps what is shown).</summary>
    public void Show(string theme)
    {
        if (!SceneThemes.IsTheme(theme)) return;
        var sprite = EffectAtlases.ScenePicture(Runtime, SpriteOf(theme));
        if (sprite == null) return;
        Theme = theme;
        background.Sprite = sprite;
        if (replaces != null) replaces.Enabled = false;
        Cover();
        ambient.Clear();
        float ahead = SceneThemes.SetUpAmbient(ambient, theme, PlayCameraFit.SizeFor(PlayScene.CAMERA_SIZE, QKCanvasScaler.REFERENCE_ASPECT, 9f / 19.5f));
        ambient.Emitting = true;
        // The screen opens with the motion under way, not with the first leaf at the top.
        for (float t = 0; t < ahead; t += 0.5f) ambient.Step(0.5f);
    }

    /// <summary>Scales the picture to cover the whole view on every shape the window takes: as wide as 3:4, as tall as 9:19.5.</summary>
    private void Cover()
    {
        var sprite = background.Sprite;
        if (sprite == null) return;
        float w = sprite.Rect.Width / sprite.PixelsPerUnit, h = sprite.Rect.Height / sprite.PixelsPerUnit;
        float tallest = PlayCameraFit.SizeFor(PlayScene.CAMERA_SIZE, QKCanvasScaler.REFERENCE_ASPECT, 9f / 19.5f);
        float k = Math.Max(2 * PlayScene.CAMERA_SIZE * 0.75f / w, 2 * tallest / h) * 1.02f;
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}
