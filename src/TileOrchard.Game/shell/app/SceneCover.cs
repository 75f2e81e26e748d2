using TileOrchard.Engine;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// A soft sky-coloured cover over every scene, put up the moment a new scene is built: it holds while
/// the scene's bars and buttons come into place and then fades away, clear just as the play screen's
/// board flies in, so no screen is seen half-built. It lets every tap through, and it is switched off
/// (costing nothing) whenever it is not showing. The loading screen, whole from its first frame, comes
/// in uncovered.
/// </summary>
public sealed class SceneCover : Component
{
    public const string NAME = "SceneCover";
    /// <summary>Seconds the cover stays up after a load, then the seconds it takes to fade.</summary>
    public const float HOLD = 0.55f, FADE = 0.3f;
    /// <summary>Under the save-problem banner, over everything else.</summary>
    public const int SORTING_ORDER = 800;
    /// <summary>A frame longer than this counts as this much, so a slow first frame cannot skip the fade.</summary>
    private const float MaxStep = 1f / 20f;

    private static readonly Color Sky = new(0.86f, 0.94f, 0.98f, 1f);

    private Image _image = null!;
    private float _elapsed;

    /// <summary>Whether the cover is showing at all; when it is not, it is switched off.</summary>
    public bool IsUp => _image.GameObject.ActiveSelf;
    /// <summary>How opaque the cover is now (0 when it is down).</summary>
    public float Alpha => IsUp ? _image.Color.A : 0f;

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
    }

    protected override void OnDestroy() => Runtime.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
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
