using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Progress.Shop;

/// <summary>
/// What happens once the store confirmed a purchase, the same for the shop, the piggy bank and the starter
/// pack: the purchase is recorded with its flags in one save (see <see cref="PendingPurchases"/>), then its
/// contents go to the reward popup of whichever screen is up, which grants them on collect.
/// </summary>
public static class PurchaseFlow
{
    /// <summary>Records a confirmed pack: bought flag, remove-ads when the pack carries it. Returns its rewards.</summary>
    public static List<ConfigItemShopData> PackConfirmed(PackInfo pack)
    {
        var rewards = PendingPurchases.Record(pack.idPack, pack.contents, () =>
        {
            SetBuyIAP(pack.idPack);
            if (pack.removesAds) SetRemoveAd();
        });
        RaiseFlagsChanged();
        return rewards;
    }

    /// <summary>
    /// A purchase changed the remove-ads or a bought flag: every offer on screen that follows them (remove-ads
    /// buttons and lines, the starter pack's row, the menu's gift) looks again at once.
    /// </summary>
    public static event Action? FlagsChanged;

    public static void RaiseFlagsChanged() => FlagsChanged?.Invoke();

    internal static void ResetForTests() => FlagsChanged = null;

    /// <summary>The menu's reward popup when the menu is up, else the play controller's; false when neither can show it.</summary>
    private static bool OpenReward(List<ConfigItemShopData> rewards)
    {
        if (RewardPopup.instance is not { IsDestroyed: false }) return false;
        if (Screens.Menu is { IsDestroyed: false } menu && menu.GameObject.ActiveInHierarchy)
        {
            menu.OpenRewardPopup(rewards, false);
            return true;
        }
        if (Screens.Play is { IsDestroyed: false } gpm && gpm.GameObject.ActiveInHierarchy)
        {
            gpm.OpenRewardPopup(rewards, false);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Records a bought piggy bank: one coin reward of its content × <see cref="PIGGYBANK_COIN_xVALUE"/>, and
    /// the bank emptied in the same save.
    /// </summary>
    public static List<ConfigItemShopData> PiggyBankConfirmed() =>
        PendingPurchases.Record(IAP_ID.piggy_bank,
            [new ConfigItemShopData(SHOPITEM.COIN, Saturated(0, (long)currPiggyBankCoin * PIGGYBANK_COIN_xVALUE), 0)],
            () => SetPiggyBank(0));

    /// <summary>
    /// Hands bought contents to the reward popup: the main menu's when it is up, else the play controller's.
    /// With neither on screen, or nothing to show (remove-ads alone), they are granted at once. Returns
    /// whether a reward popup took them (it then ends the screen's pause when it closes).
    /// </summary>
    public static bool HandOut(EngineRuntime runtime, List<ConfigItemShopData> rewards)
    {
        if (rewards.Count > 0 && OpenReward(rewards)) return true;
        PendingPurchases.Grant(rewards);
        Screens.Play?.SetUpdate_CountItem();
        if (rewards.Count > 0) runtime.Log.Info("purchase granted at once: no screen to show its reward");
        return false;
    }
}
