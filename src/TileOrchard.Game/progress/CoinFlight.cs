using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// Where what is being granted comes from on screen. A screen that hands out coins or boosters names its
/// source around the grant (<see cref="Begin"/>, the grant, <see cref="End"/>, or <see cref="From"/>); every
/// counter on screen that the grant raises then flies a handful of its icons from there into itself
/// (<see cref="CounterFlight"/>) and counts up once they land. A grant with no source named (a start-up
/// settling what was owed) is shown at once.
/// </summary>
public static class CoinFlight
{
    /// <summary>Coins in one flight, seconds each flies, and the gap between two leaving.</summary>
    public const int COINS = CounterFlight.ICONS;
    public const float FLIGHT_SECONDS = CounterFlight.FLIGHT_SECONDS, STAGGER_SECONDS = CounterFlight.STAGGER_SECONDS;

    /// <summary>How long from the grant until the counter starts counting: the last coin has landed.</summary>
    public const float LANDED_SECONDS = CounterFlight.LANDED_SECONDS;

    /// <summary>The viewport pixel the icons of the grant under way leave from, if a screen named one.</summary>
    public static Vector2? Source { get; private set; }

    public static void Begin(GameObject source)
    {
        if (source.GetComponent<RectTransform>() is not { } rect) return;
        rect.Canvas?.UpdateLayout();
        Source = rect.ScreenCenter;
    }

    public static void End() => Source = null;

    internal static void ResetForTests()
    {
        Source = _expected = null;
    }

    /// <summary>Seconds (real time) a grant named ahead with <see cref="Expect"/> may take to arrive.</summary>
    public const double EXPECT_SECONDS = 60;

    private static Vector2? _expected;
    private static double _expectedUntil;

    /// <summary>
    /// Names <paramref name="source"/> for a grant that is still to come (what the cash-reward service grants after
    /// a video): the next counter that rises within <see cref="EXPECT_SECONDS"/> flies from there.
    /// </summary>
    public static void Expect(GameObject source)
    {
        if (source.GetComponent<RectTransform>() is not { } rect) return;
        rect.Canvas?.UpdateLayout();
        _expected = rect.ScreenCenter;
        _expectedUntil = source.Runtime.Time.RealtimeAsDouble + EXPECT_SECONDS;
    }

    /// <summary>The source of the grant under way, or of one named ahead (taken: it serves one grant).</summary>
    public static Vector2? TakeSource(EngineRuntime runtime)
    {
        if (Source is { } now) return now;
        var ahead = _expected;
        _expected = null;
        return ahead != null && runtime.Time.RealtimeAsDouble <= _expectedUntil ? ahead : null;
    }

    /// <summary>Runs <paramref name="grant"/> with <paramref name="source"/> named as where it comes from.</summary>
    public static void From(GameObject? source, Action grant)
    {
        if (source != null) Begin(source);
        try { grant(); }
        finally { End(); }
    }

    /// <summary>A point on the curve from <paramref name="from"/> to <paramref name="to"/> bowed through <paramref name="bend"/>.</summary>
    public static Vector2 Along(Vector2 from, Vector2 bend, Vector2 to, float t)
    {
        float u = 1f - t;
        return u * u * from + 2f * u * t * bend + t * t * to;
    }
}
