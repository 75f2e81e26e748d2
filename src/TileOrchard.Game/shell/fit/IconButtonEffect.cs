using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// Once its panel has been shown, makes an icon breathe for two seconds and then wobble, over and over,
/// played forward and back in turn.
/// </summary>
public sealed class IconButtonEffect : Component
{
    /// <summary>The show-completed event of the panel the icon sits on (its view's show behaviour).</summary>
    public UiEvent? view;
    public GameObject? iconEffect;

    private Sequence? _sequence;

    protected override void Start() => view?.AddListener(OnViewShown);

    private void OnViewShown()
    {
        if (iconEffect == null || iconEffect.IsDestroyed) return;
        var t = iconEffect.Transform;
        _sequence?.Kill();
        _sequence = Runtime.Tweens.Sequence()
            .Insert(0f, t.ScaleTo(1.1f, 0.4f).SetEase(Ease.Linear).SetLoops(5, LoopType.Yoyo))
            .Insert(2f, t.PunchRotation(20f, 1f, 6, 2f).SetEase(Ease.OutQuart))
            .Insert(2f, t.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 1f, 2, 1f).SetEase(Ease.OutQuart))
            .SetLoops(-1, LoopType.Yoyo)
            .SetLink(this);
    }

    protected override void OnDestroy()
    {
        view?.RemoveListener(OnViewShown);
        _sequence?.Kill();
    }
}
