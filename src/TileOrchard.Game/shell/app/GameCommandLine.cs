using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Shell.App;

/// <summary>The game's own command-line flags and the automation commands its usage names.</summary>
public static class GameCommandLine
{
    /// <summary>--cash-layer on|off: the remote switch as the simulated service will deliver it; not given = the service's own setting.</summary>
    public static readonly CommandLineFlag<bool> CashLayer = new(
        "--cash-layer", "on|off", "force the cash-reward layer's remote switch", "on or off",
        text => text switch { "on" => true, "off" => false, _ => null });

    /// <summary>--clock-offset SECONDS: the game's wall clock moved on (back when negative) by whole seconds.</summary>
    public static readonly CommandLineFlag<long> ClockOffset = new(
        "--clock-offset", "SECONDS", "move the game's wall clock on (or back, when negative) by whole seconds",
        $"whole seconds from -{Config.MAX_CLOCK_OFFSET} to {Config.MAX_CLOCK_OFFSET}",
        text => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s) && Config.IsClockOffset(s) ? s : null);

    /// <summary>What the executable parses besides the engine's flags.</summary>
    public static readonly CommandLineFlags Flags = new("board | bar | take FLOOR X Y | level N | ...", CashLayer, ClockOffset);
}
