using TileOrchard.Engine;
using TileOrchard.Game.Tests.Shell.Popups;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.Progress.Shop;

/// <summary>The real play scene with its shop, piggy bank and starter pack, over the runtime's scripted store.</summary>
public abstract class ShopTest : PopupTest
{
    protected ShopTest()
    {
        // As the loading screen does, so coins and the bank come from the store.
        Config.LoadSavedState();
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 10));
    }

    public override void Dispose()
    {
        // The play controller is reached statically: end it with this test's scene, or a later test's cash
        // layer would still ask it whether level 1's tutorial is up.
        if (GamePlayManager.instance is { IsDestroyed: false } gpm && gpm.Runtime == Rt)
        {
            Rt.Destroy(gpm.GameObject);
            Host.Frame();
        }
        base.Dispose();
    }

    internal static ShopPopup2 Shop => ShopPopup2.instance!;
    internal static PiggyBankPopup Piggy => PiggyBankPopup.instance!;
    internal static StartPackPopup Pack => StartPackPopup.instance!;
    internal IPurchaseStoreControl Purchases => (IPurchaseStoreControl)Rt.PurchaseStore;

    internal void OpenShop()
    {
        GamePlayManager.instance!.OpenShopPopup();
        Assert.True(Host.WaitUntil(() => !Shop.lockGroup.ActiveSelf && Shop.btnClose.GameObject.ActiveSelf, 2), "the shop never settled");
    }

    internal void CloseShop()
    {
        Press(Shop.btnClose);
        Assert.True(Host.WaitUntil(() => !Shop.IsOpen, 2));
    }

    internal GameObject Row(string line) => Shop.scrollView!.Content!.Transform.Find("Line_" + line)!.GameObject;

    internal T LineOf<T>(string line) where T : Component => Row(line).GetComponent<T>()!;

    /// <summary>Taps a line's buy button as a player would, after scrolling it into sight.</summary>
    internal void Buy(string line)
    {
        var row = Row(line);
        Shop.ScrollIntoView(row);
        Press(row.Transform.Find("BtnBuy")!.GameObject.GetComponent<QKUIButton>());
    }

    internal QKUIButton BuyButton(string line) => Row(line).Transform.Find("BtnBuy")!.GameObject.GetComponent<QKUIButton>()!;

    /// <summary>Answers the store's open purchase and lets its answer arrive.</summary>
    internal void AnswerStore(bool buy)
    {
        Assert.NotNull(Purchases.OpenPurchase);
        Assert.True(Purchases.Answer(buy));
        Host.Frames(2);
    }

    internal void Collect()
    {
        var reward = RewardPopup.instance!;
        Assert.True(Host.WaitUntil(() => reward.btnClose.GameObject.ActiveInHierarchy && !reward.lockGroup.ActiveSelf, 3), "no collect button");
        Host.Step(0.6); // its pop-in
        Press(reward.btnClose);
        Assert.True(Host.WaitUntil(() => !reward.IsOpen, 3), $"the reward screen stayed: lock {reward.lockGroup.ActiveSelf}, popup {reward.popup.Visibility}");
    }

    internal static List<string> Toasts() => NotificationPopup.instance!.Toasts.Select(t => t.Content).ToList();

    internal static (int Coin, int Undo, int Suggest, int Shuffle) Owned() =>
        (Config.GetCoin(), Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.UNDO), Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.SUGGEST),
            Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.SHUFFLE));
}
