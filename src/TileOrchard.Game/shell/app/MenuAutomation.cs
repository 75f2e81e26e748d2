/*
 * Lets a driver operate and inspect the menu scene by text command. Register hooks up press,
 * scroll and menu, and hands the shared target registry small lambdas that look up the live popup
 * instances each time they run, so nothing here holds on to a scene object. A press of a level
 * waits for the list to fill, scrolls, then taps through SceneAutomation, while other names pass
 * to the press handler that was registered before. Scroll and level presses need the level list
 * open already; both menu and scroll describe that list through ListState.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation for the menu scene: its buttons and popups for <c>press</c> and <c>scene</c>,
/// <c>press level:N</c> (scrolls the level list until that cell is in sight, through the list's own
/// scrolling, then taps it), <c>scroll DY</c> (moves the open level list DY units down, up when negative)
/// and <c>menu</c> (what the menu shows).
/// </summary>
public static class MenuAutomation
{
    public const string LEVEL_PREFIX = "level:";

    /// <summary>
    /// Marks the runtimes already registered; the stored object carries no data. The keys are held
    /// weakly, so an entry does not keep a finished runtime alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, object> Registered = new();

    /// <summary>
    /// Runs its body once per runtime. A second pass would take this class's own press as the
    /// earlier one and add the targets again.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        if (Registered.TryGetValue(runtime, out _)) return;
        Registered.Add(runtime, new object());
        var commands = AutomationCommands.Of(runtime);
        // Must be read before the next line replaces press, or the earlier handler could no longer
        // be reached. It stays null when no press was registered yet.
        AutomationHandler? earlier = commands.TryGet("press", out var h) ? h : null;
        commands.Register("press", "press level:N   (scroll the open level list to level N and tap its cell)", (ctx, args) => Press(ctx, args, earlier));
        commands.Register("scroll", "scroll DY   (scroll the open level list DY units down, up when negative)", Scroll);
        commands.Register("menu", "menu   (the menu's level text, coins, controls on screen, and the level list's counter and cells)", Menu);

        var t = SceneAutomation.Targets(runtime);
        t.AddPopup("setting", () => Open(SettingOf()));
        t.AddPopup("levels", () => Open(LevelPopup.instance));
        // The rate popup can belong to either the menu or the play scene, so both owners are
        // asked.
        t.AddPopup("rate", () => Open(MenuManager.instance?.ratePopup) || Open(GamePlayManager.instance?.ratePopup));

        // Called inside each lambda rather than once here, so a button is looked up on the menu
        // alive at that moment and gives null when there is none.
        static MenuManager? M() => MenuManager.instance is { IsDestroyed: false } m ? m : null;
        t.AddButton("setting", () => M()?.btnSetting.GameObject);
        t.AddButton("shop", () => M()?.btnShop.GameObject);
        t.AddButton("spin", () => M()?.btnSpin.GameObject);
        t.AddButton("play", () => M()?.btnPlay.GameObject);
        t.AddButton("levels", () => M()?.btnLevel.GameObject);
        t.AddButton("chest", () => M()?.btnChest.GameObject);
        t.AddButton("removead", () => M()?.btnRemoveAd.GameObject);
        t.AddButton("gift", () => M()?.btnGift.GameObject);
        t.AddButton("party", () => M()?.btnParty.GameObject);
        t.AddButton("coinadd", () => M()?.coinGroup.btnAddCoin.GameObject);

        t.AddButton("sound", () => SettingOf()?.btnSound.GameObject);
        t.AddButton("music", () => SettingOf()?.btnMusic.GameObject);
        t.AddButton("motion", () => SettingOf()?.btnMotion?.GameObject);
        t.AddButton("rate", () => SettingOf()?.btnRate.GameObject);
        t.AddButton("contact", () => SettingOf()?.btnContact?.GameObject);
        t.AddButton("follow", () => SettingOf()?.btnFollow?.GameObject);
        t.AddButton("language", () => SettingOf()?.btnLanguage?.GameObject);
        // Three popups share the name close. Each lambda yields its button only while its own
        // popup is open, so a closed popup does not compete for the name.
        t.AddButton("close", () => OpenOrNull(SettingOf())?.btnClose.GameObject);
        t.AddButton("close", () => OpenOrNull(LevelPopup.instance)?.btnClose.GameObject);
        t.AddButton("close", () => OpenOrNull(RateOf())?.btnClose.GameObject);
        t.AddButton("like", () => OpenOrNull(RateOf())?.btnLike.GameObject);
    }

    private static SettingPopup? SettingOf() => MenuManager.instance is { IsDestroyed: false } m ? m.settingPopup : null;

    private static RatePopup? RateOf() =>
        MenuManager.instance is { IsDestroyed: false } m ? m.ratePopup
        : GamePlayManager.instance is { IsDestroyed: false } g ? g.ratePopup : null;

    /// <summary>
    /// Null, destroyed and inactive popups all count as closed. Only the popup's own active flag is
    /// read, not that of its parents.
    /// </summary>
    private static bool Open(Component? popup) => popup is { IsDestroyed: false } && popup.GameObject.ActiveSelf;

    private static T? OpenOrNull<T>(T? popup) where T : Component => Open(popup) ? popup : null;

    /// <summary>
    /// Gives the live, open level list or throws, so callers need no null check.
    /// </summary>
    private static LevelPopup OpenList()
    {
        if (LevelPopup.instance is { IsDestroyed: false } l && l.IsOpen) return l;
        throw new AutomationException("the level list is not open (press levels first)");
    }

    /// <summary>
    /// Handles only names starting with the level prefix, matched by exact case; the handler
    /// captured at registration gets the untouched arguments for the rest.
    /// </summary>
    private static AutomationResult Press(AutomationContext ctx, AutomationArgs args, AutomationHandler? earlier)
    {
        args.ExpectCount(1, 1, "press NAME");
        var name = args.String(0, "NAME");
        if (!name.StartsWith(LEVEL_PREFIX, StringComparison.Ordinal))
        {
            if (earlier != null) return earlier(ctx, args);
            throw new AutomationException($"press: no button named '{name}'");
        }
        // NumberStyles.None admits digits alone, so level:-1 and level:+5 fail to parse, while
        // level:0 parses and is then refused by the range check.
        if (!int.TryParse(name.AsSpan(LEVEL_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || level < 1 || level > LevelPopup.LEVEL_COUNT)
            throw new AutomationException($"press: '{name}' names no level (level:1 to level:{LevelPopup.LEVEL_COUNT})");
        var list = OpenList();

        // The cells come 0.5 s after the list first opens, and the panel must be up to take the tap.
        bool Filled() => list.Levels.Count > 0 && list.popup.IsVisible && !list.lockGroup.ActiveSelf;
        // The callback runs when the list is filled or when the timeout ends, whichever comes
        // first.
        return AutomationResult.WhenOrAfter(Filled, AutomationContext.FramesIn(SceneAutomation.PRESS_TIMEOUT), () =>
        {
            // Asked again because the callback may have been reached by the timeout, with the list
            // still not ready.
            if (!Filled()) return AutomationResult.Error("press: the level list is not ready");
            // Scrolling comes before the cell lookup, since CellOf may have no cell for a level
            // that is out of sight.
            list.ScrollToLevel(level);
            var cell = list.CellOf(level);
            if (cell == null) return AutomationResult.Error($"press: level {level} did not come into sight");
            if (!cell.IsOpen) return AutomationResult.Error($"press: level {level} is locked");
            // The answer waits for the click animation's length plus two frames, so that the
            // picked level is read after the click has played out.
            var clickSeconds = cell.btnLevel.OnPointerClick_QKUIButtonBehavior.GetTotalDuration();
            return SceneAutomation.Tap(ctx.Runtime, SceneAutomation.Centre(cell.GameObject), AutomationContext.FramesIn(clickSeconds) + 2, () => new JsonObject
            {
                ["pressed"] = name,
                ["picked"] = list.infoLevelSelect?.level,
            });
        });
    }

    /// <summary>
    /// Answers one frame after the scroll, so the reported state is read once the list has had a
    /// frame to follow the move.
    /// </summary>
    private static AutomationResult Scroll(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(1, 1, "scroll DY");
        float dy = (float)args.Number(0, "DY");
        var list = OpenList();
        list.ScrollBy(dy);
        return AutomationResult.AfterFrames(1, () => AutomationResult.Done(ListState(list)));
    }

    /// <summary>
    /// Shared by scroll and menu. With no visible levels, firstVisible and lastVisible stay null
    /// and the array is empty.
    /// </summary>
    private static JsonObject ListState(LevelPopup list)
    {
        var visible = new JsonArray();
        int? first = null, last = null;
        foreach (var level in list.VisibleLevels)
        {
            visible.Add((JsonNode)level);
            // Assigned on the first pass only, while last is overwritten each time: levels 5, 6, 7
            // give first 5 and last 7.
            first ??= level;
            last = level;
        }
        return new JsonObject
        {
            ["firstVisible"] = first,
            ["lastVisible"] = last,
            ["counter"] = list.txtCounStar.Value,
            ["scrollY"] = list.Scroll.Content?.AnchoredPosition.Y,
            ["cellsCreated"] = list.grid.CreatedCells,
            ["visible"] = visible,
        };
    }

    private static AutomationResult Menu(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "menu");
        if (MenuManager.instance is not { IsDestroyed: false } m) throw new AutomationException("menu: the menu scene is not running");
        var shown = new JsonArray();
        // Button names are shared between screens, so a button counts only if its parent chain
        // leads to this very menu; one found on another screen is left out.
        foreach (var name in new[] { "setting", "shop", "spin", "chest", "removead", "gift", "party", "levels", "play" })
            if (SceneAutomation.Targets(ctx.Runtime).ButtonOnScreen(name) is { } go && go.GetComponentInParent<MenuManager>() == m) shown.Add((JsonNode)name);
        var result = new JsonObject
        {
            ["txtLevel"] = m.txtLevel.Value,
            ["coins"] = m.coinGroup.txtCoin.Value,
            ["buttons"] = shown,
            ["leaving"] = m.IsLeaving,
            ["hackMode"] = Config.isHackMode,
        };
        // The levels key is present only while the list is open, so its absence tells a caller
        // that the list is closed.
        if (LevelPopup.instance is { IsDestroyed: false, IsOpen: true } l) result["levels"] = ListState(l);
        return AutomationResult.Done(result);
    }
}
