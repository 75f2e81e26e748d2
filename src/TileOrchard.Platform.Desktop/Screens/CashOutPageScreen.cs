using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using static TileOrchard.Platform.Desktop.ScreenKit;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The service's own cash-out pages: the gold page, the cash page with its withdraw options, and the
/// first-coins page. They show the service's balances as they change. Withdrawing is simulated: an option
/// the cash covers is taken off the balance as the real service would pay it out (no money moves); one above
/// the balance is refused. While a page is up the game under it holds, as under the phone's own pages.
/// </summary>
public sealed class CashOutPageScreen : Component
{
    public const int GOLD = 0, CASH = 1, FIRST_COINS = 2;

    /// <summary>Withdraw options: cash needed, and the amount the page names for it.</summary>
    public static readonly (int Cash, string Label)[] Options = { (100, "$1"), (500, "$5"), (1000, "$10"), (5000, "$50") };

    private DesktopCashService _service = null!;
    private Text _title = null!, _gold = null!, _cash = null!, _note = null!, _big = null!, _firstText = null!;
    /// <summary>The big number of the first-coins page.</summary>
    public string FirstCoinsShown => _big.Value;
    private GameObject _goldBody = null!, _cashBody = null!, _firstBody = null!;
    private int _shownGold = -1, _shownCash = -1;
    private IDisposable? _pause;

    public int Page { get; private set; } = -1;
    public bool IsOpen => Page >= 0;
    /// <summary>The last line the page showed the player (a withdraw answer, for example).</summary>
    public string Note => _note.Value;
    public event Action? Closed;

    internal void Build(ScreenKit kit, DesktopCashService service)
    {
        _service = service;
        var root = GameObject;
        Fill(root, "Backdrop", new Color(0.98f, 0.95f, 0.88f, 1f));
        var header = kit.Image(root, "Header", null, Top, Vector2.Zero, new Vector2(0, 230), new Color(0.13f, 0.55f, 0.33f, 1f));
        // Across the whole window, however wide, with the back button at its left end.
        header.RectTransform.AnchorMin = new Vector2(0, 1);
        header.RectTransform.AnchorMax = new Vector2(1, 1);
        _title = Text(header.GameObject, "Title", "", Bottom, new Vector2(0, 40), new Vector2(800, 110), 70);
        var back = kit.Image(header.GameObject, "Back", "button_grey", new Vector2(0, 0), new Vector2(190, 50), new Vector2(170, 100));
        Text(back.GameObject, "Label", "Back", Center, new Vector2(0, 4), new Vector2(170, 100), 42);
        back.GameObject.AddComponent<Button>().OnClick.AddListener(Close);

        // Balances, always on top of the page.
        var wallet = kit.Image(root, "Wallet", "panel_green", Top, new Vector2(0, -280), new Vector2(940, 260));
        kit.Image(wallet.GameObject, "GoldIcon", "gold", new Vector2(0.25f, 0.5f), new Vector2(-110, 10), new Vector2(120, 120));
        _gold = Text(wallet.GameObject, "Gold", "0", new Vector2(0.25f, 0.5f), new Vector2(-10, 10), new Vector2(260, 100), 64,
            new Color(0.55f, 0.38f, 0.05f, 1f), TextAnchor.MiddleLeft);
        _gold.RectTransform.Pivot = new Vector2(0, 0.5f);
        kit.Image(wallet.GameObject, "CashIcon", "cash", new Vector2(0.75f, 0.5f), new Vector2(-110, 10), new Vector2(120, 120));
        _cash = Text(wallet.GameObject, "Cash", "0", new Vector2(0.75f, 0.5f), new Vector2(-30, 10), new Vector2(260, 100), 64,
            new Color(0.1f, 0.45f, 0.25f, 1f), TextAnchor.MiddleLeft);
        _cash.RectTransform.Pivot = new Vector2(0, 0.5f);

        _goldBody = Rect(root, "GoldPage", Center, new Vector2(0, -180), new Vector2(940, 1100)).GameObject;
        Text(_goldBody, "Text", "Gold comes from bonus videos, balloons and gifts.\nClear cash tiles to fill the bar toward a withdrawal.",
            Top, new Vector2(0, -40), new Vector2(900, 260), 46, new Color(0.35f, 0.25f, 0.15f, 1f));
        kit.Image(_goldBody, "Chest", "chest_open", Center, new Vector2(0, 0), new Vector2(360, 360));

        _cashBody = Rect(root, "CashPage", Center, new Vector2(0, -180), new Vector2(940, 1100)).GameObject;
        Text(_cashBody, "Text", "Choose an amount to withdraw", Top, new Vector2(0, -30), new Vector2(900, 100), 50, new Color(0.35f, 0.25f, 0.15f, 1f));
        for (int i = 0; i < Options.Length; i++)
        {
            var (need, label) = Options[i];
            var pos = new Vector2(i % 2 == 0 ? -230 : 230, -230 - (i / 2) * 260);
            var tile = kit.Image(_cashBody, "Option" + label, "level_cell_open", Top, pos, new Vector2(400, 220));
            Text(tile.GameObject, "Amount", label, Center, new Vector2(0, 30), new Vector2(380, 110), 78, outline: new Color(0, 0, 0, 0.3f));
            Text(tile.GameObject, "Need", need.ToString(CultureInfo.InvariantCulture) + " cash", Center, new Vector2(0, -55), new Vector2(380, 70), 40);
            int index = i;
            tile.GameObject.AddComponent<Button>().OnClick.AddListener(() => Withdraw(index));
        }

        _firstBody = Rect(root, "FirstCoinsPage", Center, new Vector2(0, -180), new Vector2(940, 1100)).GameObject;
        kit.Image(_firstBody, "Gold", "gold", Center, new Vector2(0, 220), new Vector2(340, 340));
        _big = Text(_firstBody, "Amount", "", Center, new Vector2(0, -20), new Vector2(900, 140), 110, new Color(1f, 0.8f, 0.15f, 1f),
            outline: new Color(0.45f, 0.28f, 0.05f, 1f));
        _firstText = Text(_firstBody, "Text", "", Center,
            new Vector2(0, -190), new Vector2(900, 160), 44, new Color(0.35f, 0.25f, 0.15f, 1f));
        var ok = kit.Image(_firstBody, "Collect", "button_green", Center, new Vector2(0, -380), new Vector2(440, 130));
        Text(ok.GameObject, "Label", "Great!", Center, new Vector2(0, 6), new Vector2(440, 130), 58, outline: new Color(0, 0, 0, 0.25f));
        ok.GameObject.AddComponent<Button>().OnClick.AddListener(Close);

        _note = Text(root, "Note", "", Bottom, new Vector2(0, 120), new Vector2(980, 130), 44, new Color(0.6f, 0.2f, 0.1f, 1f));
        GameObject.SetActive(false);
    }

    /// <param name="goldJustCredited">Gold the request itself credited (the first coins), 0 for none.</param>
    public void Open(int page, int goldJustCredited = 0)
    {
        Page = page;
        _title.Value = page switch { GOLD => "My Gold", CASH => "Cash Out", _ => "First Gold" };
        _goldBody.SetActive(page == GOLD);
        _cashBody.SetActive(page == CASH);
        _firstBody.SetActive(page == FIRST_COINS);
        _big.Value = goldJustCredited > 0
            ? "+" + goldJustCredited.ToString(CultureInfo.InvariantCulture)
            : _service.Gold.ToString(CultureInfo.InvariantCulture);
        _firstText.Value = goldJustCredited > 0
            ? "Your first gold is in your wallet.\nKeep clearing cash tiles to reach a withdrawal!"
            : "Gold in your wallet.\nKeep clearing cash tiles to reach a withdrawal!";
        _note.Value = page == CASH ? "This is a simulation: nothing is paid out." : "";
        _shownGold = _shownCash = -1;
        _pause ??= Runtime.Pause.Take("cash-out page");
        GameObject.SetActive(true);
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int gold = _service.Gold, cash = _service.Cash;
        if (gold != _shownGold) _gold.Value = (_shownGold = gold).ToString(CultureInfo.InvariantCulture);
        if (cash != _shownCash) _cash.Value = (_shownCash = cash).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Asks for a withdrawal of option <paramref name="index"/>; the service deducts it or refuses it.</summary>
    public void Withdraw(int index)
    {
        var (need, label) = Options[index];
        bool paid = _service.Withdraw(need, out int balance);
        _note.Value = paid
            ? $"Withdrawal of {label} requested: {need} cash paid out, {balance} left. (Simulated: no money moves.)"
            : $"Not enough cash for {label}: {need - balance} more needed. Keep playing!";
        Runtime.Log.Info($"cash service: simulated withdraw of {label} ({(paid ? "paid out" : "refused, not enough cash")}), {balance} cash left");
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Page = -1;
        GameObject.SetActive(false);
        ReleasePause();
        Closed?.Invoke();
    }

    private void ReleasePause()
    {
        _pause?.Dispose();
        _pause = null;
    }

    protected override void OnDestroy() => ReleasePause();
}
