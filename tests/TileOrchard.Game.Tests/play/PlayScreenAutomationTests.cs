/*
 * Drives the play screen through AutomationSession, as an outside script would, and checks both
 * the JSON answer and the effect on the board. Commands run against the host, so a press can let
 * game time pass before it answers. Answers collect in one writer, from which Ask takes the
 * newest.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests;

/// <summary>The play screen's automation: <c>press NAME</c> and <c>hud</c>, one line in, one JSON answer out.</summary>
[Collection(StaticGameState.Name)]
public class PlayScreenAutomationTests : StaticGameStateTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so answers from one test do not reach
    /// another.
    /// </summary>
    private readonly StringWriter _out = new();

    private JsonObject Ask(PlayScreenBoard play, AutomationSession session, string line)
    {
        session.Execute(line, play.Host);
        var lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return JsonNode.Parse(lines[^1])!.AsObject();
    }

    [Fact]
    public void Press_taps_the_button_and_answers_with_the_screen_after_the_click()
    {
        SetTut_4_Finished();
        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, 2);
        using var play = new PlayScreenBoard(4);
        var session = new AutomationSession(play.Runtime, _out);
        play.SetItems("");
        // Puts a tile in the bar so that undo has something to return; the same tile is looked for
        // on the board after the press.
        play.Take(5);

        var hud = Ask(play, session, "hud");
        Assert.Equal("：4", (string)hud["caption"]!);
        Assert.Equal("2", (string)hud["undo"]!["badge"]!);
        Assert.False((bool)hud["shuffle"]!["locked"]!);

        var pressed = Ask(play, session, "press undo");
        Assert.True((bool)pressed["ok"]!);
        // The answer carries the hud as it is after the click, so the badge has already gone from
        // 2 to 1.
        Assert.Equal("1", (string)pressed["hud"]!["undo"]!["badge"]!);
        Assert.True(play.OnBoard(5));

        pressed = Ask(play, session, "press pause");
        Assert.Equal("PAUSE", (string)pressed["gameState"]!);
    }

    [Fact]
    public void Press_waits_for_a_button_of_a_play_screen_that_is_still_coming_in()
    {
        using var play = new PlayScreenBoard(7);
        var session = new AutomationSession(play.Runtime, _out);
        // A restart: the new screen keeps its buttons hidden until the board has flown in.
        play.Runtime.Scenes.LoadScene(SceneFlow.PLAY);
        // The old screen may still be the static instance after LoadScene, so the wait asks for a
        // different one that has started.
        var before = play.Gpm;
        Assert.True(play.Host.WaitUntil(() => GamePlayManager.instance is { } g && g != before && g.State == LifeState.Started, 1));
        // Without this the press could succeed at once and prove nothing about waiting.
        Assert.False(play.Runtime.Find(PlayHud.PATH_PAUSE)!.ActiveInHierarchy);

        // The test steps no time here, so the command itself has to run the host until the button
        // shows.
        var pressed = Ask(play, session, "press pause");

        Assert.True((bool)pressed["ok"]!, pressed.ToJsonString());
        // The tap reached the button once it showed (whether play takes it yet is the screen's own rule).
        Assert.Contains(GameEventEnum.GAME_PAUSE_CLICK, play.Events);
    }

    [Fact]
    public void Press_names_the_buttons_it_knows_when_asked_for_another()
    {
        using var play = new PlayScreenBoard(7);
        var session = new AutomationSession(play.Runtime, _out);

        var answer = Ask(play, session, "press jump");

        Assert.False((bool)answer["ok"]!);
        var error = (string)answer["error"]!;
        Assert.StartsWith("press: no button named 'jump'", error);
        // The error lists the valid names, so a script's writer can correct a wrong one from the
        // answer alone.
        foreach (var name in new[] { "pause", "undo", "suggest", "shuffle" }) Assert.Contains(name, error);
    }
}
