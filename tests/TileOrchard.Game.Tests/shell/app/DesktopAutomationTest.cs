using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Menu;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The game as it starts on the desktop, driven the way a script drives it: automation commands over a
/// headless host, with the simulated cash-reward service showing the videos.
/// </summary>
public abstract class DesktopAutomationTest : StaticGameStateTest
{
    internal readonly HeadlessHost Host;
    internal readonly DesktopCashService Service;
    private readonly StringWriter _out = new();
    private readonly AutomationSession _session;

    /// <param name="settings">The service's settings; by default the layer is up from the start.</param>
    /// <param name="guidePassed">Long past the cash-out guide, so play begins at once.</param>
    /// <param name="host">The host to run on; by default a 1080 x 1920 one measuring text roughly.</param>
    protected DesktopAutomationTest(CashServiceSettings? settings = null, bool guidePassed = true, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        AndroidInvoker.ResetForTests();
        if (guidePassed) GameData.WithdrawGuidePassed();
        var rt = Host.Runtime;
        Service = DesktopCashService.Install(rt, settings ?? new CashServiceSettings { Seed = 5, NoFillRate = 0, SwitchDelaySeconds = 0.2, SwitchAfterLevel = 0 });
        CashServiceScreens.Attach(rt, Service, takeOverAds: false);
        GameBootstrap.Install(rt);
        rt.Scenes.LoadScene(SceneFlow.START);
        _session = new AutomationSession(rt, _out);
    }

    public override void Dispose()
    {
        // The menu and the play controller are reached statically: end them with this runtime.
        foreach (var c in new Component?[] { MenuManager.instance, GamePlayManager.instance })
            if (c is { IsDestroyed: false } && c.Runtime == Host.Runtime) Host.Runtime.Destroy(c.GameObject);
        Host.Frame();
        Service.Dispose();
        AndroidInvoker.ResetForTests();
        base.Dispose();
    }

    /// <summary>Runs one command and answers its JSON line, refusals included.</summary>
    internal JsonObject Run(string line)
    {
        _session.Execute(line, Host);
        return JsonNode.Parse(_out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
    }

    /// <summary>From level 1 home to the menu, through the pause popup.</summary>
    internal void ToTheMenu()
    {
        Ok("level 1");
        Ok("popup pause");
        Ok("press home");
        Ok("wait 1.5");
        Assert.Equal("Menu", (string)Ok("scene")["scene"]!);
    }

    /// <summary>Runs one command that must succeed.</summary>
    internal JsonObject Ok(string line)
    {
        var answer = Run(line);
        Assert.True((bool?)answer["ok"] ?? true, line + " -> " + answer.ToJsonString());
        return answer;
    }
}
