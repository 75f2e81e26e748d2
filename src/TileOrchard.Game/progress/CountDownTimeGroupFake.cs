using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// The display-only countdown of the offer screens: a fixed offer length minus the time since the app
/// started, refreshed once a second of real time while it is on, starting over at the full length once it
/// runs out. It never reports anything, and every screen that shows it shows the same time.
/// </summary>
public sealed class CountDownTimeGroupFake : Component
{
    /// <summary>47 hours 40 minutes.</summary>
    public int TIME_START = 171600;
    public Text? txtTime;

    private double _nextRefresh;

    protected override void OnEnable()
    {
        Refresh();
    }

    protected override void Update()
    {
        if (Runtime.Time.RealtimeAsDouble >= _nextRefresh) Refresh();
    }

    private void Refresh()
    {
        _nextRefresh = Runtime.Time.RealtimeAsDouble + 1.0;
        if (txtTime != null) txtTime.Value = Config.FormatTime(TimeLeft(TIME_START, Runtime.Time.RealtimeAsDouble));
    }

    /// <summary>Whole seconds of the offer left <paramref name="sinceStart"/> seconds after the app started.</summary>
    public static int TimeLeft(int timeStart, double sinceStart)
    {
        int t = (int)Math.Floor(timeStart - sinceStart);
        return t <= 0 ? timeStart : t;
    }
}
