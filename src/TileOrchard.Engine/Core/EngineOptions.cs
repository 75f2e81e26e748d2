namespace TileOrchard.Engine;

public sealed class EngineOptions
{
    public int? Seed { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IGraphics? Graphics { get; init; }
    public IPreferences? Preferences { get; init; }
    public IBrowser? Browser { get; init; }
    /// <summary>Folder that holds assets/ content (atlases, sounds, levels).</summary>
    public string? AssetRoot { get; init; }
}
