using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress.Offers;

/// <summary>
/// The light behind a row of rewards (the reward screen's, the chest's): it grows in with a bounce, then
/// turns for good at -90 degrees a second, each loop going on from where the last one stopped. Its two
/// tweens are made at the first opening and played again at every later one.
/// </summary>
public sealed class RewardLight(Transform light, Component owner)
{
    private Tween? _in, _turn;

    /// <summary>Where every opening starts: still, upright and at no size.</summary>
    public void Reset()
    {
        _in?.Pause();
        _turn?.Pause();
        light.LocalRotation = 0f;
        light.LocalScale = Vector3.Zero;
    }

    /// <summary>Stopped where it is (the popup has gone).</summary>
    public void Stop()
    {
        _in?.Pause();
        _turn?.Pause();
    }

    public void GrowIn()
    {
        if (_in?.Restart() != true) _in = light.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetLink(owner).SetAutoKill(false);
    }

    public void Turn()
    {
        if (_turn?.Restart() != true)
            _turn = owner.Runtime.Tweens.To(() => light.LocalRotation, a => light.LocalRotation = a, -90f, 1f)
                .SetRelative().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetTarget(light).SetLink(owner).SetAutoKill(false);
    }
}
