using System.Text.Json.Nodes;
using TileOrchard.Game.Sdk;

namespace TileOrchard.Game.Tests.EndToEnd;

/// <summary>
/// The shipped executable, played the way a script would, with the cash layer up: start-up into level 1
/// under the cash-out guide, its tap, level 1 built again with its tutorial, take tiles until the win popup
/// opens, go on, quit, start again on the same saves and find level 2 waiting and no guide.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private const int BarSize = 7;
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Level_one_won_through_automation_is_remembered_by_the_next_start()
    {
        int savedStars;
        using (var game = new GameProcess(_data.Path, extra: ["--cash-layer", "on"]))
        {
            var guide = WaitFor(game, s => s["scene"]!.GetValue<string>() == "Play" && Popups(s).Contains("guide"), "the cash-out guide");
            Assert.Equal("PAUSE", guide["gameState"]!.GetValue<string>());
            Assert.Equal(1, guide["level"]!.GetValue<int>());

            // The tap opens the service's first-coins page over everything; with tiles on the board no incentive
            // popup follows it.
            game.Ok("press guide");
            Assert.Equal("first_coins", game.Ok("page")["page"]!.GetValue<string>());
            game.Ok("page close");

            var playing = WaitForPlay(game);
            Assert.Equal(1, playing["currLevel"]!.GetValue<int>());
            Assert.Equal(1, playing["level"]!.GetValue<int>());
            Assert.DoesNotContain("guide", Popups(playing));
            Assert.DoesNotContain("inspire", Popups(playing));
            var rebuilt = game.Ok("board");
            Assert.True(rebuilt["tutorialOnly"]!.GetValue<bool>(), "level 1 came back without its tutorial");
            Assert.Equal(3, rebuilt["tiles"]!.AsArray().Count(t => t!["tutorial"]!.GetValue<bool>()));
            game.Ok("sdk switch off"); // the cash layer's incentive popups would pause play between the bot's takes

            // A pause on the way: the play screen's button opens the popup, the popup's button resumes.
            game.Ok("press pause");
            Assert.Contains("pause", Popups(game.Ok("scene")));
            game.Ok("press continue");
            var resumed = WaitFor(game, s => Popups(s).Count == 0, "the pause popup to close");
            Assert.Equal("PLAYING", resumed["gameState"]!.GetValue<string>());

            PlayToTheEnd(game);
            var won = WaitFor(game, s => Popups(s).Contains("win"), "the win popup");
            Assert.Equal("WIN", won["gameState"]!.GetValue<string>());
            Assert.Equal(2, won["currLevel"]!.GetValue<int>());
            int stars = won["winStars"]!.GetValue<int>();
            Assert.InRange(stars, 1, 3); // the tutorial level is won well inside the time for a star
            Assert.Equal(stars, won["starsTotal"]!.GetValue<int>());
            Assert.Equal(stars, won["chestStars"]!.GetValue<int>());

            savedStars = stars;

            var next = game.Ok("press next");
            Assert.Equal("next", next["pressed"]!.GetValue<string>());
            var level2 = WaitForPlay(game);
            Assert.Equal(2, level2["level"]!.GetValue<int>());
            Assert.Empty(Popups(level2));
            Assert.Equal(0, game.Quit());
        }

        using (var again = new GameProcess(_data.Path, extra: ["--cash-layer", "on"]))
        {
            var playing = WaitForPlay(again);
            again.Ok("wait 2"); // well past the switch coming on
            Assert.Empty(Popups(again.Ok("scene")));
            Assert.DoesNotContain(GameEventEnum.WITHDRAW_GUIDE_SHOW, again.Ok("sdk events")["events"]!.AsArray().Select(e => e!.GetValue<string>()));
            Assert.Equal(savedStars, playing["starsTotal"]!.GetValue<int>());
            Assert.Equal(savedStars, playing["chestStars"]!.GetValue<int>());
            Assert.Equal(2, playing["currLevel"]!.GetValue<int>());
            Assert.Equal(2, playing["level"]!.GetValue<int>());
            Assert.Equal(0, again.Quit());
        }
    }

    [Fact]
    public void A_level_picked_from_the_menus_list_is_played_once_and_the_run_stays_on_the_current_level()
    {
        using var game = new GameProcess(_data.Path, extra: ["--cash-layer", "off"]);
        WaitForPlay(game);
        PlayToTheEnd(game);
        WaitFor(game, s => Popups(s).Contains("win"), "the win popup");
        game.Ok("press next");
        Assert.Equal(2, WaitForPlay(game)["level"]!.GetValue<int>());

        // Home from the pause popup of level 2 leads to the menu, which shows the current level.
        // (Level 2 opens with the undo tutorial's pointer, so the popup is opened directly.)
        game.Ok("popup pause");
        game.Ok("press home");
        var menu = WaitFor(game, s => s["scene"]!.GetValue<string>() == "Menu" && !s["loading"]!.GetValue<bool>(), "the menu");
        Assert.Equal(2, menu["currLevel"]!.GetValue<int>());
        game.Ok("wait 1");
        Assert.Equal("Level: 2", game.Ok("menu")["txtLevel"]!.GetValue<string>());

        game.Ok("press levels");
        Assert.Contains("levels", Popups(game.Ok("scene")));
        Assert.Equal(1, game.Ok("press level:1")["picked"]!.GetValue<int>());
        var replay = WaitForPlay(game);
        Assert.Equal(1, replay["level"]!.GetValue<int>());
        Assert.Equal(2, replay["currLevel"]!.GetValue<int>());

        // Winning the replay keeps the run where it was: the next game is level 2 again.
        PlayToTheEnd(game);
        var won = WaitFor(game, s => Popups(s).Contains("win"), "the win popup of the replay");
        Assert.Equal(2, won["currLevel"]!.GetValue<int>());
        // The chest gets only stars that beat level 1's own (none, or what a better replay adds).
        Assert.Equal(won["starsTotal"]!.GetValue<int>(), won["chestStars"]!.GetValue<int>());
        game.Ok("press next");
        var next = WaitForPlay(game);
        Assert.Equal(2, next["level"]!.GetValue<int>());
        Assert.Equal(2, next["currLevel"]!.GetValue<int>());
        Assert.Equal(0, game.Quit());
    }

    private static List<string> Popups(JsonObject scene) => scene["popups"]!.AsArray().Select(p => p!.GetValue<string>()).ToList();

    private static JsonObject WaitForPlay(GameProcess game) =>
        WaitFor(game, s => s["scene"]!.GetValue<string>() == "Play" && !s["loading"]!.GetValue<bool>() && s["gameState"]!.GetValue<string>() == "PLAYING", "play to begin");

    /// <summary>Asks <c>scene</c> between half-second waits of game time until <paramref name="done"/> holds.</summary>
    private static JsonObject WaitFor(GameProcess game, Func<JsonObject, bool> done, string what, double seconds = 20)
    {
        for (double waited = 0; waited <= seconds; waited += 0.5)
        {
            var scene = game.Ok("scene");
            if (done(scene)) return scene;
            game.Ok("wait 0.5");
        }
        throw new Xunit.Sdk.XunitException($"gave up waiting for {what}\n{game.Transcript}");
    }

    /// <summary>Greedy play: finish a triple when the bar has a pair, then a pair, then the most common uncovered item.</summary>
    private static void PlayToTheEnd(GameProcess game)
    {
        for (int step = 0; step < 400; step++)
        {
            var board = game.Ok("board");
            var state = board["gameState"]!.GetValue<string>();
            if (state == "WIN") return;
            Assert.NotEqual("LOSE", state);
            var bar = game.Ok("bar")["items"]!.AsArray().Select(i => i!.GetValue<int>()).ToList();
            var tile = Choose(board, bar);
            if (tile == null)
            {
                game.Ok("wait 0.3");
                continue;
            }
            var taken = game.Ok($"take {tile["floor"]} {tile["x"]} {tile["y"]}");
            Assert.True(taken["taken"]!.GetValue<bool>(), $"tile not taken: {taken.ToJsonString()}\n{game.Transcript}");
            game.Ok("wait 0.35");
        }
        throw new Xunit.Sdk.XunitException("the level did not end\n" + game.Transcript);
    }

    private static JsonObject? Choose(JsonObject board, List<int> bar)
    {
        bool tutorialOnly = board["tutorialOnly"]?.GetValue<bool>() ?? false;
        var free = board["tiles"]!.AsArray().Select(t => t!.AsObject())
            .Where(t => t["state"]!.GetValue<string>() == "FLOOR" && t["touchable"]!.GetValue<bool>())
            .Where(t => !tutorialOnly || t["tutorial"]!.GetValue<bool>())
            .ToList();
        if (free.Count == 0) return null;
        int Item(JsonObject t) => t["item"]!.GetValue<int>();
        var onTop = free.GroupBy(Item).ToDictionary(g => g.Key, g => g.Count());
        int room = BarSize - bar.Count;
        return free.OrderByDescending(t =>
        {
            int have = bar.Count(i => i == Item(t));
            // With the bar nearly full only a tile that finishes a triple is safe.
            bool safe = room > 2 || have == 2;
            return (safe ? 1 : 0) * 1000 + have * 100 + onTop[Item(t)] * 10 + t["floor"]!.GetValue<int>();
        }).First();
    }
}
