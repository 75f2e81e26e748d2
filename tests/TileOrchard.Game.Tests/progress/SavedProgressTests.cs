/*
 * Runs the saved state on real files in temporary folders and looks at what is left after a
 * restart. A restart is imitated inside one process: the store and host are disposed, the statics
 * of Config and GameData are reset, and a new store is opened on the same folder before the state
 * is loaded. Besides the plain round trip, two tests cover a save file that cannot be opened and
 * one filled with junk.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.App;

namespace TileOrchard.Game.Tests;

/// <summary>Config and GameData on the real SQLite store, across restarts.</summary>
[Collection(StaticGameState.Name)]
public class SavedProgressTests : StaticGameStateTest
{
    [Fact]
    public void Progress_that_cannot_be_saved_is_told_to_the_player_once_on_screen()
    {
        // The usings are disposed in reverse order, so the game and the host are gone before the
        // folder is deleted.
        using var dir = new TempFolder();
        // A folder where the save file belongs: nothing can be written, the game plays on in memory.
        Directory.CreateDirectory(dir.File(SqlitePreferences.DefaultFileName));
        using var host = new HeadlessHost();
        using var game = GameBootstrap.Start(host.Runtime, new GameStartOptions { DataDirectory = dir.Path });
        host.Frames(2);

        var banner = host.Runtime.Find(SaveProblemBanner.NAME)!.GetComponent<SaveProblemBanner>()!;
        Assert.True(banner.IsShown);
        // The part after the colon is SQLite's own error text for a path it cannot open.
        Assert.Equal("Progress can't be saved: unable to open database file", banner.Message);
        // A little longer than the display time, so the banner must have hidden itself by then.
        host.Step(SaveProblemBanner.SHOWN_SECONDS + 0.1);
        Assert.False(banner.IsShown);

        // The store keeps trying at every save; the player is not told again.
        Config.SetCoin(250);
        // Setting the coins makes another save fail. Neither a second banner nor a second log line
        // may come from it.
        host.Step(1);
        Assert.False(banner.IsShown);
        Assert.Single(host.LogLines, l => l.Contains("Progress can't be saved"));
    }

    [Fact]
    public void A_corrupted_save_is_set_aside_and_the_game_starts_with_defaults()
    {
        using var dir = new TempFolder();
        var junk = new byte[32 * 1024];
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        new Random(99).NextBytes(junk);
        File.WriteAllBytes(dir.File(SqlitePreferences.DefaultFileName), junk);

        using (var host = new HeadlessHost())
        using (var store = Config.OpenSavedProgress(host.Runtime, dir.Path))
        {
            Config.LoadSavedState();
            Assert.Equal(100, Config.currCoin);
            Assert.Equal(1, GameData.CurrLevel);
            Assert.Empty(Config.currDic_LevelStars);

            var line = Assert.Single(host.LogLines);
            Assert.Contains("progress store damaged", line);
            // The damaged file is moved aside byte for byte, not deleted or repaired, so its
            // content can still be recovered.
            Assert.Equal(junk, File.ReadAllBytes(store.QuarantinedPath!));

            // The fresh file takes the new progress.
            Config.SetCoin(250);
            Config.SetLevelStar(1, 3);
            GameData.LevelClear();
        }

        // Without these resets the coins and level still in memory could satisfy the checks below
        // even if nothing had reached the file.
        Config.ResetForTests();
        GameData.ResetForTests();
        using var again = new HeadlessHost();
        using var reopened = Config.OpenSavedProgress(again.Runtime, dir.Path);
        Config.LoadSavedState();
        // A silent second start shows that the replacement file is sound and that the damage is
        // not reported again.
        Assert.Empty(again.LogLines);
        Assert.Equal(250, Config.currCoin);
        Assert.Equal(2, GameData.CurrLevel);
        Assert.Equal(3, Config.LevelStar(1));
    }

    [Fact]
    public void Progress_and_purchases_survive_a_restart()
    {
        using var dir = new TempFolder();
        using (var host = new HeadlessHost())
        using (Config.OpenSavedProgress(host.Runtime, dir.Path))
        {
            Config.LoadSavedState();
            // A new save starts with 100 coins, so 100 + 400 less the spin price of 150 gives the
            // 350 expected after the restart.
            Config.SetCoin(Config.currCoin + 400 - Config.SPIN_PRICE);
            // Adds to the 3 undos a new save starts with, hence 13 later.
            Config.BuySucces_ItemShop(new ConfigItemShopData(Config.SHOPITEM.UNDO, 10));
            Config.SetBuyIAP(Config.IAP_ID.undo_10);
            Config.SetMusic(false);
            Config.SetReduceMotion(true);
            Config.SetPiggyBank(40);
            Config.SetSpin_LastTime();
            GameData.SetIsRookie(false);
            // No save is called by hand in this block; what these calls changed has to be in the
            // file once the store is disposed.
            GameData.LevelClear();
        }

        Config.ResetForTests();
        GameData.ResetForTests();
        using var again = new HeadlessHost();
        using var reopened = Config.OpenSavedProgress(again.Runtime, dir.Path);
        Config.LoadSavedState();
        Assert.Equal(350, Config.currCoin);
        Assert.Equal(13, Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.UNDO));
        Assert.True(Config.GetBuyIAP(Config.IAP_ID.undo_10));
        Assert.False(Config.isMusic);
        Assert.True(Config.isReduceMotion);
        Assert.Equal(40, Config.currPiggyBankCoin);
        // The stamp comes from the clock, so only its presence is checked; 0 would mean that no
        // spin was recorded.
        Assert.True(Config.GetSpinLastTime() > 0);
        Assert.False(GameData.GetIsRookie());
        Assert.Equal(2, GameData.CurrLevel);
    }
}
