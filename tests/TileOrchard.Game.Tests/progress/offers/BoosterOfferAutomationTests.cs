/*
 * Plays the booster offer and the reward and toast screens through text commands, reading the JSON
 * replies instead of the game's objects. Ok is used where a command has to succeed and Run where a
 * refusal is expected. The commands build on each other: the level is loaded first, the undos are
 * spent one by one until the offer opens, and waits leave time for flights and fades.
 */
using System.Text.Json.Nodes;

namespace TileOrchard.Game.Tests.Progress.Offers;

/// <summary>The booster offer driven as a script drives the game.</summary>
[Collection(StaticGameState.Name)]
public sealed class BoosterOfferAutomationTests : DesktopAutomationTest
{
    /// <summary>
    /// The counts sit under "hud" in some replies and at the top level in others, so both shapes
    /// are accepted.
    /// </summary>
    private static int UndoCount(JsonObject hud) => (int)(hud["hud"] ?? hud)["undo"]!["count"]!;

    [Fact]
    public void A_fresh_player_who_runs_out_of_undo_watches_a_video_for_one_and_plays_on()
    {
        Ok("level 6");
        var board = Ok("board");
        var tile = board["tiles"]!.AsArray().First(t => (bool)t!["touchable"]!)!;
        // One command serves the whole test, because every undo puts the same tile back at the
        // same floor and position.
        string take = $"take {tile["floor"]} {tile["x"]} {tile["y"]}";

        Assert.Equal(3, UndoCount(Ok("hud")));
        // Each round takes the tile and undoes it, so the three undos count down 2, 1, 0 and the
        // bar is empty after each.
        for (int left = 2; left >= 0; left--)
        {
            Ok(take);
            var undone = Ok("press undo");
            Assert.Equal(left, UndoCount(undone));
            Assert.Equal(0, (int)Ok("board")["inBar"]!);
        }

        Ok(take);
        // The fourth press finds no undo left: it opens the offer and switches to SHOP, and the
        // tile stays in the bar for the granted undo to take back later.
        var offered = Ok("press undo");
        Assert.Equal("SHOP", (string)offered["gameState"]!);
        Assert.Contains("buyitem", Ok("scene")["popups"]!.AsArray().Select(p => (string)p!));

        Ok("press watch");
        var ad = Ok("ad complete");
        Assert.Contains("type 5", (string)ad["ad"]!); // a video for an item
        Ok("wait 1.5"); // the booster flies into its button, whose badge then counts up

        var scene = Ok("scene");
        Assert.Empty(scene["popups"]!.AsArray());
        Assert.Equal("PLAYING", (string)scene["gameState"]!);
        var hud = Ok("hud");
        Assert.Equal(1, UndoCount(hud));
        Assert.Equal("1", (string)hud["undo"]!["badge"]!);
        Assert.Equal(100, (int)hud["coin"]!); // a fresh player's coins, read from the saves

        // Play goes on: the granted undo takes the tile back.
        Assert.Equal(0, UndoCount(Ok("press undo")));
        Assert.Equal(0, (int)Ok("board")["inBar"]!);
    }

    [Fact]
    public void The_reward_screen_and_the_toasts_answer_their_commands()
    {
        Ok("level 6");
        Ok("reward coin:100 suggest:2 x2");
        Assert.Contains("reward", Ok("scene")["popups"]!.AsArray().Select(p => (string)p!));
        Ok("press collect");
        Ok("wait 0.5");
        // A fresh player has 100 coins, so 200 means collect paid the plain 100 and left the
        // doubling out.
        Assert.Equal(200, (int)Ok("hud")["coin"]!);

        Ok("toast Buy Success!");
        Ok("wait 0.2");
        Ok("toast Not enough Coin!");
        var toasts = Ok("toasts")["toasts"]!.AsArray();
        Assert.Equal(["Buy Success!", "Not enough Coin!"], toasts.Select(t => (string)t!["text"]!));
        // The first fades within the second; "Not enough Coin!" stays to be read.
        Ok("wait 1");
        Assert.Equal(["Not enough Coin!"], Ok("toasts")["toasts"]!.AsArray().Select(t => (string)t!["text"]!));
        Ok("wait 2");
        Assert.Empty(Ok("toasts")["toasts"]!.AsArray());

        // A kind the parser does not know is answered with an error text that names the expected
        // form.
        Assert.Contains("not KIND:COUNT", Run("reward gems:5").ToJsonString());

        Ok("offer free suggest");
        Assert.Equal("SHOP", (string)Ok("scene")["gameState"]!);
        Assert.Contains("freeitem", Ok("scene")["popups"]!.AsArray().Select(p => (string)p!));
        Ok("press close");
        Ok("wait 0.5");
        // Closing the gift without a video has to hand control back to play.
        Assert.Equal("PLAYING", (string)Ok("scene")["gameState"]!);
    }
}
