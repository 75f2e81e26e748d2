/*
 * Drives the menu through an AutomationSession, the way a script would, and checks that the first
 * and last visible levels it reports agree with its own list of visible cells, both at the top and
 * after a scroll.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>What the automation's <c>menu</c> says about the open level list.</summary>
[Collection(StaticGameState.Name)]
public sealed class MenuAutomationListTests : MenuTest
{
    [Fact]
    public void Menu_names_the_first_and_last_cells_in_sight_and_they_follow_the_scroll()
    {
        var output = new StringWriter();
        var session = new AutomationSession(Rt, output);
        JsonObject Ask(string line)
        {
            session.Execute(line, Host);
            // The writer is never cleared, so the reply to the latest command is the last
            // non-empty line.
            return JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        }

        OpenLevelList();
        var list = Ask("menu")["levels"]!.AsObject();
        var visible = list["visible"]!.AsArray().Select(v => (int)v!).ToList();
        Assert.Equal((visible[0], visible[^1]), ((int)list["firstVisible"]!, (int)list["lastVisible"]!));
        Assert.Equal(1, visible[0]);

        Ask("scroll 2000");
        var moved = Ask("menu")["levels"]!.AsObject();
        Assert.True((int)moved["firstVisible"]! > visible[0], moved.ToJsonString());
        // Both ends must move past the range seen before the scroll.
        Assert.True((int)moved["lastVisible"]! > visible[^1], moved.ToJsonString());
    }
}
