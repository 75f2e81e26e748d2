using TileOrchard.Engine.Interop;
using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

// Bytes the main thread allocates during a minute of play, bursts included: a level with the cash-reward
// layer up lies untouched on a headless host that draws every frame, so the idle hint fires after ten
// seconds, the balloon sets off after thirty and a star goes out. Play has begun and one frame has passed
// before the count starts. The runtime's frame probe puts every byte on the phase and the callback that
// made it, and the frames that allocated are listed. After the minute a scripted part (the pause popup
// opened and closed, the booster offer, tiles taken up to four triples) is measured burst by burst.
// Exits 1 when the untouched minute, the second cleared triple or a tile taken after the first triple
// allocated anything.
// With `popups` first, every popup of the menu and of the play screen is opened twice instead (the menu's level
// list at LEVEL, then scrolled over three chapters), and the run exits 0 only when no second opening allocated a
// byte and every popup opened, got where its case leads and closed (see PopupOpenings).
// Run in Release: dotnet run -c Release --project tools/Benchmarks/PlayAlloc [-- [popups] LEVEL SECONDS]
bool popupsTwice = args is ["popups", ..];
if (popupsTwice) args = args[1..];
int level = args.Length > 0 ? int.Parse(args[0]) : 100;
double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60;

var data = Directory.CreateTempSubdirectory("tileorchard-alloc-").FullName;
using var host = new HeadlessHost(new EngineOptions { Seed = 1 }) { RenderFrames = true };
var rt = host.Runtime;
rt.Log.Enabled = false;
rt.UseAsR3Default();
using var cash = DesktopCashService.Install(rt, data, true, 1);
CashServiceScreens.Attach(rt, cash, takeOverAds: false);
// The cash service is the phone's SDK here; what it allocates is its own, so its calls are put on a line of
// their own (the probe is set further down).
AllocationProbe? probeForCash = null;
var bridge = JavaBridge.Of(rt);
bridge.Install(new Attributed(bridge.Find(DesktopCashService.CLASS_NAME), () => probeForCash));
using var game = GameBootstrap.Start(rt, new GameStartOptions { Headless = true, DataDirectory = data, CashLayer = true });
SetTut_1_Finished(); SetTut_2_Finished(); SetTut_3_Finished(); SetTut_4_Finished(); WithdrawGuidePassed();
host.Frames(5);
if (popupsTwice)
{
    // The menu's level list opens at the level asked for, as it does at the current level.
    SetCurrLevel(level);
    // Start-up hands over to the play screen first; the menu comes after it, as Home leads there.
    rt.Scenes.LoadScene(SceneFlow.PLAY);
    host.WaitUntil(() => GamePlayManager.instance?.State == LifeState.Started, 30);
    host.Step(1);
    rt.Scenes.LoadScene(SceneFlow.MENU);
    if (!host.WaitUntil(() => MenuManager.instance?.State == LifeState.Started, 30)) throw new InvalidOperationException("the menu never started");
    host.Step(2);
}
long secondOpenings = 0;
var faults = new List<string>();
var popupProbe = new AllocationProbe();
// The headless renderer keeps the texts of the frame it draws in a list of its own, grown to the busiest
// frame so far; given room now, its growth is not counted as the game's (as the sounds' list is emptied).
host.Renderer.Texts.Capacity = Math.Max(host.Renderer.Texts.Capacity, 4096);
if (popupsTwice)
{
    Console.WriteLine("popups opened twice on the menu (bytes from the opening's call until it has settled):");
    foreach (var c in PopupOpenings.Menu()) secondOpenings += Twice(c);
}
SetCurrLevel(level);
rt.Scenes.LoadScene(SceneFlow.PLAY);
if (!host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING && GamePlayManager.instance?.State == LifeState.Started, 30))
    throw new InvalidOperationException("play never began");
host.Frame();
// The headless host records every sound played in a list of its own; emptied now, it keeps the room the
// level's start gave it, so the sounds of the minute are not counted as the game's.
host.Audio.ClearPlayed();
if (popupsTwice)
{
    Console.WriteLine("popups opened twice on the play screen:");
    foreach (var c in PopupOpenings.Play()) secondOpenings += Twice(c);
    foreach (var c in PopupOpenings.PlayEnds()) secondOpenings += Twice(c);
    rt.Probe = null;
    try { Directory.Delete(data, true); } catch (IOException) { }
    Console.WriteLine($"second openings: {secondOpenings} B in all");
    foreach (var fault in faults) Console.WriteLine("FAULT " + fault);
    return secondOpenings == 0 && faults.Count == 0 ? 0 : 1;
}

int frames = AutomationContext.FramesIn(seconds);
int hints = 0, balloons = 0;
bool hintUp = false, flying = false;
long hintBytes = 0, balloonBytes = 0;
var probe = new AllocationProbe();
rt.Probe = probe;
probeForCash = probe;
long start = GC.GetAllocatedBytesForCurrentThread();
probe.Reset();
for (int i = 0; i < frames; i++)
{
    probe.Frame = i;
    probe.Label = hintUp ? (flying ? "hint, balloon: " : "hint: ") : flying ? "balloon: " : "";
    long before = probe.Total;
    host.Frame();
    probe.Enter(FramePhase.Outside, null);
    long spent = probe.Total - before;
    bool hint = GamePlayManager.instance?.handGuild != null;
    bool balloon = AttachPlayController.Instance?.balloon is { IsFlying: true };
    if (hint && !hintUp) { hints++; hintBytes += spent; }
    if (balloon && !flying) { balloons++; balloonBytes += spent; }
    hintUp = hint; flying = balloon;
}
long total = probe.Total;
Console.WriteLine($"level {level}, {seconds:0} s of play ({frames} frames, drawn): {total} bytes allocated on the main thread");
Console.WriteLine($"idle hint shown {hints} times ({hintBytes} bytes in the frames it appeared), balloon set off {balloons} times ({balloonBytes} bytes in those frames)");
foreach (var (frame, label, items) in probe.Frames)
{
    Console.WriteLine($"  {frame / 60.0,6:0.00} s (frame {frame}) {label}{items.Sum(x => x.Bytes)} B");
    foreach (var (what, bytes) in items) Console.WriteLine($"      {bytes,6} B  {what}");
}
// The scripted part: what a player does, one burst at a time, each counted from its tap until its
// animations are over (what the host does between frames, such as finding a button, is left out).
Console.WriteLine();
Console.WriteLine("scripted bursts (bytes allocated inside the frames from the tap until it has settled):");
var gpm = GamePlayManager.instance!;
// Whether an incentive popup was up in a frame of the last burst (it may open a moment after the triple).
bool popupShown = false;
var board = GameLevelManager.instance!;
for (int round = 1; round <= 2; round++)
{
    Burst($"pause popup opened ({Nth(round)} time)", () => host.TapUi(PlayHud.PATH_PAUSE), 1.5);
    Burst($"pause popup closed by continue ({Nth(round)} time)", () => host.TapUi(PausePopup2.instance!.btnContinue!.GameObject.Path), 1.5);
}
SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 0);
gpm.SetUpdate_CountItem();
for (int round = 1; round <= 2; round++)
{
    Burst($"booster offer opened, suggest at 0 ({Nth(round)} time)", () => host.TapUi(PlayHud.PATH_SUGGEST), 1.5);
    Burst($"booster offer closed ({Nth(round)} time)", () => host.TapUi(BuyItemPopup.instance!.btnClose.GameObject.Path), 1.5);
}
// Tiles taken until four triples have cleared; the incentive popup a triple opens is closed between takes,
// out of the count. The takes after the first triple are summed: a take that opens an incentive popup, or
// ends the level, is left out of the sum (a popup's first opening builds what later ones play again).
int triples = 0;
long? secondTriple = null;
bool secondPopup = false;
long laterBytes = 0;
int laterTakes = 0;
for (int take = 1; take <= 30 && triples < 4; take++)
{
    if (!CloseIncentivePopup() || GameState.Value != GAME_STATE.PLAYING) break;
    var tile = PickTile();
    if (tile == null) break;
    int inBar = board.listItemSlots.Count;
    bool cleared = false;
    popupShown = false;
    long bytes = Burst($"tile taken ({Nth(take)})", () => TapTile(tile), 1.0, () => (cleared = board.listItemSlots.Count < inBar + 1) ? $" (triple {triples + 1} cleared)" : "");
    bool afterFirst = triples >= 1;
    if (cleared && ++triples == 2) { secondTriple = bytes; secondPopup = popupShown; }
    if (afterFirst && !popupShown && GameState.Value == GAME_STATE.PLAYING) { laterBytes += bytes; laterTakes++; }
}
rt.Probe = null;
try { Directory.Delete(data, true); } catch (IOException) { }
Console.WriteLine();
Console.WriteLine($"level {level}, {seconds:0} s untouched: {total} B");
Console.WriteLine("a triple cleared the second time: " +
    (secondTriple is { } st ? $"{st} B (the desktop cash service's bytes aside)" : "not reached") +
    (secondPopup ? ", an incentive popup shown in it" : ""));
Console.WriteLine($"tiles taken after the first triple: {laterBytes} B in {laterTakes} takes ({Math.Max(0, triples - 1)} more triples)");
// The untouched minute, the second triple and the takes after the first triple are the figures to hold at
// zero; the other bursts are reported, not judged (first openings build what later ones play again, so a
// second triple that shows an incentive popup, as the service's schedule has it on some boards, is not judged).
return total == 0 && (secondTriple == 0 || secondPopup) && laterBytes == 0 ? 0 : 1;

// What the game allocated in the burst, the desktop cash service's bytes aside.
long Burst(string what, Action act, double seconds, Func<string>? note = null)
{
    host.Audio.ClearPlayed();
    probe.Reset();
    act();
    for (int f = Math.Max(1, (int)Math.Round(seconds / HeadlessHost.FrameSeconds)); f > 0; f--)
    {
        host.Frame();
        popupShown |= AttachPlayController.Instance?.inspirePopup is { IsOpen: true };
    }
    probe.Enter(FramePhase.Outside, null);
    var inFrames = probe.Totals.Where(kv => !kv.Key.StartsWith(nameof(FramePhase.Outside), StringComparison.Ordinal))
        .OrderByDescending(kv => kv.Value.Bytes).ToList();
    long service = inFrames.Where(kv => kv.Key.EndsWith(Attributed.Owner, StringComparison.Ordinal)).Sum(kv => kv.Value.Bytes);
    long all = inFrames.Sum(kv => kv.Value.Bytes);
    Console.WriteLine($"  {what}{note?.Invoke()}: {all - service} B" + (service > 0 ? $" (and {service} B in the desktop cash service)" : ""));
    foreach (var (name, sum) in inFrames.Take(5)) Console.WriteLine($"      {sum.Bytes,6} B  {name}");
    if (inFrames.Count > 5) Console.WriteLine($"      {inFrames.Skip(5).Sum(kv => kv.Value.Bytes),6} B  in {inFrames.Count - 5} more");
    return all - service;
}

// Opens the popup, lets it settle, closes it, and opens it again: the bytes of the second opening. A popup
// that did not open, did not get where its case leads or did not close is a fault of the run, not 0 B.
long Twice(PopupOpenings.Case c)
{
    long first = Opening(c);
    Closed(c, "1st");
    long second = Opening(c);
    Closed(c, "2nd");
    Console.WriteLine($"  {c.Name,-20} 1st {first,7} B   2nd {second,7} B");
    foreach (var (name, sum) in popupProbe.Totals.Where(kv => !kv.Key.StartsWith(nameof(FramePhase.Outside), StringComparison.Ordinal))
        .Where(kv => !kv.Key.EndsWith(Attributed.Owner, StringComparison.Ordinal))
        .OrderByDescending(kv => kv.Value.Bytes).Take(second > 0 ? 4 : 0))
        Console.WriteLine($"      {sum.Bytes,6} B  {name}");
    return second;
}

void Closed(PopupOpenings.Case c, string nth)
{
    if (!c.IsOpen()) faults.Add($"{c.Name}: not open at the end of its {nth} opening");
    else if (c.Reached?.Invoke() == false) faults.Add($"{c.Name}: its {nth} opening did not get where it leads");
    if (c.Close is not { } close) return;
    close();
    if (!host.WaitUntil(() => !c.IsOpen(), 5)) faults.Add($"{c.Name}: still open 5 s after its {nth} closing");
    host.Step(0.5);
}

// What the game allocated from the opening's call until it settled, the desktop cash service's bytes aside.
long Opening(PopupOpenings.Case c)
{
    host.Audio.ClearPlayed();
    rt.Probe = popupProbe;
    probeForCash = popupProbe;
    popupProbe.Reset();
    popupProbe.Enter(FramePhase.Update, c.Open);
    c.Open();
    int frames = Math.Max(1, (int)Math.Round(c.OpenSeconds / HeadlessHost.FrameSeconds));
    for (int f = 0; f < frames; f++)
    {
        if (c.EachFrame is { } play)
        {
            popupProbe.Enter(FramePhase.Update, play);
            play(f);
        }
        host.Frame();
    }
    popupProbe.Enter(FramePhase.Outside, null);
    rt.Probe = null;
    probeForCash = null;
    var inFrames = popupProbe.Totals.Where(kv => !kv.Key.StartsWith(nameof(FramePhase.Outside), StringComparison.Ordinal));
    return inFrames.Where(kv => !kv.Key.EndsWith(Attributed.Owner, StringComparison.Ordinal)).Sum(kv => kv.Value.Bytes);
}

static string Nth(int n) => n switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => n + "th" };

// An uncovered tile of the type the bar holds most of, so triples come.
ItemTile? PickTile()
{
    var free = board.AllTiles.Where(t => !t.IsDestroyed && t.GetTouch_Avaiable() && t.itemTileState == ITEMTILE_STATE.FLOOR).ToList();
    int InBar(ITEM_TYPE type) => board.listItemSlots.Count(p => p.itemTile.itemData.itemType == type);
    return free.OrderByDescending(t => InBar(t.itemData.itemType))
        .ThenByDescending(t => free.Count(o => o.itemData.itemType == t.itemData.itemType)).FirstOrDefault();
}

// True once no incentive popup holds play (closed through its close or later button as a player would).
bool CloseIncentivePopup()
{
    var popup = AttachPlayController.Instance?.inspirePopup;
    for (int tries = 0; tries < 3 && popup is { IsOpen: true }; tries++)
    {
        if (!host.WaitUntil(() => popup.btnClose.GameObject.ActiveInHierarchy || popup.LaterBtn.GameObject.ActiveInHierarchy, 5)) return false;
        host.TapUi((popup.btnClose.GameObject.ActiveInHierarchy ? popup.btnClose : popup.LaterBtn).GameObject.Path);
        host.Step(1.5);
    }
    return popup is not { IsOpen: true };
}

void TapTile(ItemTile tile)
{
    var p = rt.MainCamera!.WorldToScreenPoint(tile.Transform.Position);
    host.TapScreen(new System.Numerics.Vector2(p.X, p.Y));
}

/// <summary>The cash service's class with every call put on its own line by the probe.</summary>
sealed class Attributed(JavaClassImplementation inner, Func<AllocationProbe?> probe) : JavaClassImplementation(inner.ClassName)
{
    public const string Owner = "the desktop cash service (the phone's SDK)";

    public override IJavaInstance NewInstance(IReadOnlyList<object?> args)
    {
        var around = Begin();
        try { return inner.NewInstance(args); }
        finally { End(around); }
    }

    public override object? CallStatic(string method, IReadOnlyList<object?> args)
    {
        var around = Begin();
        try { return inner.CallStatic(method, args); }
        finally { End(around); }
    }

    public override object? GetStatic(string field)
    {
        var around = Begin();
        try { return inner.GetStatic(field); }
        finally { End(around); }
    }

    // Only calls on the main thread are the frame's; the service's own thread is not counted anyway.
    private (FramePhase, object?)? Begin() =>
        Environment.CurrentManagedThreadId == MainThread && probe() is { } p ? p.BeginAside(Owner) : null;

    private void End((FramePhase, object?)? around)
    {
        if (around is { } a) probe()!.EndAside(a);
    }

    private static readonly int MainThread = Environment.CurrentManagedThreadId;
}

