/*
 * Connects the text commands of the automation layer to the wheel and chest popups, the menu and
 * the values kept in Config. Registration hands over handlers and small finder lambdas, and these
 * look the popups up again on each call, so it can run before any popup exists. A handler checks
 * its words first, then reads or changes the live objects, and answers with JSON or throws an
 * AutomationException carrying the message. Spin and Clock answer after a wait, the others at
 * once. The only state kept here is the set of runtimes whose targets are registered.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Chest;
using TileOrchard.Game.Progress.Spin;
using TileOrchard.Game.Shell.Menu;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation for the lucky wheel and the star chest: their buttons for <c>press</c> (watch and spincoin
/// on the wheel, claim on the chest, close on both) and popups for <c>scene</c>; <c>spin</c> waits for the
/// wheel to stop and answers the picked position and prize; <c>wheel</c> shows the menu's spin and chest
/// buttons and the open wheel; <c>clock [+S|-S]</c> moves the game's wall clock; <c>chest stars N</c> sets
/// the chest counter and <c>chest open KIND:COUNT ...</c> opens the chest on a given roll.
/// </summary>
public static class WheelAutomation
{
    /// <summary>
    /// Used as a set: only the presence of a key matters, and the value is a dummy. The keys are
    /// held weakly, so an entry here does not keep a finished runtime alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, object> Registered = new();

    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        commands.Register("spin", "spin   (wait for the wheel to stop; the picked position, the prize and the position under the pointer)", Spin);
        commands.Register("wheel", "wheel   (the menu's spin and chest buttons, and the open wheel's labels and buttons)", Wheel);
        commands.Register("clock", "clock [+S|-S]   (move the game's wall clock S seconds on or back; without S, show it)", Clock);
        commands.Register("chest", "chest stars N | chest open KIND:COUNT ...   (set the chest counter / open the chest on that roll)", Chest);
        RegisterTargets(runtime);
    }

    /// <summary>
    /// Can be called without the commands, and again after Register, because a runtime already in
    /// the table returns early. Without that check a second call would throw at Registered.Add and
    /// would otherwise add the popups and buttons twice.
    /// </summary>
    public static void RegisterTargets(EngineRuntime runtime)
    {
        if (Registered.TryGetValue(runtime, out _)) return;
        Registered.Add(runtime, new object());
        var t = SceneAutomation.Targets(runtime);
        t.AddPopup("spin", () => OpenSpin() != null);
        t.AddPopup("chest", () => OpenChest() != null);

        // Each finder yields null while its popup is closed, so a button counts as present only
        // when its popup is open.
        t.AddButton("watch", () => OpenSpin()?.btnWatchAds.GameObject);
        t.AddButton("spincoin", () => OpenSpin()?.btnCoin.GameObject);
        t.AddButton("claim", () => OpenChest()?.btnWatchAds.GameObject);
        // The name close is registered twice, once per popup; with one popup open, only that
        // popup's finder gives an object.
        t.AddButton("close", () => OpenSpin()?.btnClose.GameObject);
        t.AddButton("close", () => OpenChest()?.btnClose.GameObject);
    }

    /// <summary>
    /// Folds three cases into null: no popup was made, it was destroyed, or it exists but is
    /// closed. Callers then need a single null check.
    /// </summary>
    private static SpinPopup? OpenSpin() => SpinPopup.instance is { IsDestroyed: false, IsOpen: true } s ? s : null;

    private static ChestPopup? OpenChest() => ChestPopup.instance is { IsDestroyed: false, IsOpen: true } c ? c : null;

    private static AutomationResult Spin(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "spin");
        // Looks at the instance directly instead of through OpenSpin, so that a scene without a
        // wheel and a closed wheel get different messages.
        var wheel = SpinPopup.instance is { IsDestroyed: false } w ? w : throw new AutomationException("spin: this scene has no wheel");
        if (!wheel.IsOpen) throw new AutomationException("spin: the wheel is not open (press spin first)");
        // A wheel that has not been spun also has isSpin false, hence the check on SpinsStarted.
        // The counts must match too: with 2 started and 1 counted the wait goes on, while with 1
        // and 1 the command answers at once with that earlier spin.
        bool Stopped() => wheel.SpinsStarted > 0 && !wheel.isSpin && wheel.SpinCount == wheel.SpinsStarted;
        // A spin starts when the video's answer arrives or the coins are paid; give it a moment to begin.
        double wait = SpinPopup.SPIN_SECONDS + 1.5;
        // The callback runs either because Stopped came true or because the frames for the wait
        // ran out, so it has to test again which of the two happened.
        return AutomationResult.WhenOrAfter(Stopped, AutomationContext.FramesIn(wait), () =>
        {
            // The scene may have changed during the wait; this comes first so that the result is
            // not read from a destroyed popup.
            if (wheel.IsDestroyed) return AutomationResult.Error("spin: the wheel went away");
            if (!Stopped())
                return AutomationResult.Error(wheel.SpinsStarted == 0
                    ? "spin: the wheel is not turning (press watch and finish the video, or press spincoin)"
                    : "spin: the wheel is still turning");
            var prize = wheel.LastPrize;
            return AutomationResult.Done(new JsonObject
            {
                ["position"] = wheel.indexResult,
                ["prize"] = prize == null ? null : Prize(prize),
                ["underPointer"] = wheel.PositionUnderPointer(),
                ["angle"] = Math.Round(SpinPopup.Normalize(wheel.spinObj.Transform.LocalRotation), 2),
                ["spins"] = wheel.SpinCount,
                ["coins"] = Config.currCoin,
            });
        });
    }

    /// <summary>
    /// The kind is written as its enum name, which RewardOf reads back in any case, so a reported
    /// prize can be retyped as KIND:COUNT.
    /// </summary>
    private static JsonObject Prize(ConfigItemShopData p) => new()
    {
        ["kind"] = p.shopItemType.ToString(),
        ["count"] = p.countItem,
    };

    private static AutomationResult Wheel(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "wheel");
        // The clock, owned and chestStars keys are always present. The keys added below appear
        // only when their object is there, so a reader must allow for a missing key.
        var result = new JsonObject
        {
            ["clock"] = ClockState(),
            ["owned"] = new JsonObject
            {
                ["coin"] = Config.currCoin,
                ["undo"] = Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.UNDO),
                ["suggest"] = Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.SUGGEST),
                ["shuffle"] = Config.GetCount_ItemHelp(Config.ITEMHELP_TYPE.SHUFFLE),
            },
            ["chestStars"] = Config.GetChestCountStar(),
        };
        if (MenuManager.instance is { IsDestroyed: false } m)
        {
            if (m.spinButton is { IsDestroyed: false } sb)
            {
                // The countdown object is switched on and off, so its text is reported only while
                // it is active; otherwise countdown is null and counting is false.
                var cd = sb.countDownTimeGroup;
                result["spinButton"] = new JsonObject
                {
                    ["attention"] = sb.IsAvailable,
                    ["countdown"] = cd.GameObject.ActiveSelf ? cd.timeTxt?.Value : null,
                    ["counting"] = cd.GameObject.ActiveSelf && cd.isStartCountTime,
                    ["interactable"] = sb.buttonSpin.Interactable,
                };
            }
            if (m.starChestButton is { IsDestroyed: false } cb)
            {
                result["chestButton"] = new JsonObject
                {
                    ["text"] = cb.txtChest.Value,
                    ["fill"] = Math.Round(cb.imgChest.FillAmount, 3),
                    ["interactable"] = cb.btnChest.Interactable,
                    ["pulsing"] = cb.IsPulsing,
                };
            }
        }
        if (OpenSpin() is { } s)
        {
            var labels = new JsonArray();
            // The cast selects the JsonArray.Add overload that takes a node; without it the
            // generic Add would be chosen. Labels keep the order of listSpinDatas.
            foreach (var d in s.listSpinDatas) labels.Add((JsonNode)Prize(d));
            result["wheel"] = new JsonObject
            {
                ["labels"] = labels,
                ["watchInteractable"] = s.btnWatchAds.Interactable,
                ["spinning"] = s.isSpin,
                ["angle"] = Math.Round(SpinPopup.Normalize(s.spinObj.Transform.LocalRotation), 2),
            };
        }
        if (OpenChest() is { } c)
        {
            var roll = new JsonArray();
            foreach (var d in c.listDatas) roll.Add((JsonNode)Prize(d));
            result["chest"] = new JsonObject { ["roll"] = roll };
        }
        return AutomationResult.Done(result);
    }

    private static JsonObject ClockState() => new()
    {
        ["offset"] = Config.ClockOffsetSeconds,
        ["timeStamp"] = Config.GetTimeStamp(),
        ["spinLastTime"] = Config.GetSpinLastTime(),
        ["nextFreeSpin"] = Config.GetSpinNextFreeTime(),
    };

    private static AutomationResult Clock(AutomationContext ctx, AutomationArgs args)
    {
        const string usage = "clock [+S|-S]";
        args.ExpectCount(0, 1, usage);
        if (args.Count == 1)
        {
            var word = args[0];
            // The sign is required and is cut off before parsing. NumberStyles.None then admits
            // digits only, so "+", "5", "+-5" and "+ 5" are all refused, as is a number too large
            // for a long.
            if (word.Length < 2 || (word[0] != '+' && word[0] != '-')
                || !long.TryParse(word.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out long by))
                throw new AutomationException("usage: " + usage + "   (whole seconds with a sign, e.g. clock +86400)");
            // Summed wide: a step of any size is an answer, never an overflow.
            Int128 wanted = (Int128)Config.ClockOffsetSeconds + (word[0] == '-' ? -(Int128)by : by);
            // Steps add up, and the limit applies to the total offset, not to the single step:
            // from an offset of 100, "-250" gives -150. Checking before the cast keeps the value
            // within a long, and a refused step leaves the clock as it was.
            if (wanted < -Config.MAX_CLOCK_OFFSET || wanted > Config.MAX_CLOCK_OFFSET)
                throw new AutomationException($"clock: the game's clock moves at most {Config.MAX_CLOCK_OFFSET} seconds (100 years) from the machine's");
            Config.SetClockOffset((long)wanted);
        }
        // One frame, so what watches the clock (the spin button checks it every second) may catch up on the next wait.
        return AutomationResult.AfterFrames(1, () => AutomationResult.Done(ClockState()));
    }

    /// <summary>"coin:73" as a reward.</summary>
    private static ConfigItemShopData RewardOf(string word, string usage)
    {
        var parts = word.Split(':');
        // "coin:73" gives the coin kind and 73. An empty kind already fails TryParse, so
        // parts[0][0] is not reached on an empty string. TryParse also accepts numbers, which is
        // why a leading digit is refused: "0:5" is an error even if 0 is a defined value. Signs
        // fail in the count, but 0 passes.
        if (parts.Length != 2 || !Enum.TryParse<Config.SHOPITEM>(parts[0], ignoreCase: true, out var kind) || !Enum.IsDefined(kind)
            || char.IsDigit(parts[0][0]) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
            throw new AutomationException($"chest: '{word}' is not KIND:COUNT (coin, undo, suggest, shuffle); usage: {usage}");
        return new ConfigItemShopData(kind, count, 0);
    }

    private static AutomationResult Chest(AutomationContext ctx, AutomationArgs args)
    {
        const string usage = "chest stars N | chest open KIND:COUNT ...";
        // At least the subcommand word is needed, since args[0] is read next; each case then
        // applies its own rules to the rest.
        args.ExpectCount(1, int.MaxValue, usage);
        switch (args[0])
        {
            case "stars":
            {
                args.ExpectCount(2, 2, usage);
                int n = args.Integer(1, "N");
                if (n < 0) throw new AutomationException("chest: N must be 0 or more");
                Config.SetChestCountStar(n);
                // The counter is stored even when no menu is up. A live chest button is refreshed
                // by hand here so that it shows the new count.
                if (MenuManager.instance is { IsDestroyed: false, starChestButton: { IsDestroyed: false } b })
                {
                    b.Init_Button();
                    b.SetAnimation();
                }
                return AutomationResult.Done(new JsonObject { ["chestStars"] = Config.GetChestCountStar() });
            }
            case "open":
            {
                // The popup only has to exist; unlike spin, this command does not need it to be
                // open, since it opens it itself.
                var chest = ChestPopup.instance is { IsDestroyed: false } c ? c : throw new AutomationException("chest: this scene has no chest");
                var roll = new List<ConfigItemShopData>();
                // Starts at 1 to skip the word open. The whole roll is parsed before the popup is
                // touched, so one bad word leaves the chest unopened. Repeated kinds stay separate
                // entries, and with no words the roll is empty.
                for (int i = 1; i < args.Count; i++) roll.Add(RewardOf(args[i], usage));
                chest.OpenChestPopup(roll);
                return AutomationResult.Done(new JsonObject { ["opened"] = "chest", ["items"] = roll.Count });
            }
            default:
                throw new AutomationException("usage: " + usage);
        }
    }
}
