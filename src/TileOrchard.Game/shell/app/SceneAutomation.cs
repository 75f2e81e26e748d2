using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation commands for what is on screen: <c>scene</c> (the active scene and the popups that are open)
/// and <c>press NAME</c> (tap a named button where a finger would, through whatever lies on top of it).
/// Screens add their buttons and popups to <see cref="Targets"/>; one name may stand for buttons of several
/// screens ("home", "restart", "close"), and <c>press</c> takes the one a finger reaches: the topmost open popup's.
/// </summary>
public static class SceneAutomation
{
    /// <summary>Longest wait for a named button to come on screen and stop being covered (a popup's show).</summary>
    public const double PRESS_TIMEOUT = 4;

    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        commands.Register("scene", "scene   (active scene, open popups, current level, game state, stars won and saved)", Scene);
        commands.Register("popup", "popup pause | win STARS | lose   (open a play-scene popup for a look; win records the stars as a real win would)", Popup);
        // Another screen's press may be registered first (or later, wrapping this one): names this
        // registry does not know go to the earlier command, so the order of registration never matters.
        AutomationHandler? earlier = commands.TryGet("press", out var h) ? h : null;
        commands.Register("press", "press NAME   (tap a named button of the screen or an open popup: continue, close, restart, home, next, sound, music ...)",
            (ctx, args) => Press(ctx, args, earlier));
    }

    /// <summary>The named buttons and popups of one runtime.</summary>
    public static AutomationTargets Targets(EngineRuntime runtime) => AutomationTargets.Of(runtime);

    private static AutomationResult Scene(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "scene");
        var open = new JsonArray();
        foreach (var name in Targets(ctx.Runtime).OpenPopups()) open.Add((JsonNode)name);
        var gpm = GamePlayManager.instance;
        return AutomationResult.Done(new JsonObject
        {
            ["scene"] = ctx.Runtime.Scenes.ActiveScene.Name,
            ["loading"] = ctx.Runtime.Scenes.IsLoadPending,
            ["popups"] = open,
            ["currLevel"] = GameData.CurrLevel,
            ["level"] = gpm is { IsDestroyed: false } ? gpm.level : null,
            ["gameState"] = GameData.GameState.Value.ToString(),
            ["winStars"] = WinPopup2.instance is { IsDestroyed: false, IsOpen: true } win ? win.countStar : null,
            ["starsTotal"] = Config.GetCountStars(),
            ["chestStars"] = Config.GetChestCountStar(),
            ["theme"] = OrchardScene.Of(ctx.Runtime)?.Theme,
        });
    }

    private static AutomationResult Popup(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(1, 2, "popup pause | win STARS | lose");
        var gpm = GamePlayManager.instance;
        if (gpm is not { IsDestroyed: false }) throw new AutomationException("popup: the play scene is not running");
        switch (args.String(0, "NAME"))
        {
            case "pause" when PausePopup2.instance is { IsDestroyed: false } pause:
                GameData.GameState.Value = GameData.GAME_STATE.PAUSE;
                pause.OpenPausePopup(gpm.level);
                break;
            case "win" when WinPopup2.instance is { IsDestroyed: false } win:
                int stars = args.Count > 1 ? args.Integer(1, "STARS") : 3;
                if (stars < 0 || stars > 3) throw new AutomationException("popup: STARS must be from 0 to 3");
                GameData.GameState.Value = GameData.GAME_STATE.WIN;
                win.ShowWinPopup(gpm.level, stars);
                break;
            case "lose" when LosePopup2.instance is { IsDestroyed: false } lose:
                GameData.GameState.Value = GameData.GAME_STATE.LOSE;
                lose.ShowLosePopup(gpm.level, gpm.isRevive);
                break;
            default:
                throw new AutomationException($"popup: no popup '{AutomationException.Echo(args[0])}' in this scene (pause, win, lose)");
        }
        return AutomationResult.Done(new JsonObject { ["opened"] = args[0] });
    }

    private static AutomationResult Press(AutomationContext ctx, AutomationArgs args, AutomationHandler? earlier)
    {
        args.ExpectCount(1, 1, "press NAME");
        var name = args.String(0, "NAME");
        var targets = Targets(ctx.Runtime);
        if (!targets.HasButton(name) && earlier != null) return earlier(ctx, args);
        if (!targets.HasButton(name))
            throw new AutomationException($"press: no button named '{AutomationException.Echo(name)}' (known: {string.Join(", ", targets.ButtonNames)})");

        GameObject? button = null;
        bool Ready()
        {
            // Of the buttons of that name on screen, the one a finger reaches: the topmost popup's, which
            // covers the others; one covered by a popup still coming in waits for it.
            var shown = targets.ButtonsOnScreen(name).ToList();
            button = shown.FirstOrDefault(b => Hits(ctx.Runtime, b)) ?? shown.FirstOrDefault();
            return button != null && Hits(ctx.Runtime, button);
        }
        return AutomationResult.WhenOrAfter(Ready, AutomationContext.FramesIn(PRESS_TIMEOUT), () =>
        {
            if (!Ready())
            {
                return AutomationResult.Error(button == null
                    ? $"press: '{AutomationException.Echo(name)}' is not on screen"
                    : $"press: '{AutomationException.Echo(name)}' is covered (a popup is still opening or closing)");
            }
            var target = button!;
            // Let the click animation play out so the button's handler has run when the answer comes.
            float clickSeconds = target.GetComponent<QKUIButton>()?.OnPointerClick_QKUIButtonBehavior.GetTotalDuration() ?? 0f;
            return Tap(ctx.Runtime, Centre(target), AutomationContext.FramesIn(clickSeconds) + 2, () => new JsonObject
            {
                ["pressed"] = name,
                ["object"] = target.Path,
                ["frame"] = ctx.Runtime.Time.FrameCount,
            });
        });
    }

    /// <summary>
    /// A finger's tap at <paramref name="point"/> (screen pixels): down now, up on the next frame, and the
    /// answer built <paramref name="settleFrames"/> frames after that.
    /// </summary>
    internal static AutomationResult Tap(EngineRuntime runtime, System.Numerics.Vector2 point, int settleFrames, Func<JsonObject> answer)
    {
        var input = runtime.Input;
        input.Feed(new PointerSample(0, PointerPhase.Down, point));
        return AutomationResult.AfterFrames(1, () =>
        {
            input.Feed(new PointerSample(0, PointerPhase.Up, point));
            return AutomationResult.AfterFrames(settleFrames, () => AutomationResult.Done(answer()));
        });
    }

    /// <summary>Where a finger would press <paramref name="go"/>: its centre on screen, as laid out for the next draw.</summary>
    internal static System.Numerics.Vector2 Centre(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>()!;
        rect.Canvas?.UpdateLayout();
        return rect.ScreenCenter;
    }

    /// <summary>Whether a tap at the button's centre would reach the button (or a picture on it).</summary>
    private static bool Hits(EngineRuntime runtime, GameObject button)
    {
        if (button.GetComponent<RectTransform>() == null) return false;
        if (runtime.Input.UiRouter is not UiRouter router) return false;
        var hit = router.Raycast(Centre(button));
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == button) return true;
        return false;
    }
}
