using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>Once its panel has been shown, turns the light behind a reward for ever: a quarter turn a second.</summary>
public sealed class BackLightRotateEffect : Component
{
    public const float DEGREES_PER_SECOND = 90f;

    /// <summary>The show-completed event of the panel this light belongs to (its view's show behaviour).</summary>
    public UiEvent? view;
    public GameObject? objBackLight;

    private Tween? _spin;

    protected override void Start() => view?.AddListener(OnViewShown);

    private void OnViewShown()
    {
        if (objBackLight == null || objBackLight.IsDestroyed) return;
        // Shown again: the one spin plays on from where the light is, or the turns would fight each other.
        if (_spin?.Restart() != true)
            _spin = objBackLight.Transform.RotateTo(DEGREES_PER_SECOND, 1f)
                .SetRelative()
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Incremental)
                .SetLink(this)
                .SetAutoKill(false);
    }

    protected override void OnDestroy()
    {
        // Only this effect's own handler: the popup that owns the view listens to the same event.
        view?.RemoveListener(OnViewShown);
        _spin?.Kill();
    }
}
