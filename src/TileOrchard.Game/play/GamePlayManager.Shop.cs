using TileOrchard.Engine;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Play;

/// <summary>
/// The play screen's doors to the shop and the piggy bank. Both pause play while they are up: the score
/// and the idle hint stand still in the shop state, and the closing popup puts play back.
/// </summary>
public sealed partial class GamePlayManager
{
    /// <summary>The shop button (with the coin total) and the piggy bank (with its counter) beside the boosters.</summary>
    public QKUIButton? btnShop, btnPiggyBank;

    private bool _shopPaused;

    /// <summary>Binds the shop and piggy bank buttons once; the play screen calls it when it starts.</summary>
    public void AddShopHandlers()
    {
        btnShop?.OnPointerClickCallBack_Completed.AddListener(TouchShop);
        btnPiggyBank?.OnPointerClickCallBack_Completed.AddListener(TouchPiggyBank);
        if (ShopPopup2.instance is { IsDestroyed: false } shop) shop.Closed += OnShopClosed;
    }

    /// <summary>The shop button: only while a level is played, like the piggy bank.</summary>
    public void TouchShop()
    {
        if (GameState.Value != GAME_STATE.PLAYING) return;
        HideTut_HandGuide();
        OpenShopPopup();
    }

    public void OpenShopPopup()
    {
        if (ShopPopup2.instance is not { IsDestroyed: false } shop) return;
        // Shopping is not playing: the score must not run down meanwhile.
        _shopPaused = GameState.Value == GAME_STATE.PLAYING;
        if (_shopPaused) GameState.Value = GAME_STATE.SHOP;
        shop.OpenPopup();
    }

    private void OnShopClosed()
    {
        if (!_shopPaused) return;
        _shopPaused = false;
        if (GameState.Value == GAME_STATE.SHOP) CloseShopSucces();
    }

    public void TouchPiggyBank()
    {
        if (GameState.Value != GAME_STATE.PLAYING) return;
        OpenPiggyBankPopup();
        HideTut_HandGuide();
    }

    public void OpenPiggyBankPopup()
    {
        if (PiggyBankPopup.instance is not { IsDestroyed: false } piggy) return;
        GameState.Value = GAME_STATE.SHOP;
        piggy.OpenPiggyBank();
    }
}
