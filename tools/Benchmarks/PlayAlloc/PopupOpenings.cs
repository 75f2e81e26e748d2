using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Chest;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.Config;

/// <summary>
/// Every popup of the menu and of the play screen opened, left to settle, closed, and opened a second time:
/// the bytes the main thread allocates from the second opening's call until its last part has come in are
/// what a player who opens it again pays. First openings build what later ones play again, so they are
/// reported, not judged.
/// </summary>
static class PopupOpenings
{
    /// <summary>One popup: how it is opened and closed (no closing for a popup only a scene load leaves), and how long its opening takes to settle; what a player does
    /// in it, if anything, runs before each of those frames with the frame's number, and <c>Reached</c> says
    /// whether it got where it leads.</summary>
    public sealed record Case(string Name, Action Open, Action? Close, double OpenSeconds, Func<bool> IsOpen,
        Action<int>? EachFrame = null, Func<bool>? Reached = null);

    /// <summary>The level list's rows move this far a frame while it is scrolled (a chapter is six rows, some 1400 units).</summary>
    public const float SCROLL_PER_FRAME = 48;

    public static IEnumerable<Case> Menu()
    {
        var menu = MenuManager.instance!;
        // The rolls and prizes are the openers' business: the same lists serve both openings.
        var chestRoll = ChestPopup.RollRewards(true, menu.Runtime.Random);
        var prize = new List<ConfigItemShopData> { new(SHOPITEM.COIN, 100, 0), new(SHOPITEM.UNDO, 1, 0) };
        yield return new("settings", menu.OpenSettingPopup, () => menu.settingPopup!.TouchClose(), 1.0, () => menu.settingPopup!.IsOpen);
        yield return new("level list", () => menu.levelPopup!.ShowLevelPopup(), () => menu.levelPopup!.TouchClose(), 1.5, () => menu.levelPopup!.IsOpen);
        // Opened at the current level again, then scrolled past three chapters once it is in (down the list, or up it
        // from its second half): the rows that scroll in on the second opening are those the first one brought in.
        float scroll = GameData.CurrLevel > LevelPopup.LEVEL_COUNT / 2 ? -SCROLL_PER_FRAME : SCROLL_PER_FRAME;
        yield return new("level list, scrolled", () => menu.levelPopup!.ShowLevelPopup(), () => menu.levelPopup!.TouchClose(), 2.0,
            () => menu.levelPopup!.IsOpen, frame => { if (frame >= 30) menu.levelPopup!.ScrollBy(scroll); },
            () => ChaptersAway(menu.levelPopup!, menu.Runtime) >= 2);
        yield return new("rating prompt", menu.OpenRatePopup, () => menu.ratePopup!.TouchClose(), 1.0, () => menu.ratePopup!.IsOpen);
        yield return new("shop", menu.OpenShopPopup, () => ShopPopup2.instance!.TouchClose(), 1.0, () => ShopPopup2.instance!.IsOpen);
        yield return new("starter pack", () => StartPackPopup.instance!.ShowStartPack(), () => StartPackPopup.instance!.TouchClose(), 1.5,
            () => StartPackPopup.instance!.IsOpen);
        yield return new("lucky wheel", menu.OpenSpinPopup, () => menu.spinPopup!.TouchClose(), 2.5, () => menu.spinPopup!.IsOpen);
        yield return new("star chest", () => menu.chestPopup!.OpenChestPopup(chestRoll), () => menu.chestPopup!.TouchClose(), 7.0,
            () => menu.chestPopup!.IsOpen);
        yield return new("reward screen", () => menu.OpenRewardPopup(prize, true), () => menu.rewardPopup!.TouchClose(), 1.5,
            () => menu.rewardPopup!.IsOpen);
    }

    /// <summary>How many chapters away from the current level's the first level in sight is.</summary>
    private static int ChaptersAway(LevelPopup list, EngineRuntime rt)
    {
        var chapters = ChapterTable.Of(rt);
        int first = list.VisibleLevels.DefaultIfEmpty(GameData.CurrLevel).Min();
        return Math.Abs(chapters.Of(first).number - chapters.Of(Math.Min(GameData.CurrLevel, LevelPopup.LEVEL_COUNT)).number);
    }

    public static IEnumerable<Case> Play()
    {
        var gpm = GamePlayManager.instance!;
        var prize = new List<ConfigItemShopData> { new(SHOPITEM.COIN, 100, 0) };
        yield return new("pause", gpm.TouchPause, () => PausePopup2.instance!.TouchContinue(), 1.0, () => PausePopup2.instance!.IsOpen);
        yield return new("booster offer", () => gpm.OpenBuyItemPopup(ITEMHELP_TYPE.SUGGEST), () => BuyItemPopup.instance!.TouchClose(), 1.5,
            () => BuyItemPopup.instance!.IsOpen);
        yield return new("free booster", () => gpm.OpenFreeItemPopup(ITEMHELP_TYPE.UNDO), () => FreeItemPopup.instance!.TouchClose(), 1.5,
            () => FreeItemPopup.instance!.IsOpen);
        yield return new("shop", gpm.OpenShopPopup, () => ShopPopup2.instance!.TouchClose(), 1.0, () => ShopPopup2.instance!.IsOpen);
        yield return new("piggy bank", gpm.OpenPiggyBankPopup, () => PiggyBankPopup.instance!.TouchClose(), 1.5, () => PiggyBankPopup.instance!.IsOpen);
        yield return new("starter pack", () => StartPackPopup.instance!.ShowStartPack(), () => StartPackPopup.instance!.TouchClose(), 1.5,
            () => StartPackPopup.instance!.IsOpen);
        yield return new("reward screen", () => gpm.OpenRewardPopup(prize, false), () => RewardPopup.instance!.TouchClose(), 1.5,
            () => RewardPopup.instance!.IsOpen);
        // The cash-reward layer is up in this run, so its popup is there to open.
        var inspire = AttachPlayController.Instance?.inspirePopup ?? throw new InvalidOperationException("no cash-reward layer on the play screen");
        yield return new("incentive popup", () => inspire.OpenInspirePopup(GameData.INSPIRE_POPUP_TYPE.GIFT, null), inspire.TouchClose, 2.0,
            () => inspire.IsOpen);
    }

    /// <summary>The win and lose popups are left only by a scene load; they are shown twice over the board.</summary>
    public static IEnumerable<Case> PlayEnds()
    {
        int level = GameData.CurrLevel;
        yield return new("lose", () => LosePopup2.instance!.ShowLosePopup(level, false), null, 1.0, () => LosePopup2.instance!.IsOpen);
        yield return new("win", () => WinPopup2.instance!.ShowWinPopup(level, 3), null, 1.5, () => WinPopup2.instance!.IsOpen);
    }
}
