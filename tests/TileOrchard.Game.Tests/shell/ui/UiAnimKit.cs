using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

/// <summary>A headless host with one full-screen canvas and builders for animated buttons and views.
/// Records are built here rather than read from the presets file, so each test states its own timings.</summary>
internal sealed class UiAnimKit
{
    public const int Width = 1080, Height = 1920;

    public UiAnimKit()
    {
        Host = new HeadlessHost(width: Width, height: Height);
        Rt.Build(() =>
        {
            var go = Rt.CreateObject("Canvas");
            go.AddComponent<CanvasScaler>();
            Canvas = go.AddComponent<Canvas>();
        });
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Rt => Host.Runtime;
    public Canvas Canvas { get; private set; } = null!;

    /// <summary>A button in the canvas, built as scene data is (inside a build, so Awake sees the flags).</summary>
    public QKUIButton Button(string name, UIAnimation? click, Vector2 position, ButtonAnimationType type = ButtonAnimationType.Punch, Action<QKUIButton>? setup = null)
    {
        QKUIButton b = null!;
        Rt.Build(() =>
        {
            var rt = RectTransform.Create(Canvas.GameObject, name).Place(new Vector2(0.5f, 0.5f), position, new Vector2(200, 120));
            rt.GameObject.AddComponent<Image>();
            b = QKUIButton.Create(rt, click == null ? null : new UIAnimationData(name, click), type);
            setup?.Invoke(b);
        });
        return b;
    }

    public QKUIView View(string name, UIAnimation? show, UIAnimation? hide, Vector2 position = default, Vector2? size = null)
    {
        QKUIView v = null!;
        Rt.Build(() =>
        {
            var rt = RectTransform.Create(Canvas.GameObject, name).Place(new Vector2(0.5f, 0.5f), position, size ?? new Vector2(600, 400));
            rt.GameObject.AddComponent<Image>();
            v = rt.GameObject.AddComponent<QKUIView>();
            v.UseShowBehavior = show != null;
            v.ShowBehavior.uIAnimationData = show == null ? null : new UIAnimationData(name + "Show", show);
            v.UseHideBehavior = hide != null;
            v.HideBehavior.uIAnimationData = hide == null ? null : new UIAnimationData(name + "Hide", hide);
        });
        return v;
    }

    public void Tap(QKUIButton b) => Host.TapUi(b.GameObject.Path);

    /// <summary>The screen rect of the element's rect now.</summary>
    public RectF ScreenRectOf(UIComponent c)
    {
        Canvas.UpdateLayout();
        return c.RectTransform.ScreenRect;
    }

    public static UIAnimation Record(AnimationType kind, Action<UIAnimation> parts)
    {
        var r = new UIAnimation(kind);
        parts(r);
        return r;
    }

    /// <summary>A punch of the scale by 0.2 lasting <paramref name="duration"/> seconds.</summary>
    public static UIAnimation Punch(float duration) => Record(AnimationType.Punch, r => Part(r.scale, duration, by: new Vector3(0.2f, 0.2f, 0)));

    /// <summary>A show or hide that fades (and, with <paramref name="delay"/>, starts late) over <paramref name="duration"/>.</summary>
    public static UIAnimation Fade(AnimationType kind, float duration, float delay = 0f) =>
        Record(kind, r => Part(r.fade, duration, delay, from: Vector3.Zero, to: Vector3.Zero));

    public static UIAnimationPart Part(UIAnimationPart p, float duration, float delay = 0f, Vector3? from = null, Vector3? to = null, Vector3? by = null)
    {
        p.enabled = true;
        p.duration = duration;
        p.startDelay = delay;
        p.from = from ?? p.from;
        p.to = to ?? p.to;
        p.by = by ?? p.by;
        return p;
    }
}
