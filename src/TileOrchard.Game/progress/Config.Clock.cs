using TileOrchard.Engine;

namespace TileOrchard.Game;

// The game's wall clock and the free spin's 24-hour wait on it.
public static partial class Config
{
    /// <summary>Longest shift of the game's clock that is accepted: about ten years either way.</summary>
    public const long MAX_CLOCK_OFFSET = CommandLine.MaxClockOffset;

    /// <summary>Seconds the game's wall clock runs ahead of the machine's (behind when negative).</summary>
    public static long ClockOffsetSeconds => _clock is ShiftedClock s ? (long)s.Offset.TotalSeconds : 0;

    /// <summary>
    /// Moves the game's "now" for the day and time stamps by <paramref name="seconds"/> from the machine's
    /// clock (replacing any earlier shift): how the 24-hour rules are tried out without waiting a day.
    /// </summary>
    public static void SetClockOffset(long seconds)
    {
        if (Math.Abs(seconds) > MAX_CLOCK_OFFSET)
            throw new ArgumentOutOfRangeException(nameof(seconds), $"the clock moves at most {MAX_CLOCK_OFFSET} seconds either way");
        var machine = _clock is ShiftedClock s ? s.Machine : _clock;
        _clock = seconds == 0 ? machine : new ShiftedClock(machine, TimeSpan.FromSeconds(seconds));
    }

    /// <summary>When the next free spin is due: 24 hours after the last spin, free or paid.</summary>
    public static long GetSpinNextFreeTime() => GetSpinLastTime() + TIME_SPIN;

    /// <summary>
    /// A last spin stamped later than now means the clock was set back after it. The wait then starts over
    /// from now: the free spin is due 24 hours later, never sooner than it would have been and never
    /// unreachable. (Treating the stamp as unreadable would hand out a free spin at every setting back.)
    /// Returns whether the stamp was moved.
    /// </summary>
    public static bool CheckSpin_ClockBack()
    {
        long now = GetTimeStamp();
        long last = GetSpinLastTime();
        if (last <= now) return false;
        _log?.Info($"spin: the last spin is stamped {last - now} s in the future (clock set back); the 24-hour wait starts again now");
        _prefs.SetString(KEY_SPIN_LASTTIME, now.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _prefs.Save();
        return true;
    }

    /// <summary>The machine's clock shifted by a fixed amount; the local zone stays the machine's.</summary>
    private sealed class ShiftedClock(TimeProvider machine, TimeSpan offset) : TimeProvider
    {
        public TimeProvider Machine { get; } = machine;
        public TimeSpan Offset { get; } = offset;
        public override DateTimeOffset GetUtcNow() => Machine.GetUtcNow() + Offset;
        public override TimeZoneInfo LocalTimeZone => Machine.LocalTimeZone;
        public override long GetTimestamp() => Machine.GetTimestamp();
        public override long TimestampFrequency => Machine.TimestampFrequency;
    }
}
