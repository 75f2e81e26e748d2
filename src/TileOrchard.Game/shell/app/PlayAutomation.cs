using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation for the play screen: <c>press NAME</c> taps the pause, undo, suggest or shuffle button
/// where a finger would (whatever lies on top gets the tap), once it has shown, and answers once the click has played out;
/// <c>hud</c> reads the screen: caption, booster counts and marks, stars, score and the hand pointer.
/// A <c>press</c> registered before this one keeps answering for the names it knows.
/// </summary>
public static class PlayAutomation
{
    public static readonly IReadOnlyDictionary<string, string> Buttons = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["pause"] = PlayHud.PATH_PAUSE,
        ["undo"] = PlayHud.PATH_UNDO,
        ["suggest"] = PlayHud.PATH_SUGGEST,
        ["shuffle"] = PlayHud.PATH_SHUFFLE,
    };

    /// <summary>Longer than any button's click animation, so the handler has run by the answer.</summary>
    public const double CLICK_SECONDS = 0.5;

    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        AutomationHandler? earlier = commands.TryGet("press", out var h) ? h : null;
        commands.Register("press", "press NAME   (tap a play-screen button: pause, undo, suggest, shuffle)",
            (ctx, args) => Press(ctx, args, earlier));
        commands.Register("hud", "hud   (caption, coins, booster counts, locks and marks, stars, score, hand pointer)", Hud);
    }

    private static AutomationResult Press(AutomationContext ctx, AutomationArgs args, AutomationHandler? earlier)
    {
        args.ExpectCount(1, 1, "press NAME");
        var name = args.String(0, "NAME");
        if (!Buttons.TryGetValue(name, out var path))
        {
            if (earlier != null) return earlier(ctx, args);
            var known = Buttons.Keys.Concat(SceneAutomation.Targets(ctx.Runtime).ButtonNames).Distinct().Order(StringComparer.Ordinal);
            throw new AutomationException($"press: no button named '{AutomationException.Echo(name)}' (known: {string.Join(", ", known)})");
        }
        // A play screen that is still loading or flying in shows its buttons a little later (pause with its
        // show animation): wait for that as for a popup's button.
        GameObject? Shown() => ctx.Runtime.Find(path) is { ActiveInHierarchy: true } go
            && go.GetComponent<QKUIView>() is null or { IsVisible: true } ? go : null;
        return AutomationResult.WhenOrAfter(() => Shown() != null, AutomationContext.FramesIn(SceneAutomation.PRESS_TIMEOUT), () =>
        {
            if (Shown() is not { } go) return AutomationResult.Error($"press: '{AutomationException.Echo(name)}' is not on screen");
            return SceneAutomation.Tap(ctx.Runtime, SceneAutomation.Centre(go), AutomationContext.FramesIn(CLICK_SECONDS), () => new JsonObject
            {
                ["pressed"] = name,
                ["gameState"] = GameState.Value.ToString(),
                ["hud"] = Snapshot(),
            });
        });
    }

    private static AutomationResult Hud(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "hud");
        var gpm = GamePlayManager.instance;
        if (gpm == null || gpm.IsDestroyed || gpm.txtLevel == null) throw new AutomationException("no play screen: the scene Play is not running");
        return AutomationResult.Done(Snapshot());
    }

    private static JsonObject? Snapshot()
    {
        var gpm = GamePlayManager.instance;
        if (gpm == null || gpm.IsDestroyed || gpm.txtLevel == null) return null;
        var stars = gpm.starGroup;
        return new JsonObject
        {
            ["caption"] = gpm.txtLevel.Value,
            ["level"] = gpm.level,
            ["showLevel"] = gpm.showLevel,
            ["gameState"] = GameState.Value.ToString(),
            ["coin"] = Config.currCoin,
            ["piggyBank"] = Config.currPiggyBankCoin,
            ["pause"] = Button(gpm.btnPause, null, null, null),
            ["undo"] = Button(gpm.btnUndo, gpm.txtUndoCount, gpm.txtUndoAdd, gpm.lockUndo, ITEMHELP_TYPE.UNDO),
            ["suggest"] = Button(gpm.btnSuggest, gpm.txtSuggestCount, gpm.txtSuggestAdd, gpm.lockSuggest, ITEMHELP_TYPE.SUGGEST),
            ["shuffle"] = Button(gpm.btnShuffle, gpm.txtShuffleCount, gpm.txtShuffleAdd, gpm.lockShuffle, ITEMHELP_TYPE.SHUFFLE),
            ["stars"] = stars?.GetCurrStar(),
            ["score"] = stars == null ? null : Math.Round(stars.score, 2),
            ["idleSeconds"] = Math.Round(gpm.timeAutoSuggest_Shuffle, 2),
            ["hintFired"] = gpm.isShowAutoSuggest_Shuffle,
            ["handOn"] = HandTarget(gpm),
        };
    }

    private static JsonObject Button(QKUIButton b, Text? count, GameObject? add, ButtonItemLockManager? locks, ITEMHELP_TYPE? type = null) => new()
    {
        ["shown"] = b.GameObject.ActiveInHierarchy,
        ["interactable"] = b.Interactable,
        ["count"] = type is ITEMHELP_TYPE t ? GetCount_ItemHelp(t) : null,
        ["badge"] = count == null ? null : (add is { ActiveSelf: true } ? "+" : count.Value),
        ["locked"] = locks?.Lock?.ActiveSelf,
    };

    /// <summary>The button the controller's hand points at, by the nearest button centre.</summary>
    private static string? HandTarget(GamePlayManager gpm)
    {
        var hand = gpm.handGuild;
        var cam = gpm.Runtime.MainCamera;
        if (hand == null || hand.IsDestroyed || cam == null) return null;
        var p = cam.WorldToScreenPoint(hand.Transform.Position);
        string? best = null;
        float bestDist = float.MaxValue;
        foreach (var (name, path) in Buttons)
        {
            var rect = gpm.Runtime.Find(path)?.GetComponent<RectTransform>();
            if (rect == null) continue;
            float d = System.Numerics.Vector2.Distance(rect.ScreenCenter, new System.Numerics.Vector2(p.X, p.Y));
            if (d < bestDist) { bestDist = d; best = name; }
        }
        return best;
    }
}
