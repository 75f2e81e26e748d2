using TileOrchard.Engine;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// A soft sky-coloured cover over every change of scene. Asked for a new scene, it first fades in over the
/// old one (taking no taps meanwhile), and only once the screen is covered is the new scene built; the cover
/// then holds while the scene's bars and buttons come into place and fades away, clear just as the play
/// screen's board flies in. So no screen is seen half-built or cut off. It lets every tap through while it
/// clears, and it is switched off (costing nothing) whenever it is not showing. The loading screen, whole
/// from its first frame, comes in uncovered, and so does the first scene of a run.
/// </summary>
public sealed class SceneCover : Component, ISceneCurtain
{
    public const string NAME = "SceneCover";
    /// <summary>Seconds the cover takes to come up over the old scene; seconds it stays up after a load, then the seconds it takes to fade.</summary>
    public const float CLOSE = 0.12f, HOLD = 0.45f, FADE = 0.3f;
    /// <summary>Under the save-problem banner, over everything else.</summary>
    public const int SORTING_ORDER = 800;
    /// <summary>A frame longer than this counts as this much, so a slow first frame cannot skip the fade.</summary>
    private const float MaxStep = 1f / 20f;

    private static readonly Color Sky = new(0.86f, 0.94f, 0.98f, 1f);

    private Image _image = null!;
    private float _elapsed;
    private bool _closing;

    /// <summary>Whether the cover is showing at all; when it is not, it is switched off.</summary>
    public bool IsUp => _image.GameObject.ActiveSelf;
    /// <summary>How opaque the cover is now (0 when it is down).</summary>
    public float Alpha => IsUp ? _image.Color.A : 0f;
    /// <summary>Whether it is coming up over a scene that is about to go.</summary>
    public bool IsClosing => _closing;

    public static SceneCover Install(EngineRuntime rt)
    {
        var canvas = UiKit.Canvas(rt, NAME, "Top", SORTING_ORDER);
        rt.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<SceneCover>();
    }

    protected override void Awake()
    {
        var rect = RectTransform.Create(GameObject, "Cover").Stretch();
        _image = rect.GameObject.AddComponent<Image>();
        _image.RaycastTarget = false;
        _image.Color = Sky;
        rect.GameObject.SetActive(false);
        Runtime.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        Runtime.Scenes.Curtain = this;
    }

    protected override void OnDestroy()
    {
        Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        if (Runtime.Scenes.Curtain == this) Runtime.Scenes.Curtain = null;
    }

    public bool ReadyFor(Scene current, string next)
    {
        // Nothing on screen yet, or the loading screen (there to be seen while the game starts): no cover.
        if (next == SceneFlow.LOAD_SCENE || current.Roots.Count == 0 || !IsActiveAndEnabled) return true;
        if (IsUp && !_closing && _image.Color.A >= 1f) return true; // still whole from the last load
        if (_closing) return _image.Color.A >= 1f;
        // Up from where it is: a cover still clearing comes back from its present opacity.
        float from = IsUp ? _image.Color.A : 0f;
        _closing = true;
        _elapsed = from * CLOSE;
        _image.Color = Sky with { A = from };
        _image.RaycastTarget = true;
        _image.GameObject.SetActive(true);
        return false;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        _closing = false;
        _image.RaycastTarget = false;
        // The loading screen is whole from its first frame and is there to be seen while the game starts.
        if (next.Name == SceneFlow.LOAD_SCENE)
        {
            _image.GameObject.SetActive(false);
            return;
        }
        _elapsed = 0f;
        _image.Color = Sky;
        _image.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsUp) return;
        _elapsed += Math.Clamp(Runtime.Time.UnscaledDeltaTime, 0f, MaxStep);
        if (_closing)
        {
            _image.Color = Sky with { A = Math.Clamp(_elapsed / CLOSE, 0f, 1f) };
            return;
        }
        float p = Math.Clamp((_elapsed - HOLD) / FADE, 0f, 1f);
        if (p >= 1f)
        {
            _image.GameObject.SetActive(false);
            return;
        }
        // Ease in: the cover thins slowly at first, then clears.
        _image.Color = Sky with { A = 1f - p * p * (3f - 2f * p) };
    }
}
