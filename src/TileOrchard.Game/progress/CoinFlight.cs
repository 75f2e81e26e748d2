using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// Where coins being granted come from on screen. A screen that hands out coins names its source around the
/// grant (<see cref="Begin"/>, the grant, <see cref="End"/>); every coin counter on screen then flies a handful
/// of coins from there into itself along a curve and counts up once they land.
/// </summary>
public static class CoinFlight
{
    /// <summary>Coins in one flight, seconds each flies, and the gap between two leaving.</summary>
    public const int COINS = 7;
    public const float FLIGHT_SECONDS = 0.55f, STAGGER_SECONDS = 0.06f;

    /// <summary>How long from the grant until the counter starts counting: the last coin has landed.</summary>
    public const float LANDED_SECONDS = FLIGHT_SECONDS + (COINS - 1) * STAGGER_SECONDS;

    /// <summary>The viewport pixel the coins of the grant under way leave from, if a screen named one.</summary>
    public static Vector2? Source { get; private set; }

    public static void Begin(GameObject source)
    {
        if (source.GetComponent<RectTransform>() is not { } rect) return;
        rect.Canvas?.UpdateLayout();
        Source = rect.ScreenCenter;
    }

    public static void End() => Source = null;

    /// <summary>A point on the curve from <paramref name="from"/> to <paramref name="to"/> bowed through <paramref name="bend"/>.</summary>
    public static Vector2 Along(Vector2 from, Vector2 bend, Vector2 to, float t)
    {
        float u = 1f - t;
        return u * u * from + 2f * u * t * bend + t * t * to;
    }
}
