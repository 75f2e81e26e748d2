using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// A red dot or badge that calls for attention: after a random pause it punches, then pulses a few times,
/// and starts over. The pause and lengths are drawn once, so badges side by side do not beat in step.
/// </summary>
public sealed class IconNotification : Component
{
    public Image? iconNotify;

    private Sequence? _sequence;

    /// <summary>The running pulse (null before start).</summary>
    public Sequence? Running => _sequence;

    protected override void Awake() => iconNotify = GetComponent<Image>();

    protected override void Start()
    {
        _sequence?.Kill();
        var rnd = Runtime.Random;
        float a = rnd.Range(0.2f, 2f);
        float d = rnd.Range(1f, 1.5f);
        int pulses = rnd.Range(3, 6);
        var t = Transform;
        _sequence = Runtime.Tweens.Sequence()
            .Insert(a, t.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), d, 10, 2f))
            .Insert(a + d, t.ScaleTo(new Vector3(0.2f, 0.2f, 0.2f), 0.2f).SetRelative().SetEase(Ease.Linear).SetLoops(pulses, LoopType.Yoyo))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(this);
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
