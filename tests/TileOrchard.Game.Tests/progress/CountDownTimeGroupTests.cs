/*
 * Drives two countdowns through a headless host whose clock moves only when a test asks for frames
 * or seconds, so what is shown can be checked at exact moments. The reusable countdown is built by
 * a helper, set up with a length, then started. The set-up alone already writes the text but does
 * not run it. From there each frame lowers the time left, which feeds a throttled text, an
 * unthrottled fill and one end report. The offer countdown has no start call in these tests: it
 * runs off the host's real time from its first frame and reports nothing.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;

namespace TileOrchard.Game.Tests.Progress;

/// <summary>The reusable countdown (text and fill, zero report) and the offers' display-only countdown.</summary>
public sealed class CountDownTimeGroupTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no clock time, object or log
    /// line carries over between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Text and image are both attached whatever the flags say, so a test can also check that the
    /// display that was switched off is left alone.
    /// </summary>
    private CountDownTimeGroup Make(bool useText, bool useImage)
    {
        var go = _host.Runtime.CreateObject("CountDown");
        var c = go.AddComponent<CountDownTimeGroup>();
        c.UseText = useText;
        c.UseImage = useImage;
        c.timeTxt = RectTransform.Create(go, "Text").GameObject.AddComponent<Text>();
        c.timeImg = RectTransform.Create(go, "Fill").GameObject.AddComponent<Image>();
        // A full fill is the known starting value: the text-only countdown must still show 1 after
        // running.
        c.timeImg.FillAmount = 1;
        return c;
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.99 stays at 00:00:59 instead of becoming 00:01:00. Hours
    /// are not folded into days, so 360000 s is 100 hours and takes three digits.
    /// </summary>
    [Theory]
    [InlineData(3661.5f, "01:01:01")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(0f, "00:00:00")]
    [InlineData(360000f, "100:00:00")]
    public void The_text_shows_whole_hours_minutes_and_seconds(float seconds, string text)
    {
        var c = Make(useText: true, useImage: false);
        c.InitCountDownTimeGroup(seconds);
        Assert.Equal(text, c.timeTxt!.Value);
        Assert.False(c.isStartCountTime); // set up, not started
    }

    [Fact]
    public void The_text_refreshes_at_most_every_tenth_of_a_second_and_a_fill_every_frame()
    {
        var text = Make(useText: true, useImage: false);
        var fill = Make(useText: false, useImage: true);
        // The length sits just above a whole second, so the few frames that follow cross it. A
        // text refreshed on each frame would then already read 00:00:00.
        text.InitCountDownTimeGroup(1.05f);
        fill.InitCountDownTimeGroup(2f);
        text.StartCountDownTime();
        fill.StartCountDownTime();

        // 4 frames: 1.05 - 0.067 = 0.983 s left, but the last refresh was under 0.1 s ago.
        _host.Frames(4);
        Assert.Equal("00:00:01", text.timeTxt!.Value);
        Assert.Equal(1f, text.timeImg!.FillAmount);
        Assert.Equal(fill.countTime / 2f, fill.timeImg!.FillAmount, 5);
        float before = fill.timeImg.FillAmount;
        // Seven frames make about 0.117 s, past the tenth of a second. The text catches up and
        // shows the 0.93 s left as zero whole seconds.
        _host.Frames(3);
        Assert.Equal("00:00:00", text.timeTxt.Value);
        Assert.True(fill.timeImg.FillAmount < before);
    }

    [Fact]
    public void A_countdown_reports_zero_once_on_the_frame_it_runs_out_and_stop_holds_the_display()
    {
        var c = Make(useText: true, useImage: true);
        var heard = new List<Config.COUNTDOWN_TIME_TYPE>();
        c.InitCallBack(heard.Add);
        c.InitCountDownTimeGroup(0.2f);
        c.StartCountDownTime();

        // Frame by frame: the report comes on the frame whose time takes what is left to zero or below.
        float left = c.countTime;
        int frames = 0;
        while (heard.Count == 0 && frames < 60)
        {
            // Taken before the frame, so after the loop it holds what was left going into the
            // reporting frame. The limit of 60 frames ends the loop if no report comes.
            left = c.countTime;
            _host.Frame();
            frames++;
        }
        Assert.True(left > 0 && left - _host.Runtime.Time.DeltaTime <= 1e-6f, $"reported with {left} s left");
        // 0.2 s at 60 frames a second is 12 frames; float rounding can leave a sliver that needs a
        // thirteenth.
        Assert.InRange(frames, 12, 13);
        _host.Frames(30);
        Assert.Equal([Config.COUNTDOWN_TIME_TYPE.END], heard);
        Assert.Equal("00:00:00", c.timeTxt!.Value);
        Assert.Equal(0f, c.timeImg!.FillAmount);
        Assert.Equal(0f, c.countTime);
        Assert.Contains("AAAAAAAAAAAAAAAAAA:False", _host.LogLines);

        // Set up again and stopped half way: the display keeps its last value and nothing reports.
        c.InitCountDownTimeGroup(10f);
        // The callback is not registered again, yet it is still in place from the first run, so a
        // second END would land in the same list.
        c.StartCountDownTime();
        _host.Step(1);
        c.StopCountDownTime();
        var shown = c.timeTxt.Value;
        // About 9 s were left at the stop, so 20 s would take a countdown that was still running
        // well past zero.
        _host.Step(20);
        Assert.Equal(shown, c.timeTxt.Value);
        Assert.Single(heard);
    }

    [Theory]
    [InlineData(10.5, "47:39:49")]
    [InlineData(0, "47:40:00")]
    [InlineData(171599.5, "47:40:00")]   // under a second left rounds to nothing: it starts over
    [InlineData(171700, "47:40:00")]
    public void The_offer_countdown_shows_the_offer_length_less_the_time_since_start(double sinceStart, string shown)
    {
        // 171600 s is 47:40:00. At 10.5 s, 171589.5 s are left and the half is cut, giving
        // 47:39:49. Past the end the full length is shown, not a wrapped remainder: 171700 does
        // not give 47:38:20.
        Assert.Equal(shown, Config.FormatTime(CountDownTimeGroupFake.TimeLeft(171600, sinceStart)));
    }

    [Fact]
    public void The_offer_countdown_follows_real_time_once_a_second_while_it_is_on()
    {
        var go = _host.Runtime.CreateObject("Offer");
        var fake = go.AddComponent<CountDownTimeGroupFake>();
        fake.txtTime = RectTransform.Create(go, "Time").GameObject.AddComponent<Text>();
        // The first frame writes the text; half a second later it must be unchanged, because a
        // refresh is due only after a whole second.
        _host.Frame();
        var first = fake.txtTime.Value;
        _host.Step(0.5);
        Assert.Equal(first, fake.txtTime.Value);
        _host.Step(2.6);
        // The expected text is worked out from the host's real time at this moment, so the test
        // does not depend on how many frames a step takes.
        Assert.Equal(Config.FormatTime(CountDownTimeGroupFake.TimeLeft(fake.TIME_START, _host.Runtime.Time.RealtimeAsDouble)), fake.txtTime.Value);
        Assert.NotEqual(first, fake.txtTime.Value);
    }
}
