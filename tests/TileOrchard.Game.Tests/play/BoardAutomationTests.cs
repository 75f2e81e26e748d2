/*
 * Sends single command lines to an AutomationSession and checks the JSON it writes back. The
 * session works on the fixture's runtime and host, so levels added through the fixture are the
 * ones the commands load. Every test goes through Ask, which ties each command to exactly one
 * answer line; the tests never step the clock themselves, so a command such as level must let the
 * needed time pass before it answers.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using static TileOrchard.Game.Tests.BoardFixture;

namespace TileOrchard.Game.Tests;

/// <summary>The board's automation commands, driven the way the bot drives them: one line in, one JSON answer out.</summary>
[Collection(StaticGameState.Name)]
public sealed class BoardAutomationTests : IDisposable
{
    private readonly BoardFixture _g = new();
    private readonly StringWriter _out = new();
    private readonly AutomationSession _session;

    public BoardAutomationTests()
    {
        _session = new AutomationSession(_g.Rt, _out);
    }

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The writer is never emptied, so the non-empty lines are counted before and after. Exactly
    /// one must be added, and the last line is then the answer to this command.
    /// </summary>
    private JsonObject Ask(string line)
    {
        int before = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        _session.Execute(line, _g.Host);
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(before + 1, lines.Length);
        return JsonNode.Parse(lines[^1])!.AsObject();
    }

    [Fact]
    public void Level_answers_once_play_has_begun_and_take_taps_the_tile_through_the_pointer()
    {
        _g.AddLevel(7, Level(new[] { 1 }, Floor(0, 0, "#"), Floor(-1, 0, new System.Numerics.Vector2(0.6f, 0), "##")));

        var start = Ask("level 7");
        Assert.True((bool)start["ok"]!);
        Assert.Equal("PLAYING", (string)start["gameState"]!);
        Assert.Equal(7, (int)start["level"]!);

        var board = Ask("board")["tiles"]!.AsArray();
        Assert.Equal(3, board.Count);
        var lower = board.Single(t => (int)t!["floor"]! == 0)!;
        Assert.False((bool)lower["touchable"]!);
        Assert.True((bool)lower["covered"]!);

        // The lower tile's middle lies under the tiles above it: one of those takes the tap.
        var refused = Ask("take 0 0 0");
        Assert.False((bool)refused["taken"]!);
        // The tap is reported as not taken for the tile asked for, yet the bar holds one tile: the
        // one lying above it.
        Assert.Equal(1, (int)refused["inBar"]!);
        // One of the two upper tiles is now in the bar, so the FLOOR state picks out the one still
        // on the board.
        var other = Ask("board")["tiles"]!.AsArray().Single(t => (int)t!["floor"]! == 1 && (string)t["state"]! == "FLOOR")!;
        var took = Ask($"take 1 {(int)other["x"]!} 0");
        Assert.True((bool)took["taken"]!);

        var bar = Ask("bar");
        Assert.Equal(new[] { 1, 1 }, bar["items"]!.AsArray().Select(i => (int)i!));
    }

    [Fact]
    public void A_second_level_command_answers_from_the_new_board_not_the_old_one()
    {
        _g.AddLevel(7, Level(new[] { 1 }, Floor(0, 0, "###")));
        _g.AddLevel(8, Level(new[] { 1, 2 }, Floor(0, 0, "######")));
        Ask("level 7");
        var second = Ask("level 8");
        Assert.Equal(8, (int)second["level"]!);
        // Six tiles can only come from level 8, as the board of level 7 has three.
        Assert.Equal(6, (int)second["onBoard"]!);
        Assert.Equal("PLAYING", (string)second["gameState"]!);
    }

    /// <summary>
    /// The cases cover a cell without a tile, an argument that is not a number, and the values just
    /// outside both ends of the level range.
    /// </summary>
    [Theory]
    [InlineData("take 3 9 9", "no tile on the board")]
    [InlineData("take 1 x 0", "must be an integer")]
    [InlineData("level 0", "from 1 to 1000")]
    [InlineData("level 1001", "from 1 to 1000")]
    public void Bad_requests_are_refused_with_a_reason(string line, string reason)
    {
        _g.Play(7, Flat(2));
        var answer = Ask(line);
        Assert.False((bool)answer["ok"]!);
        Assert.Contains(reason, (string)answer["error"]!);
    }

    [Fact]
    public void Level_reports_a_board_that_never_starts()
    {
        // Two cells cannot be dealt in triples, so the board never starts. The command has to give
        // up and answer with an error instead of waiting for play without end.
        _g.AddLevel(7, Level(new[] { 1 }, Floor(0, 0, "##")));
        var answer = Ask("level 7");
        Assert.False((bool)answer["ok"]!);
        Assert.Contains("play did not begin", (string)answer["error"]!);
    }
}
