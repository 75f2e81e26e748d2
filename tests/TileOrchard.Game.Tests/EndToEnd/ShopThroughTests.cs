/*
 * Runs the game as a separate process on a temporary data folder and steers it by text commands,
 * checking the JSON answers. StartLevel brings the process onto a level, and Buy takes a pack
 * through the store as far as the reward popup, so each test decides whether the reward is
 * collected or the process ends first. The folder outlives the processes started on it, which is
 * how a purchase passes from one start to the next.
 */
using System.Text.Json.Nodes;

namespace TileOrchard.Game.Tests.EndToEnd;

/// <summary>
/// The shop of the shipped executable driven by automation: a pack bought in the store and collected, a
/// booster line bought for coins, and a purchase whose game was killed before the collect.
/// </summary>
public sealed class ShopThroughTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static JsonObject StartLevel(GameProcess game)
    {
        game.Ok("wait 3"); // the loading screen reads the saves
        return game.Ok("level 5");
    }

    private static int Hud(GameProcess game, string field) => game.Ok("hud")[field]!.GetValue<int>();

    private static int Count(JsonObject hud, string booster) => hud[booster]!["count"]!.GetValue<int>();

    /// <summary>
    /// Stops with the reward popup open. The coins are not in the balance yet: that takes a press
    /// of collect, or a later start.
    /// </summary>
    private static void Buy(GameProcess game, string pack)
    {
        game.Ok("press buy:" + pack);
        Assert.Equal(pack, game.Ok("store")["open"]!.GetValue<string>());
        Assert.Equal("Success", game.Ok("store buy")["outcome"]!.GetValue<string>());
        game.Ok("wait 0.2");
        Assert.Contains("reward", game.Ok("scene")["popups"]!.AsArray().Select(p => p!.GetValue<string>()));
    }

    [Fact]
    public void A_pack_bought_in_the_store_and_a_booster_line_bought_for_coins()
    {
        using var game = new GameProcess(_data.Path, extra: ["--cash-layer", "off"]);
        StartLevel(game);
        int coins = Hud(game, "coin");
        Assert.Equal(100, coins);

        game.Ok("press shop");
        Buy(game, "coin_1000");
        game.Ok("wait 1.5");
        game.Ok("press collect");
        game.Ok("wait 1");
        var afterPack = game.Ok("hud");
        Assert.Equal(1100, afterPack["coin"]!.GetValue<int>());
        Assert.Equal("PLAYING", afterPack["gameState"]!.GetValue<string>());

        game.Ok("press shop");
        game.Ok("press buy:undo_3");
        var bought = game.Ok("hud");
        // The undo line costs 300 coins: 1100 - 300 = 800.
        Assert.Equal(800, bought["coin"]!.GetValue<int>());
        Assert.Equal(Count(afterPack, "undo") + 3, Count(bought, "undo"));
        Assert.Equal("6", bought["undo"]!["badge"]!.GetValue<string>());
        var shop = game.Ok("shop");
        Assert.Equal(800, shop["coins"]!.GetValue<int>());
        Assert.Contains("Buy Success!", shop["toasts"]!.AsArray().Select(t => t!.GetValue<string>()));
        game.Ok("press close");
        Assert.Equal(0, game.Quit());
    }

    [Fact]
    public void A_purchase_confirmed_but_killed_before_its_collect_is_granted_once_at_the_next_start()
    {
        using (var game = new GameProcess(_data.Path, extra: ["--cash-layer", "off"]))
        {
            StartLevel(game);
            game.Ok("press shop");
            Buy(game, "coin_2000");
            // The purchase is recorded as pending while the balance still shows the starting 100
            // coins.
            Assert.Equal(1, game.Ok("shop")["pending"]!.GetValue<int>());
            Assert.Equal(100, Hud(game, "coin"));
        } // killed with the reward screen up

        // The first run grants the pending pack, 100 + 2000 = 2100. The second must show the same
        // 2100, since a pending entry that outlived its grant would add another 2000.
        for (int run = 0; run < 2; run++)
        {
            using var game = new GameProcess(_data.Path, extra: ["--cash-layer", "off"]);
            StartLevel(game);
            Assert.Equal(2100, Hud(game, "coin"));
            Assert.Equal(0, game.Ok("shop")["pending"]!.GetValue<int>());
            Assert.Equal(0, game.Quit());
        }
    }
}
