using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation commands for the cash-reward layer: <c>sdk events</c> (analytics sent and listener callbacks
/// heard), <c>sdk switch on|off</c> (the remote switch, as the debug menu sets it) and <c>ad complete|fail</c>
/// (ends the ad the service is showing, through its ad control).
/// </summary>
public static class SdkAutomation
{
    public const string AD_CONTROL = "org.tileorchard.desktop.AdControl";
    /// <summary>How many recent analytics events <c>sdk events</c> keeps.</summary>
    public const int KEEP_EVENTS = 200;

    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        commands.Register("sdk", "sdk events | sdk switch on|off   (cash-reward layer: events sent, remote switch)", (_, args) => Sdk(runtime, args));
        commands.Register("ad", "ad complete|fail   (end the ad that is showing)", (_, args) => Ad(runtime, args));
        EventRecorder.Attach(runtime);
        RegisterTargets(runtime);
    }

    /// <summary>The incentive popup and the layer's buttons for <c>scene</c> and <c>press</c>.</summary>
    private static void RegisterTargets(EngineRuntime runtime)
    {
        var t = SceneAutomation.Targets(runtime);
        t.AddPopup("inspire", () => InspirePopup.Instance is { IsDestroyed: false } p && p.IsOpen);

        static GameObject? Pop(Func<InspirePopup, QKUIButton?> pick) => InspirePopup.Instance is { IsDestroyed: false } p ? pick(p)?.GameObject : null;
        static GameObject? Layer(Func<AttachPlayController, QKUIButton?> pick) => AttachPlayController.Instance is { IsDestroyed: false } l ? pick(l)?.GameObject : null;

        t.AddButton("close", () => Pop(p => p.btnClose));
        // The one offer button of whichever variant shows.
        t.AddButton("claim", () => Pop(p => p.RewardBtn));
        t.AddButton("claim", () => Pop(p => p.GiftBtn));
        t.AddButton("claim", () => Pop(p => p.ChestBtn));
        t.AddButton("claim", () => Pop(p => p.FirstCoinsBtn));
        t.AddButton("withdraw", () => Pop(p => p.FirstWithdrawBtn));
        t.AddButton("later", () => Pop(p => p.LaterBtn));
        t.AddButton("head", () => Layer(l => l.Head));
        t.AddButton("gold", () => Layer(l => l.GoldNodeBtn));
        t.AddButton("goldadd", () => Layer(l => l.GoldAddBtn));
        t.AddButton("cash", () => Layer(l => l.CashNodeBtn));
        t.AddButton("cashadd", () => Layer(l => l.CashAddBtn));

        // The cash-out guide over the play screen: its twin gold counter and the counter's plus badge.
        static GameObject? Guide(Func<GamePlayManager, QKUIButton?> pick) => GamePlayManager.instance is { IsDestroyed: false } g ? pick(g)?.GameObject : null;
        t.AddPopup("guide", () => GamePlayManager.instance is { IsDestroyed: false, WithdrawGuide: { IsDestroyed: false, ActiveInHierarchy: true } });
        t.AddButton("guide", () => Guide(g => g.GoldNodeGuideBtn));
        t.AddButton("guideadd", () => Guide(g => g.GoldGuideAddBtn));
    }

    private static AutomationResult Sdk(EngineRuntime runtime, AutomationArgs args)
    {
        args.ExpectCount(1, 2, "sdk events | sdk switch on|off");
        switch (args.String(0, "what"))
        {
            case "events":
                var events = new JsonArray();
                foreach (var e in EventRecorder.Of(runtime)?.Snapshot() ?? []) events.Add((JsonNode)e);
                var callbacks = new JsonArray();
                foreach (var m in AndroidInvoker.Instance.CallBackMsg) callbacks.Add((JsonNode)m);
                var answer = new JsonObject { ["events"] = events, ["callbacks"] = callbacks, ["qzSwitch"] = GameData.QzSwitch.Value };
                if (AttachPlayController.Instance is { } layer)
                {
                    var b = layer.balloon;
                    var p = b.Transform.Position;
                    answer["balloon"] = new JsonObject { ["flying"] = b.IsFlying, ["x"] = Math.Round(p.X, 2), ["y"] = Math.Round(p.Y, 2), ["pending"] = layer.BalloonPending };
                    answer["popup"] = layer.inspirePopup.IsOpen ? layer.inspirePopup.popupType.ToString() : null;
                }
                return AutomationResult.Done(answer);
            case "switch":
                args.ExpectCount(2, 2, "sdk switch on|off");
                bool on = args.String(1, "on|off") switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new AutomationException("usage: sdk switch on|off"),
                };
                GameData.QzSwitch.Value = on;
                // A frame lets the layer's bindings and anything they start settle before the answer.
                return AutomationResult.AfterFrames(1, () => AutomationResult.Done(new JsonObject { ["qzSwitch"] = GameData.QzSwitch.Value }));
            default:
                throw new AutomationException("usage: sdk events | sdk switch on|off");
        }
    }

    private static AutomationResult Ad(EngineRuntime runtime, AutomationArgs args)
    {
        args.ExpectCount(1, 1, "ad complete|fail");
        string how = args.String(0, "complete|fail");
        if (how is not ("complete" or "fail")) throw new AutomationException("usage: ad complete|fail");
        var java = JavaBridge.Of(runtime);
        if (!java.IsInstalled(AD_CONTROL)) return AutomationResult.Error("no ad control: the cash-reward service here shows no ads of its own");
        string? ad;
        try { ad = new JavaClass(java, AD_CONTROL).CallStatic<string?>(how); }
        catch (JavaException e) { return AutomationResult.Error(e.Message); }
        if (ad == null) return AutomationResult.Error("no ad is showing");
        // The service reports the outcome on its next frame and the listener hands it to the main thread after.
        return AutomationResult.AfterFrames(3, () => AutomationResult.Done(new JsonObject { ["ad"] = ad, ["outcome"] = how }));
    }

    /// <summary>
    /// Keeps the last analytics events the game sent, by standing in front of the service's class behind the
    /// Java seam and passing every call on unchanged. Works with the engine log switched off.
    /// </summary>
    private sealed class EventRecorder(JavaClassImplementation inner) : JavaClassImplementation(QZCoinSDK.CLASS_NAME)
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, EventRecorder> s_recorders = new();
        private readonly object _gate = new();
        // Events as they came, the event and its "ext" apart: put together only when someone asks, so an
        // event sent during play costs the recorder nothing once the queue has its size.
        private readonly Queue<(string Evt, string? Ext)> _events = new(KEEP_EVENTS + 1);
        private static readonly object?[] s_getExt = [GameEventEnum.EXT];

        public static void Attach(EngineRuntime runtime)
        {
            var java = JavaBridge.Of(runtime);
            if (!java.IsInstalled(QZCoinSDK.CLASS_NAME)) return;
            var current = java.Find(QZCoinSDK.CLASS_NAME);
            if (current is EventRecorder) return;
            var recorder = new EventRecorder(current);
            java.Install(recorder);
            s_recorders.AddOrUpdate(runtime, recorder);
        }

        public static EventRecorder? Of(EngineRuntime runtime) => s_recorders.TryGetValue(runtime, out var r) ? r : null;

        public string[] Snapshot()
        {
            lock (_gate) return _events.Select(e => e.Ext == null ? e.Evt : e.Evt + ":" + e.Ext).ToArray();
        }

        public override IJavaInstance NewInstance(IReadOnlyList<object?> args) => inner.NewInstance(args);
        public override object? GetStatic(string field) => inner.GetStatic(field);

        public override object? CallStatic(string method, IReadOnlyList<object?> args)
        {
            if (method == "uploadLog" && args.Count == 2 && args[0] is string evt)
            {
                string? ext = null;
                if (args[1] is JavaObject map)
                {
                    // The parameters are the game's own HashMap; read "ext" the way the service would.
                    try { ext = map.Call<string?>("get", s_getExt); } catch (JavaException) { }
                }
                lock (_gate)
                {
                    _events.Enqueue((evt, ext));
                    while (_events.Count > KEEP_EVENTS) _events.Dequeue();
                }
            }
            return inner.CallStatic(method, args);
        }
    }
}
