using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using static TileOrchard.Platform.Desktop.ScreenKit;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The service's own cash-out pages: the gold page (what gold is for, its exchange into cash, and the
/// withdrawal once the cash covers one), the cash page with its withdraw options, and the first-coins page.
/// They show the service's balances as they change, drawn from the game's UI atlas in the game's own look
/// (a panel under a ribbon, chunky buttons, the red close button at the top right). Withdrawing is
/// simulated: an option the cash covers is taken off the balance as the real service would pay it out (no
/// money moves); one above the balance is refused. While a page is up the game under it holds, as under the
/// phone's own pages.
/// </summary>
public sealed class CashOutPageScreen : Component
{
    public const int GOLD = 0, CASH = 1, FIRST_COINS = 2;

    /// <summary>Withdraw options: cash needed, and the amount the page names for it.</summary>
    public static readonly (int Cash, string Label)[] Options =
        DesktopCashService.WithdrawOptions.Select(c => (c, DesktopCashService.DollarLabel(c))).ToArray();

    private static readonly Color Ink = new(0.36f, 0.22f, 0.12f, 1f);
    private static readonly Color LabelOutline = new(0.12f, 0.22f, 0.1f, 0.85f);

    private DesktopCashService _service = null!;
    private ScreenKit _kit = null!;
    private Text _title = null!, _gold = null!, _cash = null!, _note = null!, _big = null!, _firstText = null!;
    private Text _exchangeText = null!, _withdrawText = null!, _goldHint = null!, _firstHint = null!;
    private Image _exchangeImage = null!, _withdrawImage = null!;
    private Button _exchangeButton = null!, _withdrawButton = null!;
    private readonly List<(Image Tile, Text Need, Button Button)> _options = new();
    /// <summary>The big number of the first-coins page.</summary>
    public string FirstCoinsShown => _big.Value;
    private GameObject _goldBody = null!, _cashBody = null!, _firstBody = null!;
    private int _shownGold = -1, _shownCash = -1;
    private IDisposable? _pause;

    public int Page { get; private set; } = -1;
    public bool IsOpen => Page >= 0;
    /// <summary>The last line the page showed the player (a withdraw answer, for example).</summary>
    public string Note => _note.Value;
    /// <summary>The gold page's exchange button: its label, and whether the gold makes one cash.</summary>
    public string ExchangeLabel => _exchangeText.Value;
    public bool CanExchange => _exchangeButton.Interactable;
    /// <summary>The gold page's withdrawal: it answers once the cash covers the smallest option, and says how far off it is before.</summary>
    public bool WithdrawOffered => _withdrawButton.Interactable;
    public string WithdrawLabel => _withdrawText.Value;
    /// <summary>What the gold page says gold is for.</summary>
    public string GoldHint => _goldHint.Value;
    public event Action? Closed;

    internal void Build(ScreenKit kit, DesktopCashService service)
    {
        _service = service;
        _kit = kit;
        var root = GameObject;
        // The game's play backdrop under a dim, so the page reads as the service's own room.
        kit.Image(root, "Backdrop", "background_play", Center, Vector2.Zero, Vector2.Zero).RectTransform.Stretch();
        Fill(root, "Dim", new Color(0.06f, 0.09f, 0.16f, 0.55f));
        var header = kit.Image(root, "Header", "panel_green", Top, Vector2.Zero, new Vector2(0, 230));
        // Across the whole window, however wide, with the close button at its right end, where the game's popups have theirs.
        header.RectTransform.AnchorMin = new Vector2(0, 1);
        header.RectTransform.AnchorMax = new Vector2(1, 1);
        // A little wider than the window, so the panel's rounded ends lie outside it.
        header.RectTransform.SizeDelta = new Vector2(80, 230);
        _title = Text(header.GameObject, "Title", "", Bottom, new Vector2(0, 55), new Vector2(760, 120), 76, new Color(0.13f, 0.45f, 0.25f, 1f));
        var back = kit.Image(header.GameObject, "Back", "button_red", new Vector2(1, 0), new Vector2(-130, 115), new Vector2(136, 136));
        back.RectTransform.Pivot = Center;
        kit.Image(back.GameObject, "Icon", "icon_close", Center, new Vector2(0, 6), new Vector2(76, 76));
        var backButton = back.GameObject.AddComponent<Button>();
        backButton.Transition = ButtonTransition.Scale;
        backButton.OnClick.AddListener(Close);

        // Balances, always on top of the page, as the play screen's counters show them.
        var wallet = Rect(root, "Wallet", Top, new Vector2(0, -300), new Vector2(940, 170)).GameObject;
        _gold = Counter(wallet, "Gold", "gold", -240, new Color(1f, 0.86f, 0.35f, 1f));
        _cash = Counter(wallet, "Cash", "cash", 240, new Color(0.7f, 1f, 0.7f, 1f));

        // One panel under a ribbon holds whichever page is open.
        var panel = kit.Image(root, "Panel", "panel", Center, new Vector2(0, -200), new Vector2(960, 1160));
        var ribbon = kit.Image(panel.GameObject, "Ribbon", "ribbon_orange", Top, new Vector2(0, 78), new Vector2(780, 176));
        _subtitle = Text(ribbon.GameObject, "Title", "", Center, new Vector2(0, 14), new Vector2(580, 120), 68,
            outline: new Color(0.2f, 0.12f, 0.05f, 0.8f));
        _subtitle.OutlineWidth = 5f;

        _goldBody = Body(root, "GoldPage");
        kit.Image(_goldBody, "Rays", "light_rays", Center, new Vector2(0, 330), new Vector2(460, 460), new Color(1f, 0.86f, 0.4f, 0.7f));
        kit.Image(_goldBody, "Gold", "gold", Center, new Vector2(0, 330), new Vector2(250, 250));
        _goldHint = Text(_goldBody, "Text", "", Center, new Vector2(0, 80), new Vector2(860, 230), 46, Ink);
        (_exchangeButton, _exchangeText, _exchangeImage) = BigButton(_goldBody, "Exchange", "button_green", new Vector2(0, -135), Exchange);
        (_withdrawButton, _withdrawText, _withdrawImage) = BigButton(_goldBody, "Withdraw", "button_orange", new Vector2(0, -320), WithdrawSmallest);

        _cashBody = Body(root, "CashPage");
        Text(_cashBody, "Text", T("cashout.choose"), Top, new Vector2(0, -60), new Vector2(880, 100), 50, Ink);
        for (int i = 0; i < Options.Length; i++)
        {
            var (need, label) = Options[i];
            var pos = new Vector2(i % 2 == 0 ? -220 : 220, -280 - (i / 2) * 290);
            var tile = kit.Image(_cashBody, "Option" + label, "level_cell_open", Top, pos, new Vector2(400, 250));
            Text(tile.GameObject, "Amount", label, Center, new Vector2(0, 35), new Vector2(380, 110), 84, outline: LabelOutline).OutlineWidth = 4f;
            var needText = Text(tile.GameObject, "Need", "", Center, new Vector2(0, -60), new Vector2(380, 70), 40,
                outline: LabelOutline);
            int index = i;
            var b = tile.GameObject.AddComponent<Button>();
            b.Transition = ButtonTransition.Scale;
            b.OnClick.AddListener(() => Withdraw(index));
            _options.Add((tile, needText, b));
        }

        _firstBody = Body(root, "FirstCoinsPage");
        kit.Image(_firstBody, "Rays", "light_rays", Center, new Vector2(0, 260), new Vector2(560, 560), new Color(1f, 0.86f, 0.4f, 0.75f));
        kit.Image(_firstBody, "Gold", "gold", Center, new Vector2(0, 260), new Vector2(320, 320));
        _big = Text(_firstBody, "Amount", "", Center, new Vector2(0, 10), new Vector2(900, 140), 110, new Color(1f, 0.8f, 0.15f, 1f),
            outline: new Color(0.45f, 0.28f, 0.05f, 1f));
        _big.OutlineWidth = 5f;
        _firstText = Text(_firstBody, "Text", "", Center, new Vector2(0, -140), new Vector2(860, 110), 46, Ink);
        _firstHint = Text(_firstBody, "Hint", "", Center, new Vector2(0, -250), new Vector2(860, 110), 40, Ink);
        _collectLabel = BigButton(_firstBody, "Collect", "button_green", new Vector2(0, -420), Close).Label;

        _note = Text(root, "Note", "", Bottom, new Vector2(0, 20), new Vector2(980, 150), 42, Color.White,
            outline: new Color(0.1f, 0.1f, 0.15f, 0.8f));
        GameObject.SetActive(false);
        // A change of language while the page is up says it all again in the new one.
        var texts = PlayerTexts.Of(Runtime);
        texts.Changed += OnLanguage;
        _unlisten = () => texts.Changed -= OnLanguage;
        _chooseText = _cashBody.Transform.Find("Text")!.GameObject.GetComponent<Text>();
    }

    private Text _subtitle = null!, _collectLabel = null!;
    private Text? _chooseText;
    private Func<string>? _noteText;
    private Action? _unlisten;

    private string T(string key) => PlayerTexts.Of(Runtime).Get(key);

    private string F(string key, params object?[] args) => PlayerTexts.Of(Runtime).Format(key, args);

    private string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void OnLanguage()
    {
        if (_chooseText != null) _chooseText.Value = T("cashout.choose");
        if (!IsOpen) return;
        SayPage(Page, _creditedShown);
        if (_noteText != null) _note.Value = _noteText();
        _shownGold = _shownCash = -1;
        Refresh();
    }

    private int _creditedShown;

    private void SayNote(Func<string> make)
    {
        _noteText = make;
        _note.Value = make();
    }

    private GameObject Body(GameObject root, string name) => Rect(root, name, Center, new Vector2(0, -200), new Vector2(960, 1160)).GameObject;

    private Text Counter(GameObject wallet, string name, string icon, float x, Color color)
    {
        _kit.Image(wallet, name + "Counter", "counter_bg", Center, new Vector2(x, 0), new Vector2(420, 130));
        _kit.Image(wallet, name + "Icon", icon, Center, new Vector2(x - 160, 4), new Vector2(130, 130));
        var t = Text(wallet, name, "0", Center, new Vector2(x + 40, 2), new Vector2(300, 100), 64, color, outline: new Color(0.1f, 0.1f, 0.1f, 0.6f));
        t.OutlineWidth = 3f;
        return t;
    }

    private (Button Button, Text Label, Image Image) BigButton(GameObject parent, string name, string sprite, Vector2 pos, Action onClick)
    {
        var img = _kit.Image(parent, name, sprite, Center, pos, new Vector2(760, 160));
        var label = Text(img.GameObject, "Label", "", Center, new Vector2(0, 8), new Vector2(700, 130), 54, outline: LabelOutline);
        label.OutlineWidth = 4f;
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = ButtonTransition.Scale;
        b.OnClick.AddListener(onClick);
        return (b, label, img);
    }

    /// <param name="goldJustCredited">Gold the request itself credited (the first coins), 0 for none.</param>
    public void Open(int page, int goldJustCredited = 0)
    {
        Page = page;
        _creditedShown = goldJustCredited;
        SayPage(page, goldJustCredited);
        SayNote(() => page == FIRST_COINS ? "" : T("cashout.simulation"));
        _goldBody.SetActive(page == GOLD);
        _cashBody.SetActive(page == CASH);
        _firstBody.SetActive(page == FIRST_COINS);
        _big.Value = goldJustCredited > 0
            ? "+" + goldJustCredited.ToString(CultureInfo.InvariantCulture)
            : _service.Gold.ToString(CultureInfo.InvariantCulture);
        _shownGold = _shownCash = -1;
        _pause ??= Runtime.Pause.Take("cash-out page");
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>The page's words: its titles and what it says gold is for.</summary>
    private void SayPage(int page, int goldJustCredited)
    {
        _title.Value = T(page switch { GOLD => "cashout.my_gold", CASH => "cashout.cash_out", _ => "cashout.first_gold" });
        _subtitle.Value = T(page switch { GOLD => "cashout.gold_into_cash", CASH => "cashout.withdraw", _ => "cashout.welcome" });
        _collectLabel.Value = T("cashout.great");
        _firstText.Value = T(goldJustCredited > 0 ? "cashout.first_in_wallet" : "cashout.gold_in_wallet");
        _firstHint.Value = F("cashout.first_hint", RateLine);
        _goldHint.Value = F("cashout.gold_hint", RateLine, Options[0].Label, N(Options[0].Cash));
    }

    private string RateLine => F("cashout.rate", N(_service.GoldPerCash));

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int gold = _service.Gold, cash = _service.Cash;
        if (gold == _shownGold && cash == _shownCash) return;
        if (gold != _shownGold) _gold.Value = (_shownGold = gold).ToString(CultureInfo.InvariantCulture);
        if (cash != _shownCash) _cash.Value = (_shownCash = cash).ToString(CultureInfo.InvariantCulture);

        int makes = gold / _service.GoldPerCash;
        _exchangeButton.Interactable = makes > 0;
        _exchangeImage.Sprite = _kit.Sprite(makes > 0 ? "button_green" : "button_grey");
        _exchangeText.Value = makes > 0
            ? F("cashout.exchange", N(makes * _service.GoldPerCash), N(makes))
            : F("cashout.gold_make_cash", N(_service.GoldPerCash));
        int best = BestCovered(cash);
        _withdrawButton.Interactable = best >= 0;
        _withdrawImage.Sprite = _kit.Sprite(best >= 0 ? "button_orange" : "button_grey");
        _withdrawText.Value = best >= 0
            ? F("cashout.withdraw_option", Options[best].Label)
            : F("cashout.to_go", Options[0].Label, N(Options[0].Cash), N(Options[0].Cash - cash));
        for (int i = 0; i < _options.Count; i++)
        {
            var (tile, need, _) = _options[i];
            bool covered = cash >= Options[i].Cash;
            tile.Sprite = _kit.Sprite(covered ? "level_cell_open" : "level_cell_locked");
            need.Value = covered
                ? F("cashout.cash", N(Options[i].Cash))
                : F("cashout.more_cash", N(Options[i].Cash - cash));
        }
    }

    /// <summary>The largest option the cash covers, or -1.</summary>
    private static int BestCovered(int cash)
    {
        int best = -1;
        for (int i = 0; i < Options.Length; i++) if (cash >= Options[i].Cash) best = i;
        return best;
    }

    /// <summary>The gold page's exchange: all the gold that makes whole cash, through the service.</summary>
    public void Exchange()
    {
        bool done = _service.Exchange(out int spent, out int got);
        int perCash = _service.GoldPerCash;
        SayNote(done
            ? () => F("cashout.exchanged", N(spent), N(got))
            : () => F("cashout.not_enough_gold", N(perCash)));
        Runtime.Log.Info(done ? $"cash service: {spent} gold exchanged for {got} cash" : "cash service: exchange refused, not enough gold");
        Refresh();
    }

    /// <summary>The gold page's withdrawal: the largest option the cash covers.</summary>
    public void WithdrawSmallest()
    {
        int best = BestCovered(_service.Cash);
        if (best >= 0) Withdraw(best);
    }

    /// <summary>Asks for a withdrawal of option <paramref name="index"/>; the service deducts it or refuses it.</summary>
    public void Withdraw(int index)
    {
        var (need, label) = Options[index];
        bool paid = _service.Withdraw(need, out int balance);
        SayNote(paid
            ? () => F("cashout.withdrawn", label, N(need), N(balance))
            : () => F("cashout.not_enough_cash", label, N(need - balance)));
        Runtime.Log.Info($"cash service: simulated withdraw of {label} ({(paid ? "paid out" : "refused, not enough cash")}), {balance} cash left");
        _shownCash = -1;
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

    protected override void OnDestroy()
    {
        ReleasePause();
        _unlisten?.Invoke();
    }
}
