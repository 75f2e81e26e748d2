namespace TileOrchard.Engine;

/// <summary>Collects and draws everything visible. (Placeholder until the drawing model lands.)</summary>
public sealed partial class RenderSystem
{
    private readonly EngineRuntime _rt;
    internal RenderSystem(EngineRuntime rt) { _rt = rt; }
    internal void Render(IRenderer renderer) => RenderCore(renderer);
    partial void RenderCore(IRenderer renderer);
}
