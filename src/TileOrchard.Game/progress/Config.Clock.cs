namespace TileOrchard.Game.Progress;

// The game's wall clock and the free spin's 24-hour wait on it.
public static partial class Config
{
    /// <summary>Longest shift of the game's clock that is accepted: a hundred years (of 365.25 days) either way.</summary>
    public const long MAX_CLOCK_OFFSET = 36525L * 86400;

    /// <summary>Whether <paramref name="seconds"/> is a shift of the game's clock that is accepted (no overflow at the ends).</summary>
    public static bool IsClockOffset(long seconds) => seconds >= -MAX_CLOCK_OFFSET && seconds <= MAX_CLOCK_OFFSET;

    /// <summary>Seconds the game's wall clock runs ahead of the machine's (behind when negative).</summary>
    public static long ClockOffsetSeconds => _clock is ShiftedClock s ? (long)s.Offset.TotalSeconds : 0;

    /// <summary>
    /// Moves the game's "now" for the day and time stamps by <paramref name="seconds"/> from the machine's
    /// clock (replacing any earlier shift): how the 24-hour rules are tried out without waiting a day.
    /// </summary>
    public static void SetClockOffset(long seconds)
    {
        if (!IsClockOffset(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), $"the clock moves at most {MAX_CLOCK_OFFSET} seconds either way");
        var machine = _clock is ShiftedClock s ? s.Machine : _clock;
        _clock = seconds == 0 ? machine : new ShiftedClock(machine, TimeSpan.FromSeconds(seconds));
    }

    /// <summary>When the next free spin is due: 24 hours after the last spin, free or paid.</summary>
    public static long GetSpinNextFreeTime() => GetSpinLastTime() + TIME_SPIN;

    /// <summary>
    /// A last spin stamped later than now means the clock was set back after it. Only a spin writes the stamp,
    /// so nothing changes: the wait shown is the true one on this clock (longer than a day), and setting the
    /// clock right again finds the wait where it was, never a free spin early. Returns whether the clock reads
    /// earlier than the last spin (logged once per stamp).
    /// </summary>
    public static bool CheckSpin_ClockBack()
    {
        long now = GetTimeStamp();
        long last = GetSpinLastTime();
        if (last <= now) return false;
        if (_clockBackLogged != last)
        {
            _clockBackLogged = last;
            _log?.Info($"spin: the last spin is stamped {last - now} s after now (clock set back); no free spin until {TIME_SPIN} s after it");
        }
        return true;
    }

    private static long _clockBackLogged = -1;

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
