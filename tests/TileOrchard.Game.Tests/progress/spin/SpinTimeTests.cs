using System.Globalization;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress.Spin;

/// <summary>The free spin's 24-hour wait on the saved time stamps, and the game's clock shift.</summary>
[Collection(StaticGameState.Name)]
public sealed class SpinTimeTests : StaticGameStateTest
{
    private void LastSpinAt(long stamp) => Store.SetString(KEY_SPIN_LASTTIME, stamp.ToString(CultureInfo.InvariantCulture));

    [Fact]
    public void A_clock_set_back_after_a_spin_leaves_the_stamp_shows_the_true_wait_and_gives_nothing()
    {
        long spunAt = GetTimeStamp();
        LastSpinAt(spunAt);
        // The player puts the clock back two hours, then again and again.
        for (int i = 1; i <= 3; i++)
        {
            Clock.UtcNow -= TimeSpan.FromHours(2);
            Assert.True(CheckSpin_ClockBack());
            Assert.Equal(spunAt, GetSpinLastTime());
            Assert.Equal(spunAt + TIME_SPIN - GetTimeStamp(), GetSpinNextFreeTime() - GetTimeStamp());
        }
        // Back to the true time: the wait is where it was, no free spin before 24 hours after the spin.
        Clock.UtcNow += TimeSpan.FromHours(6);
        Assert.False(CheckSpin_ClockBack());
        Assert.Equal(spunAt + TIME_SPIN, GetSpinNextFreeTime());
    }

    [Fact]
    public void A_clock_set_forward_is_honoured()
    {
        LastSpinAt(GetTimeStamp());
        Clock.UtcNow += TimeSpan.FromSeconds(TIME_SPIN);
        Assert.False(CheckSpin_ClockBack());
        Assert.True(GetTimeStamp() >= GetSpinNextFreeTime());
    }

    [Fact]
    public void The_clock_shift_moves_every_stamp_and_a_new_shift_replaces_the_old()
    {
        long machine = GetTimeStamp();
        int day = GetCurrDayTime();
        SetClockOffset(86400);
        Assert.Equal(machine + 86400, GetTimeStamp());
        Assert.Equal(86400, ClockOffsetSeconds);
        Assert.NotEqual(day, GetCurrDayTime());
        SetClockOffset(-60);
        Assert.Equal(machine - 60, GetTimeStamp());
        SetClockOffset(0);
        Assert.Equal(machine, GetTimeStamp());
        Assert.Same(Clock, Config.Clock);
        Assert.Throws<ArgumentOutOfRangeException>(() => SetClockOffset(MAX_CLOCK_OFFSET + 1));
    }
}
