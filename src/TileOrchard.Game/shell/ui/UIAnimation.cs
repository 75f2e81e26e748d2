using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Ui;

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
