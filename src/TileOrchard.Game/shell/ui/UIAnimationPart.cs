using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

/// <summary>
/// One property's share of an animation record (move, rotate, scale or fade). Values are kept as
/// Vector3 so one shape serves every property: move reads x and y (canvas units), rotate reads x
/// (degrees), scale reads x and y, fade reads x (alpha 0..1).
///
/// How the values are read per kind: show runs from <see cref="from"/> to the start value and hide from
/// the start value to <see cref="to"/> (a move without custom values uses the screen edge instead);
/// punch shakes by <see cref="by"/>; state goes to start + <see cref="by"/>; loop moves and turns from
/// the start by <see cref="by"/>, and scales and fades from <see cref="from"/> to <see cref="to"/>.
/// </summary>
public class UIAnimationPart
{
    public bool enabled;
    public float startDelay;
    public float duration;
    public Vector3 from;
    public Vector3 to;
    public Vector3 by;
    public Ease ease = Ease.OutQuad;
    /// <summary>Passes of a loop or state part; -1 for ever. Show, hide and punch play once.</summary>
    public int numberOfLoops = 1;
    public LoopType loopType = LoopType.Yoyo;
    public int vibrato = 10;
    public float elasticity = 1f;

    /// <summary>The start delay the record counts: a part that is off never starts.</summary>
    internal float CountedDelay => enabled ? startDelay : UIAnimation.DisabledDelay;

    public virtual UIAnimationPart Copy() => (UIAnimationPart)MemberwiseClone();

    /// <summary>Plays the same way as <paramref name="o"/>: every setting equal (a kept tween built from one
    /// serves the other).</summary>
    public virtual bool PlaysLike(UIAnimationPart o) =>
        GetType() == o.GetType() && enabled == o.enabled && startDelay == o.startDelay && duration == o.duration
        && from == o.from && to == o.to && by == o.by && ease == o.ease && numberOfLoops == o.numberOfLoops
        && loopType == o.loopType && vibrato == o.vibrato && elasticity == o.elasticity;
}
