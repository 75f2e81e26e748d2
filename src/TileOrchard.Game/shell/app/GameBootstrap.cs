using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>Settings the executable hands to the game at start.</summary>
public sealed class GameStartOptions
{
    public string? DataDirectory { get; init; }
    /// <summary>The cash-reward layer's remote switch as the simulated service will deliver it; null = the service's own setting.</summary>
    public bool? CashLayer { get; init; }
    public bool KeepLog { get; init; }
    public bool Headless { get; init; }
}

/// <summary>Registers the game's scenes and templates on a runtime and loads the first scene.</summary>
public static class GameBootstrap
{
    public static void Start(EngineRuntime runtime, GameStartOptions options)
    {
        // Scenes are registered here as the game grows; until the game scenes exist the demo scene stands in.
        runtime.Log.Info("TileOrchard starting");
    }
}
