namespace TileOrchard.Engine;

/// <summary>Runs every tween of a runtime. (Placeholder until the tween library lands.)</summary>
public sealed partial class TweenManager
{
    private readonly EngineRuntime _rt;
    internal TweenManager(EngineRuntime rt) { _rt = rt; }
    internal void Tick() => TickCore();
    partial void TickCore();
}
