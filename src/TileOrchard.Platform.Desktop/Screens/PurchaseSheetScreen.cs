using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using static TileOrchard.Platform.Desktop.ScreenKit;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// The store's purchase sheet, as a phone would slide it up over the game: the pack's picture, name,
/// contents and price, with Buy and Cancel. It says plainly that this is a test purchase and nothing is
/// charged. Esc cancels. It only shows and reports; the store decides what a press means.
/// </summary>
public sealed class PurchaseSheetScreen : Component
{
    private const int MAX_LINES = 5;
    private static readonly Color Ink = new(0.22f, 0.25f, 0.38f, 1f);
    private static readonly Color IconTint = new(0.27f, 0.45f, 0.8f, 1f);

    private readonly GameObject[] _rows = new GameObject[MAX_LINES];
    private readonly Image[] _rowIcons = new Image[MAX_LINES];
    private readonly Text[] _rowTexts = new Text[MAX_LINES];
    private Text _title = null!, _price = null!, _buyLabel = null!;
    private Image _icon = null!;
    private Button _buy = null!, _cancel = null!;
    private ScreenKit _kit = null!;
    private Action<bool> _answer = null!;

    public bool IsOpen => GameObject.ActiveSelf;
    /// <summary>What the sheet shows, while it is up.</summary>
    private IDisposable? _pause;
    public StoreProduct? Product { get; private set; }
    public Button BuyButton => _buy;
    public Button CancelButton => _cancel;
    /// <summary>The content lines as the player reads them ("x1000 Coins", "No more ads").</summary>
    public IEnumerable<string> Lines => Enumerable.Range(0, MAX_LINES).Where(i => _rows[i].ActiveSelf).Select(i => _rowTexts[i].Value);

    /// <param name="answer">Called with true for Buy, false for Cancel or Esc.</param>
    internal void Build(ScreenKit kit, Action<bool> answer)
    {
        _kit = kit;
        _answer = answer;
        var root = GameObject;
        // The dimmed game behind catches every tap: nothing under the sheet can be touched while it is up.
        Fill(root, "Backdrop", new Color(0.02f, 0.03f, 0.06f, 0.62f));

        var sheet = kit.Image(root, "Sheet", "panel", Bottom, new Vector2(0, -40), new Vector2(1060, 1360));
        sheet.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var body = sheet.GameObject;

        var banner = kit.Image(body, "TestBanner", "ribbon_orange", Top, new Vector2(0, -10), new Vector2(900, 130));
        _banner = Text(banner.GameObject, "Label", "", Center, new Vector2(0, 12), new Vector2(800, 90), 54,
            outline: new Color(0.45f, 0.2f, 0f, 0.6f));
        _noCharge = Text(body, "NoCharge", "", Top, new Vector2(0, -150), new Vector2(960, 70), 40,
            new Color(0.75f, 0.35f, 0.1f, 1f));

        _icon = kit.Image(body, "Icon", null, new Vector2(0, 1), new Vector2(90, -240), new Vector2(220, 220));
        _icon.RectTransform.Pivot = new Vector2(0, 1);
        _title = Text(body, "Title", "", new Vector2(0, 1), new Vector2(340, -250), new Vector2(680, 110), 66, Ink, TextAnchor.MiddleLeft);
        _title.RectTransform.Pivot = new Vector2(0, 1);
        _price = Text(body, "Price", "", new Vector2(0, 1), new Vector2(340, -360), new Vector2(680, 90), 60,
            new Color(0.12f, 0.55f, 0.3f, 1f), TextAnchor.MiddleLeft);
        _price.RectTransform.Pivot = new Vector2(0, 1);

        var list = kit.Image(body, "Contents", "panel_grey", Top, new Vector2(0, -490), new Vector2(900, 450), new Color(1, 1, 1, 0.55f));
        list.RectTransform.Pivot = new Vector2(0.5f, 1f);
        for (int i = 0; i < MAX_LINES; i++)
        {
            var row = Rect(list.GameObject, "Line" + i, Top, new Vector2(0, -55 - i * 78), new Vector2(820, 76)).GameObject;
            _rowIcons[i] = kit.Image(row, "Icon", null, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(70, 70));
            _rowTexts[i] = Text(row, "Text", "", new Vector2(0, 0.5f), new Vector2(135, 0), new Vector2(680, 76), 48, Ink, TextAnchor.MiddleLeft);
            _rowTexts[i].RectTransform.Pivot = new Vector2(0, 0.5f);
            _rows[i] = row;
        }

        _cancel = kit.Button(body, "Cancel", "button_grey", "", new Vector2(0.5f, 0f), new Vector2(-235, 220), new Vector2(400, 140), () => _answer(false));
        _buy = kit.Button(body, "Buy", "button_green", "", new Vector2(0.5f, 0f), new Vector2(235, 220), new Vector2(400, 140), () => _answer(true));
        _buyLabel = _buy.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        _hint = Text(body, "Hint", "", Bottom, new Vector2(0, 95), new Vector2(900, 60), 36, new Color(0.45f, 0.47f, 0.55f, 1f));
        _cancelLabel = _cancel.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        SayFixed();
        GameObject.SetActive(false);
        PlayerTexts.Of(Runtime).Changed += OnLanguage;
    }

    private Text _banner = null!, _noCharge = null!, _hint = null!, _cancelLabel = null!;

    private string T(string key) => PlayerTexts.Of(Runtime).Get(key);

    /// <summary>The sheet's own words; the product's note is the store's listing, as the store gives it.</summary>
    private void SayFixed()
    {
        _banner.Value = T("store.test");
        _noCharge.Value = T("store.no_charge");
        _hint.Value = T("store.esc");
        _cancelLabel.Value = T("store.cancel");
    }

    private void OnLanguage()
    {
        SayFixed();
        if (Product is { } open) SayProduct(open);
    }

    public void Open(StoreProduct product)
    {
        Product = product;
        SayProduct(product);
        // The store's sheet covers the game as the phone's does: play holds until it is gone.
        _pause ??= Runtime.Pause.Take("purchase sheet");
        GameObject.SetActive(true);
    }

    private void SayProduct(StoreProduct product)
    {
        // A store shows its listing in the player's language: the game's tables name its packs.
        var key = "pack." + product.Id;
        var named = T(key);
        _title.Value = named == key ? product.Title : named;
        var texts = PlayerTexts.Of(Runtime);
        var price = PlayerTexts.FormatPrice(product.PriceText, texts.Culture);
        _price.Value = product.PriceText.Length > 0 ? price : T("store.free");
        _buyLabel.Value = product.PriceText.Length > 0 ? texts.Format("store.buy_price", price) : T("store.buy");
        ShowIcon(_icon, product.Icon ?? "gift");

        int row = 0;
        foreach (var line in product.Lines)
        {
            if (row == MAX_LINES) break;
            var (sprite, name) = Describe(line.Kind);
            ShowRow(row++, sprite, "x" + PlayerTexts.Unbroken(line.Count.ToString("N0", PlayerTexts.Of(Runtime).Culture)) + " " + T(name));
        }
        if (product.Note is { Length: > 0 } note && row < MAX_LINES) ShowRow(row++, "sparkles", note);
        if (row == 0) ShowRow(row++, "gift", _title.Value);
        for (; row < MAX_LINES; row++) _rows[row].SetActive(false);
    }

    public void Hide()
    {
        Product = null;
        GameObject.SetActive(false);
        ReleasePause();
    }

    private void ReleasePause()
    {
        _pause?.Dispose();
        _pause = null;
    }

    protected override void OnDestroy()
    {
        ReleasePause();
        PlayerTexts.Of(Runtime).Changed -= OnLanguage;
    }

    // Late, so that the cash service's screens, which also close on Esc, see the sheet still up this frame
    // and leave their own screens alone: one Esc takes down only the topmost thing.
    protected override void LateUpdate()
    {
        if (!Runtime.Input.GetKeyDown(Key.Escape)) return;
        EscapeStack.Of(Runtime).Consume();
        _answer(false);
    }

    private void ShowRow(int row, string sprite, string text)
    {
        _rows[row].SetActive(true);
        ShowIcon(_rowIcons[row], sprite);
        _rowTexts[row].Value = text;
    }

    // The booster icons are white line art, drawn for coloured buttons: on the light sheet they get a tint.
    private void ShowIcon(Image image, string sprite)
    {
        image.Sprite = _kit.Sprite(sprite);
        image.Color = sprite.StartsWith("icon_", StringComparison.Ordinal) ? IconTint : Color.White;
    }

    private static (string Sprite, string Name) Describe(string kind) => kind switch
    {
        "COIN" => ("coin", "store.coins"),
        "UNDO" => ("icon_undo", "store.undo"),
        "SUGGEST" => ("icon_suggest", "store.hints"),
        "SHUFFLE" => ("icon_shuffle", "store.shuffles"),
        _ => ("gift", kind),
    };
}
