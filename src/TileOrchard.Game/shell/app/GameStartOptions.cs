using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>Settings the executable hands to the game at start.</summary>
public sealed class GameStartOptions
{
    /// <summary>Where the saves live; null keeps progress in memory only (tests).</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The cash-reward layer's remote switch as the simulated service will deliver it; null = the service's own setting.</summary>
    public bool? CashLayer { get; init; }
    public bool KeepLog { get; init; }
    public bool Headless { get; init; }
    /// <summary>The debug tools (--debug); a debug build has them in a window anyway.</summary>
    public bool DebugTools { get; init; }
    /// <summary>Ends the process the way a crash does (the debug menu's simulated crash); null = fail fast.</summary>
    public Action<string>? FatalCrash { get; init; }
    /// <summary>Seconds the game's wall clock runs ahead of the machine's (behind when negative).</summary>
    public long ClockOffsetSeconds { get; init; }
    /// <summary>The window goes back to its size and place of the last run (no size was asked for at start).</summary>
    public bool RestoreWindow { get; init; }
}
