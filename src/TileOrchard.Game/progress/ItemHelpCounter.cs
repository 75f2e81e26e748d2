using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// A booster's count on its button: boosters granted from a named source (<see cref="CoinFlight"/>) fly into
/// the button and the count counts up (<see cref="CounterFlight"/>). Every other change is left to the screen
/// that shows the count.
/// </summary>
public sealed class ItemHelpCounter : Component
{
    public Config.ITEMHELP_TYPE type;
    public CounterFlight flight = null!;

    private bool _subscribed;
    private Action<Config.ITEMHELP_TYPE, int, int>? _onChange;

    protected override void Start()
    {
        Config.OnChangeItemHelp += _onChange ??= OnChange;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _onChange != null) Config.OnChangeItemHelp -= _onChange;
        _subscribed = false;
    }

    private void OnChange(Config.ITEMHELP_TYPE changed, int before, int now)
    {
        if (changed != type || now <= before || CoinFlight.Source is not { } from) return;
        if (!flight.IsBusy) flight.Show(before);
        flight.Fly(from, now, flight.LandingSprite);
    }
}
