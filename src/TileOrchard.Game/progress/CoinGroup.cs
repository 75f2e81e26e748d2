using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Progress;

/// <summary>
/// Keeps the coin total on screen: re-reads <see cref="Config.currCoin"/> on every <see cref="Config.OnChangeCoin"/>
/// and gives the number a short punch, so a change is seen as well as read.
/// </summary>
public class CoinGroup : Component
{
    public Text txtCoin = null!;

    private bool _subscribed;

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

    private void OnChangeCoin(int _) => ShowCoin();

    public void ShowCoin()
    {
        var t = txtCoin.Transform;
        t.KillTweens();
        txtCoin.Value = Config.currCoin.ToString(CultureInfo.InvariantCulture);
        t.LocalScale = Vector3.One;
        t.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.2f, 10, 2f)
            .SetEase(Ease.InOutBack).SetLoops(3, LoopType.Restart).SetLink(this);
    }
}
