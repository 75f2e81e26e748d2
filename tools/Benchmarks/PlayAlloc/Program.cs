using TileOrchard.Engine;
using TileOrchard.Game;
using TileOrchard.Platform.Desktop;
using static TileOrchard.Game.Config;
using static TileOrchard.Game.GameData;

// Bytes the main thread allocates during a minute of play, bursts included: a level with the cash-reward
// layer up lies untouched on a headless host that draws every frame, so the idle hint fires every ten
// seconds or so and the balloon sets off after thirty. Play has begun and one frame has passed before
// the count starts. Run in Release: dotnet run -c Release --project tools/Benchmarks/PlayAlloc [-- LEVEL SECONDS]
int level = args.Length > 0 ? int.Parse(args[0]) : 100;
double seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60;

var data = Directory.CreateTempSubdirectory("tileorchard-alloc-").FullName;
using var host = new HeadlessHost(new EngineOptions { Seed = 1 }) { RenderFrames = true };
var rt = host.Runtime;
rt.Log.Enabled = false;
rt.UseAsR3Default();
using var cash = DesktopCashService.Install(rt, data, true, 1);
CashServiceScreens.Attach(rt, cash, takeOverAds: false);
using var game = GameBootstrap.Start(rt, new GameStartOptions { Headless = true, DataDirectory = data, CashLayer = true });
SetTut_1_Finished(); SetTut_2_Finished(); SetTut_3_Finished(); SetTut_4_Finished(); WithdrawGuidePassed();
host.Frames(5);
SetCurrLevel(level);
rt.Scenes.LoadScene(GamePlayManager.PLAY_SCENE);
if (!host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING && GamePlayManager.instance?.State == LifeState.Started, 30))
    throw new InvalidOperationException("play never began");
host.Frame();
// The headless host records every sound played in a list of its own; emptied now, it keeps the room the
// level's start gave it, so the sounds of the minute are not counted as the game's.
host.Audio.ClearPlayed();

int frames = AutomationContext.FramesIn(seconds);
int hints = 0, balloons = 0;
bool hintUp = false, flying = false;
long hintBytes = 0, balloonBytes = 0;
var probe = new AllocationProbe();
rt.Probe = probe;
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
rt.Probe = null;
long total = probe.Total;
Console.WriteLine($"level {level}, {seconds:0} s of play ({frames} frames, drawn): {total} bytes allocated on the main thread");
Console.WriteLine($"idle hint shown {hints} times ({hintBytes} bytes in the frames it appeared), balloon set off {balloons} times ({balloonBytes} bytes in those frames)");
foreach (var (frame, label, items) in probe.Frames)
{
    Console.WriteLine($"  {frame / 60.0,6:0.00} s (frame {frame}) {label}{items.Sum(x => x.Bytes)} B");
    foreach (var (what, bytes) in items) Console.WriteLine($"      {bytes,6} B  {what}");
}
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
