namespace TileOrchard.Engine;

/// <summary>2D trigger areas and bodies of a runtime. (Placeholder until the physics part lands.)</summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineRuntime _rt;
    internal PhysicsWorld(EngineRuntime rt) { _rt = rt; }
    internal void Step() => StepCore();
    partial void StepCore();
}
