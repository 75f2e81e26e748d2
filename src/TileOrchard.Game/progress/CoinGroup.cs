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
    private int _shown = -1;
    private readonly List<Image> _coins = new(CoinFlight.COINS);
    private Tween? _count;

    /// <summary>Coins of a flight still in the air.</summary>
    public int CoinsFlying { get; private set; }
    /// <summary>The number the counter shows now (it lags the total while coins fly and it counts up).</summary>
    public int Shown => _shown;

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

    private void OnChangeCoin(int _)
    {
        if (CoinFlight.Source is { } from && _shown >= 0 && Config.currCoin > _shown && IsActiveAndEnabled
            && !Runtime.Effects.ReduceMotion && Transform.Find("Coin")?.GameObject.GetComponent<Image>() is { Sprite: { } } icon)
            FlyIn(from, icon);
        else ShowCoin();
    }

    public void ShowCoin()
    {
        _count?.Kill();
        var t = txtCoin.Transform;
        t.KillTweens();
        _shown = Config.currCoin;
        txtCoin.Value = Config.currCoin.ToString(CultureInfo.InvariantCulture);
        t.LocalScale = Vector3.One;
        t.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.2f, 10, 2f)
            .SetEase(Ease.InOutBack).SetLoops(3, LoopType.Restart).SetLink(this);
    }

    /// <summary>Coins leave the source one after another, bow up and land on the counter's coin; then it counts up.</summary>
    private void FlyIn(Vector2 screen, Image icon)
    {
        var rect = GameObject.GetComponent<RectTransform>()!;
        if (!rect.ScreenToLocal(screen, out var from)) { ShowCoin(); return; }
        int old = _shown, now = Config.currCoin;
        _shown = now;
        _count?.Kill();
        txtCoin.Value = old.ToString(CultureInfo.InvariantCulture);
        var to = icon.RectTransform.AnchoredPosition;
        var size = icon.RectTransform.SizeDelta * 0.7f;
        for (int i = 0; i < CoinFlight.COINS; i++)
        {
            var coin = CoinImage(i, icon.Sprite!, size);
            coin.RectTransform.AnchoredPosition = from;
            coin.GameObject.SetActive(false);
            // Each bows out to its own side on the way.
            var bend = (from + to) / 2 + new Vector2((i - CoinFlight.COINS / 2) * 60f, 260f);
            CoinsFlying++;
            Runtime.Tweens.Value(0f, 1f, CoinFlight.FLIGHT_SECONDS, v =>
                {
                    coin.GameObject.SetActive(true);
                    coin.RectTransform.AnchoredPosition = CoinFlight.Along(from, bend, to, v);
                })
                .SetEase(Ease.InQuad).SetDelay(i * CoinFlight.STAGGER_SECONDS).SetLink(this)
                .OnComplete(() => { coin.GameObject.SetActive(false); CoinsFlying--; });
        }
        _count = Runtime.Tweens.Value(old, now, 0.5f, v => txtCoin.Value = v.ToString(CultureInfo.InvariantCulture))
            .SetEase(Ease.OutQuad).SetDelay(CoinFlight.LANDED_SECONDS).SetLink(this)
            .OnComplete(() => txtCoin.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.2f, 10, 2f).SetLink(this));
    }

    /// <summary>The <paramref name="i"/>-th flying coin, made the first time and kept, drawn over the counter.</summary>
    private Image CoinImage(int i, Sprite sprite, Vector2 size)
    {
        while (_coins.Count <= i)
        {
            var go = GameObject.CreateChild("FlyingCoin");
            var r = go.AddComponent<RectTransform>();
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = size;
            var img = go.AddComponent<Image>();
            img.RaycastTarget = false;
            img.PreserveAspect = true;
            go.SetActive(false);
            _coins.Add(img);
        }
        var coin = _coins[i];
        coin.Sprite = sprite;
        coin.Transform.SetAsLastSibling();
        return coin;
    }
}
