namespace TileOrchard.Engine.Tests.Tweening;

/// <summary>A headless runtime at time 0 with one object to animate. Frame n ends at n/60 s.</summary>
internal sealed class TweenFixture
{
    public readonly HeadlessHost Host = new();
    public EngineRuntime Rt => Host.Runtime;
    public TweenManager Tweens => Host.Runtime.Tweens;
    public readonly GameObject Go;
    public Transform T => Go.Transform;
    public int FrameCount => Rt.Time.FrameCount;
    public readonly List<string> Calls = new();

    public TweenFixture() { Go = Rt.CreateObject("tile"); }

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Records every callback of <paramref name="tween"/> as "name@frame".</summary>
    public TTween Record<TTween>(TTween tween, string prefix = "") where TTween : Tween =>
        tween.OnStart(() => Calls.Add($"{prefix}start@{FrameCount}"))
             .OnStepComplete(() => Calls.Add($"{prefix}step@{FrameCount}"))
             .OnComplete(() => Calls.Add($"{prefix}complete@{FrameCount}"))
             .OnKill(() => Calls.Add($"{prefix}kill@{FrameCount}"));
}

internal sealed class Owner : Component { }
