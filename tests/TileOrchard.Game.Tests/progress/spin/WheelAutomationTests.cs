/*
 * Plays the spin wheel and the star chest through text commands and checks the JSON that comes
 * back. Ok is used where a command must succeed and its answer is read; Run is used where a
 * refusal is expected, so that the ok flag and the error text can be checked. Each command works
 * on the state the one before it left, so the order of presses, videos and waits matters. Payouts
 * are checked as the difference between two wheel answers, not against fixed balances.
 */
using System.Text.Json.Nodes;

namespace TileOrchard.Game.Tests.Progress.Spin;

/// <summary>The wheel and the chest driven as a script drives the game.</summary>
[Collection(StaticGameState.Name)]
public sealed class WheelAutomationTests : DesktopAutomationTest
{
    /// <summary>
    /// The kind must be spelled as the answer's key, in lower case. A missing key makes the cast
    /// throw, so it fails the test instead of counting as zero.
    /// </summary>
    private static int Owned(JsonObject wheel, string kind) => (int)wheel["owned"]![kind]!;

    [Fact]
    public void A_fresh_player_takes_the_free_spin_collects_the_prize_and_a_day_later_the_wheel_calls_again()
    {
        ToTheMenu();
        var before = Ok("wheel");
        Assert.True((bool)before["spinButton"]!["attention"]!);

        Ok("press spin");
        Assert.Contains("spin", Ok("scene")["popups"]!.AsArray().Select(p => (string)p!));
        Assert.Equal("spin: the wheel is not turning (press watch and finish the video, or press spincoin)", (string)Run("spin")["error"]!);
        Assert.True((bool)Ok("wheel")["wheel"]!["watchInteractable"]!);
        Ok("press watch");
        Ok("ad complete");
        // The prize can be read as soon as the video has ended, before the reward popup shows, so
        // the later payout is checked against a prize known in advance.
        var spin = Ok("spin");
        int position = (int)spin["position"]!;
        Assert.Equal(position, (int)spin["underPointer"]!);
        string kind = ((string)spin["prize"]!["kind"]!).ToLowerInvariant();
        int count = (int)spin["prize"]!["count"]!;

        Ok("wait 1.2");
        Assert.Contains("reward", Ok("scene")["popups"]!.AsArray().Select(p => (string)p!));
        Ok("press collect");
        Ok("wait 0.5");
        var after = Ok("wheel");
        Assert.Equal(Owned(before, kind) + count, Owned(after, kind));
        var button = after["spinButton"]!;
        Assert.False((bool)button["attention"]!);
        Assert.True((bool)button["counting"]!);
        // Only hours and minutes are compared; the seconds may be anything.
        Assert.StartsWith("23:59:", (string)button["countdown"]!);
        Assert.False((bool)after["wheel"]!["watchInteractable"]!);

        // 24 * 60 * 60 = 86400 seconds. Steps add up, so the later +1 makes a shift of 86401.
        Ok("clock +86400");
        Ok("wait 1.5");
        var nextDay = Ok("wheel");
        Assert.True((bool)nextDay["spinButton"]!["attention"]!);
        Assert.Equal(86400, (long)nextDay["clock"]!["offset"]!);
        // The open wheel keeps its video button as it was when it opened; the next opening, a second past the
        // day (the test's clock stands still), offers the free spin.
        Ok("clock +1");
        Ok("press close");
        Ok("wait 1");
        Ok("press spin");
        Ok("wait 2.5");
        Assert.True((bool)Ok("wheel")["wheel"]!["watchInteractable"]!);
    }

    [Fact]
    public void A_full_chest_opens_from_the_menu_and_the_claim_video_pays_the_roll()
    {
        ToTheMenu();
        Ok("chest stars 15");
        var full = Ok("wheel")["chestButton"]!;
        Assert.Equal("15/15", (string)full["text"]!);
        Assert.True((bool)full["interactable"]!);
        Ok("press chest");
        var opened = Ok("wheel");
        Assert.Equal("0/15", (string)opened["chestButton"]!["text"]!);
        var roll = opened["chest"]!["roll"]!.AsArray();
        // The roll may hold several entries and other kinds, so only the COIN counts are summed. A
        // roll without coins sums to 0 and fails the range check.
        int coins = roll.Where(r => (string)r!["kind"]! == "COIN").Sum(r => (int)r!["count"]!);
        Assert.InRange(coins, 50, 99);

        Ok("press claim"); // waits for the claim button, 3.5 s into the show
        Ok("ad complete");
        Ok("wait 1");
        Assert.DoesNotContain("chest", Ok("scene")["popups"]!.AsArray().Select(p => (string)p!));
        // The opened answer was taken after the roll but before the claim, so this also shows that
        // the coins are paid by the video and not by the opening.
        Assert.Equal(Owned(opened, "coin") + coins, Owned(Ok("wheel"), "coin"));
    }

    /// <summary>
    /// Text that is not a signed whole number within 64 bits gets the usage message; a number that
    /// parses but is too large gets the limit. The limit is 100 * 365.25 * 86400 = 3155760000
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData("clock 100", "usage")]
    [InlineData("clock +x", "usage")]
    [InlineData("clock +999999999999", "at most")]
    [InlineData("clock +9223372036854775807", "at most")]   // the largest step there is, never an overflow
    [InlineData("clock -9223372036854775807", "at most")]
    [InlineData("clock +9223372036854775808", "usage")]     // beyond any step
    [InlineData("clock +3155760001", "at most")]            // a second over a hundred years
    [InlineData("chest open gem:3", "KIND:COUNT")]
    public void Bad_clock_and_chest_commands_are_refused(string line, string message)
    {
        ToTheMenu();
        var answer = Run(line);
        Assert.False((bool)answer["ok"]!);
        Assert.Contains(message, (string)answer["error"]!);
    }

    private string[] Popups() => Ok("scene")["popups"]!.AsArray().Select(p => (string)p!).ToArray();

    /// <summary>
    /// Shop and wheel both answer to "close", so the same command must shut the shop first and the
    /// wheel only on the second press.
    /// </summary>
    [Fact]
    public void Press_takes_the_button_of_the_topmost_open_popup()
    {
        ToTheMenu();
        Ok("press spin");
        Ok("press spincoin"); // 100 coins are not enough: the shop opens over the wheel
        Ok("wait 1");
        Assert.Contains("shop", Popups());
        Assert.Contains("spin", Popups());

        Ok("press close");
        Ok("wait 1");
        Assert.DoesNotContain("shop", Popups());
        Assert.Contains("spin", Popups());
        Ok("press close");
        Ok("wait 1");
        Assert.DoesNotContain("spin", Popups());
    }

    [Fact]
    public void Help_lists_every_command_from_the_start_the_shop_included()
    {
        var usages = Ok("help")["commands"]!.AsArray().Select(u => (string)u!).ToList();
        // A usage must equal the command or continue with a space, so a longer word with the same
        // beginning does not count as a match.
        foreach (var command in new[] { "shop", "store", "clock", "level", "wheel", "spin", "chest", "press", "reward", "hud", "menu", "scene", "quit" })
            Assert.Contains(usages, u => u == command || u.StartsWith(command + " ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("level 0")]
    [InlineData("level 1001")]
    [InlineData("level x")]
    public void A_level_that_is_not_started_leaves_the_saved_level_as_it_was(string line)
    {
        // Level 3 is saved first as a marker: if a refused command stored its level before
        // checking it, currLevel would no longer read 3.
        Ok("level 3");
        Assert.False((bool)Run(line)["ok"]!);
        Assert.Equal(3, (int)Ok("scene")["currLevel"]!);
    }
}
