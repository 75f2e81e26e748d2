using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using TileOrchard.Game.Shell.Ui;
using TileOrchard.Game.Shell;

namespace TileOrchard.Game.Progress.Offers;

/// <summary>
/// What the two booster offers of the play screen share: one booster shown by its icon and count, a video
/// button and a close button, and the same opening: the panel at 0.01 s, the video button at 0.4 s, the
/// close button at 1.2 s. The play controller has set the shop state before an offer opens.
/// </summary>
public abstract class ItemOfferPopup<TSelf> : GamePopup<TSelf> where TSelf : ItemOfferPopup<TSelf>
{
    public const float SHOW_POPUP_AT = 0.01f;
    public const float SHOW_WATCH_AT = 0.4f;
    public const float SHOW_CLOSE_AT = 1.2f;

    public QKUIButton btnClose = null!, btnWatchAds = null!;
    public QKUIView popup = null!;
    public Image icon = null!;
    public Text txtCount = null!;
    public Sprite? sprite_Undo, sprite_Suggest, sprite_Shuffle;
    /// <summary>The booster on offer: one of the kind the player ran out of.</summary>
    public ConfigItemShopData configItemShop = new(Config.SHOPITEM.UNDO, 1);

    // What the last openings showed, kept so that opening the same offer again makes nothing new.
    private readonly ConfigItemShopData?[] _offers = new ConfigItemShopData?[4];
    private string? _countFormat, _countText;
    private int _countShown;

    protected override GameObject Panel => popup.GameObject;
    protected override QKUIButton EscapeButton => btnClose;

    protected override void BindButtons() => Listen(popup, HidePopup_Finished, (btnClose, TouchClose), (btnWatchAds, TouchWatch));

    /// <summary>Sets the offered booster: one of the kind, its icon and the count in <paramref name="countFormat"/>.</summary>
    protected void SetOffer(Config.ITEMHELP_TYPE itemType, string countFormat)
    {
        var kind = Config.ConvertItemHelpTypeToShopItem(itemType);
        int slot = (int)kind;
        // An offer is one of its kind at no price; the one made for an earlier opening serves while it still says so.
        configItemShop = slot >= 0 && slot < _offers.Length && _offers[slot] is { countItem: 1, price: 0 } kept && kept.shopItemType == kind
            ? kept
            : new ConfigItemShopData(kind, 1);
        if (slot >= 0 && slot < _offers.Length) _offers[slot] = configItemShop;
        icon.Sprite = configItemShop.shopItemType switch
        {
            Config.SHOPITEM.SHUFFLE => sprite_Shuffle,
            Config.SHOPITEM.SUGGEST => sprite_Suggest,
            _ => sprite_Undo,
        };
        if (_countText == null || !ReferenceEquals(_countFormat, countFormat) || _countShown != configItemShop.countItem)
        {
            _countFormat = countFormat;
            _countShown = configItemShop.countItem;
            _countText = string.Format(CultureInfo.InvariantCulture, countFormat, _countShown);
        }
        txtCount.Value = _countText;
    }

    /// <summary>Switches the popup on and brings in its parts on the offers' timetable.</summary>
    protected void ShowOffer()
    {
        BeginOpening();
        SoundManager.instance?.PlaySound_Popup();
        HideForOpening(btnWatchAds, btnClose);
        PlayOpening();
    }

    protected override void BuildOpening(Sequence opening) => opening
        .InsertCallback(SHOW_POPUP_AT, () => PopupKit.Show(popup.GameObject))
        .InsertCallback(SHOW_WATCH_AT, () => PopupKit.Show(btnWatchAds.GameObject))
        .InsertCallback(SHOW_CLOSE_AT, () => PopupKit.Show(btnClose.GameObject));

    public abstract void TouchClose();

    /// <summary>The video button's handler.</summary>
    protected abstract void TouchWatch();

    protected abstract void HidePopup_Finished();
}
