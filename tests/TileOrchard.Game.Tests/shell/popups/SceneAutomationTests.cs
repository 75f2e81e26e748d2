/*
 * Sends text commands to an automation session and reads the JSON answers, while the scene
 * underneath is the real play scene. Run is the single way in: it executes one line against the
 * host and returns the last answer, which the tests compare with what the popups and game state
 * show.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;

namespace TileOrchard.Game.Tests.Shell.Popups;

/// <summary>The <c>scene</c> and <c>press</c> commands against the real play scene.</summary>
[Collection(StaticGameState.Name)]
public sealed class SceneAutomationTests : PopupTest
{
    private readonly StringWriter _out = new();
    private readonly AutomationSession _session;

    /// <summary>
    /// Built in the constructor body because Rt is ready only after the base constructor has
    /// started the host and loaded the scene.
    /// </summary>
    public SceneAutomationTests() => _session = new AutomationSession(Rt, _out, AutomationCommands.Of(Rt));

    /// <summary>
    /// Clears the shared writer first, so an answer from an earlier command cannot be taken for
    /// this one. Only the last line written is parsed.
    /// </summary>
    private JsonObject Run(string line)
    {
        _out.GetStringBuilder().Clear();
        _session.Execute(line, Host);
        return JsonNode.Parse(_out.ToString().Trim().Split('\n').Last())!.AsObject();
    }

    [Fact]
    public void Press_waits_out_the_opening_lock_then_taps_the_open_popups_button()
    {
        Assert.True(Host.WaitUntil(() => GameData.GameState.Value == GameData.GAME_STATE.PLAYING, 10));
        Assert.Equal("[]", Run("scene")["popups"]!.ToJsonString());

        Run("popup pause");
        Assert.Equal("[\"pause\"]", Run("scene")["popups"]!.ToJsonString());
        // The panel is still opening behind its lock group: the press waits, then goes through.
        var pressed = Run("press continue");
        Assert.True(pressed["ok"]!.GetValue<bool>(), pressed.ToJsonString());
        Assert.True(Host.WaitUntil(() => !Pause.IsOpen, 1));
        Assert.Equal(GameData.GAME_STATE.PLAYING, GameData.GameState.Value);
    }

    [Fact]
    public void Names_this_registry_does_not_know_go_to_a_press_registered_before_it()
    {
        var commands = AutomationCommands.Of(Rt);
        commands.Register("press", "press NAME", (ctx, a) => a[0] == "pause"
            ? AutomationResult.Done(new JsonObject { ["earlier"] = a[0] })
            : throw new AutomationException("earlier: unknown " + a[0]));
        // Has to come after the registration above, since it falls back to the press it finds
        // there. "pause" and "nothing" are not its button names and reach the earlier command,
        // while "next" is its own and is refused without falling back.
        SceneAutomation.Register(Rt);

        Assert.Equal("pause", Run("press pause")["earlier"]!.GetValue<string>());
        Assert.Contains("'next' is not on screen", Run("press next")["error"]!.GetValue<string>());
        Assert.Contains("earlier: unknown nothing", Run("press nothing")["error"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("press nothing", "no button named 'nothing'")]
    [InlineData("press next", "'next' is not on screen")]
    [InlineData("popup shop", "no popup 'shop'")]
    public void Unknown_or_hidden_buttons_are_refused_with_a_reason(string line, string error)
    {
        var answer = Run(line);
        // A refusal comes back as an answer with ok set to false, not as an exception out of Run.
        Assert.False(answer["ok"]!.GetValue<bool>());
        Assert.Contains(error, answer["error"]!.GetValue<string>());
    }
}
