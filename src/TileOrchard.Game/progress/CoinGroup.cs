using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// Keeps the coin total on screen: re-reads <see cref="Config.currCoin"/> on every <see cref="Config.OnChangeCoin"/>.
/// Coins granted from a named source fly in (<see cref="CounterFlight"/>) and the number counts up; any other
/// change is shown at once with a short punch, so a change is seen as well as read.
/// </summary>
public class CoinGroup : Component
{
    public Text txtCoin = null!;
    /// <summary>The coin the flying coins land on; without one, the child named "Coin".</summary>
    public RectTransform? coinIcon;

    private bool _subscribed;
    private CounterFlight? _flight;

    /// <summary>Coins of a flight still on their way.</summary>
    public int CoinsFlying => _flight?.Flying ?? 0;
    /// <summary>The number the counter shows now (it lags the total while coins fly and it counts up).</summary>
    public int Shown => _flight?.Shown ?? -1;

    protected override void Start()
    {
        Config.OnChangeCoin += OnChangeCoin;
        _subscribed = true;
        ShowCoin();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Config.OnChangeCoin -= OnChangeCoin;
        _subscribed = false;
    }

    private CounterFlight Flight()
    {
        if (_flight != null) return _flight;
        _flight = GameObject.GetComponent<CounterFlight>() ?? GameObject.AddComponent<CounterFlight>();
        _flight.text = txtCoin;
        _flight.landing = coinIcon ?? Transform.Find("Coin")?.GameObject.GetComponent<RectTransform>();
        return _flight;
    }

    private void OnChangeCoin(int _)
    {
        var flight = Flight();
        if (CoinFlight.Source is { } from)
            flight.Fly(from, Config.currCoin, flight.LandingSprite);
        else flight.Show(Config.currCoin, punch: true);
    }

    public void ShowCoin() => Flight().Show(Config.currCoin, punch: true);
}
