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

/// <summary>The move part, with where show and hide animations come from and leave to.</summary>
public sealed class UIMovePart : UIAnimationPart
{
    public UIMoveDirection direction = UIMoveDirection.Bottom;
    /// <summary>Use <see cref="UIAnimationPart.from"/> / <see cref="UIAnimationPart.to"/> (offsets from the start
    /// position) instead of a point beyond the screen edge.</summary>
    public bool useCustomFromAndTo;

    public new UIMovePart Copy() => (UIMovePart)MemberwiseClone();

    public override bool PlaysLike(UIAnimationPart o) =>
        base.PlaysLike(o) && o is UIMovePart m && direction == m.direction && useCustomFromAndTo == m.useCustomFromAndTo;
}

/// <summary>
/// An animation record: a kind and its four parts. Records are copied before they are played
/// (<see cref="Copy"/>), so a screen can tweak its working copy without touching the shared preset.
/// </summary>
public sealed class UIAnimation
{
    /// <summary>What a part that is off counts as for the start delay: never.</summary>
    public const float DisabledDelay = 10000f;

    public AnimationType animationType;
    public UIMovePart move = new();
    public UIAnimationPart rotate = new();
    public UIAnimationPart scale = new();
    public UIAnimationPart fade = new();

    public UIAnimation() { }
    public UIAnimation(AnimationType type) { animationType = type; }

    /// <summary>At least one part plays. A punch has no fade, so only move, rotate and scale count there;
    /// an undefined record never plays.</summary>
    public bool IsEnabled => animationType switch
    {
        AnimationType.Undefined => false,
        AnimationType.Punch => move.enabled || rotate.enabled || scale.enabled,
        _ => move.enabled || rotate.enabled || scale.enabled || fade.enabled,
    };

    /// <summary>Seconds until the first enabled part starts; 0 when the record does not play.</summary>
    public float StartDelay
    {
        get
        {
            if (!IsEnabled) return 0f;
            float d = Math.Min(Math.Min(move.CountedDelay, rotate.CountedDelay), scale.CountedDelay);
            return FadeCounts ? Math.Min(d, fade.CountedDelay) : d;
        }
    }

    /// <summary>Seconds until the last enabled part ends (start delay plus duration); 0 when no part is on.</summary>
    public float TotalDuration
    {
        get
        {
            float t = 0f;
            if (move.enabled) t = Math.Max(t, move.startDelay + move.duration);
            if (rotate.enabled) t = Math.Max(t, rotate.startDelay + rotate.duration);
            if (scale.enabled) t = Math.Max(t, scale.startDelay + scale.duration);
            if (FadeCounts && fade.enabled) t = Math.Max(t, fade.startDelay + fade.duration);
            return t;
        }
    }

    // A fade on a punch record never plays, so its timing must not stretch the click window either.
    private bool FadeCounts => animationType != AnimationType.Punch;

    public UIAnimation Copy() => new()
    {
        animationType = animationType,
        move = move.Copy(),
        rotate = rotate.Copy(),
        scale = scale.Copy(),
        fade = fade.Copy(),
    };
}
