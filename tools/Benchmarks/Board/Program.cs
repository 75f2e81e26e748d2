using System.Diagnostics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

// The largest shipped board on a headless host that draws every frame:
//  1. build: wall time from the level's creation to all its tiles created, and to the start of play;
//  2. idle: Tick+Render per frame with the full board lying still, and bytes allocated per frame;
//  3. takes: the same while tiles fly to the bar, triples pop and tiles below wake up.
// Run in Release: dotnet run -c Release --project tools/Benchmarks/Board
const int Builds = 15;
const int WarmupFrames = 120;
const int IdleFrames = 600;
const int FramesPerTake = 24;
const int Takes = 40;

string levels = Path.Combine(AssetPaths.FindAssetRoot(), "levels");
int largest = 0, largestCells = 0;
for (int n = 1; n <= LevelValidator.LEVEL_COUNT; n++)
{
    int cells = LevelFile.Load(Path.Combine(levels, LevelFile.GetFileName(n))).CountCells();
    if (cells > largestCells) (largest, largestCells) = (n, cells);
}
Console.WriteLine($"largest board: level {largest}, {largestCells} tiles");

using var host = new HeadlessHost(new EngineOptions { Seed = 1 }) { RenderFrames = true };
var rt = host.Runtime;
rt.Log.Enabled = false;
using var game = GameBootstrap.Start(rt, new GameStartOptions { Headless = true });
SetTut_1_Finished(); SetTut_2_Finished(); SetTut_3_Finished(); SetTut_4_Finished();
host.Frames(5);

// ----- 1. build -----
var toTiles = new List<double>();
var toPlay = new List<double>();
var buildFrame = new List<double>();
for (int b = 0; b < Builds; b++)
{
    var old = GameLevelManager.instance;
    SetCurrLevel(largest);
    rt.Scenes.LoadScene(SceneFlow.PLAY);
    // The controller creates the level in its Start, and the level's board builder deals and creates
    // every tile in its own Start within the same frame: that frame is the build.
    Stopwatch watch = new();
    while (GameLevelManager.instance is not { } built || built == old || built.AllTiles.Count < largestCells)
    {
        watch.Restart();
        host.Frame();
    }
    var board = GameLevelManager.instance!;
    toTiles.Add(watch.Elapsed.TotalMilliseconds);
    // Instantiate alone, outside the frame: the level's template with its floors and grids, no tiles yet.
    var probe = Stopwatch.StartNew();
    var bare = rt.Templates.Instantiate(BoardTemplates.LevelPrefix + largest);
    buildFrame.Add(probe.Elapsed.TotalMilliseconds);
    GameLevelManager.instance = board;
    bare?.SetActive(false);
    if (bare != null) rt.Destroy(bare);
    while (GameState.Value != GAME_STATE.PLAYING) host.Frame();
    toPlay.Add(watch.Elapsed.TotalMilliseconds);
    if (old == board) throw new InvalidOperationException("the board was not rebuilt");
}
double Median(List<double> xs) { var s = xs.Order().ToList(); return s[s.Count / 2]; }
Console.WriteLine($"build: the frame that creates the level and its {largestCells} tiles (Instantiate, deal, create, fly-in set-up, draw): {Median(toTiles):F2} ms, median of {Builds}; Instantiate alone {Median(buildFrame):F2} ms");
Console.WriteLine($"build: level created -> play begins ({listStartMoveType.Count} floors, {rt.Time.TimeAsDouble:F0} s game time so far): {Median(toPlay):F2} ms wall for the ~{AutomationContext.FramesIn(listStartMoveType.Count * 0.04 + 1.05)} frames of fly-in");

// ----- 2. idle -----
var glm = GameLevelManager.instance!;
host.Frames(WarmupFrames);
long bytes = GC.GetAllocatedBytesForCurrentThread();
var idle = Stopwatch.StartNew();
host.Frames(IdleFrames);
double idleMs = idle.Elapsed.TotalMilliseconds / IdleFrames;
double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)IdleFrames;
Console.WriteLine($"idle, full board: {idleMs:F3} ms/frame (Tick+Render), {idleBytes:F1} bytes/frame over {IdleFrames} frames; visible {rt.Rendering.VisibleCount}, draw calls {rt.Rendering.DrawCalls}");

// ----- 3. takes -----
ItemTile? Pick()
{
    var inBar = glm.listItemSlots.GroupBy(p => p.itemTile.itemData.itemType).ToDictionary(g => g.Key, g => g.Count());
    var onTop = glm.AllTiles.Where(t => !t.IsDestroyed && t.itemTileState == ITEMTILE_STATE.FLOOR && t.GetTouch_Avaiable())
        .GroupBy(t => t.itemData.itemType).ToDictionary(g => g.Key, g => g.Count());
    ItemTile? best = null;
    int bestScore = -1;
    foreach (var t in glm.AllTiles)
    {
        if (t.IsDestroyed || t.itemTileState != ITEMTILE_STATE.FLOOR || !t.GetTouch_Avaiable()) continue;
        int score = inBar.GetValueOrDefault(t.itemData.itemType) * 1000 + onTop.GetValueOrDefault(t.itemData.itemType) * 10 + t.floorIndex;
        if (score > bestScore) (best, bestScore) = (t, score);
    }
    return best;
}
int taken = 0;
double takeMs = 0, worstMs = 0;
long takeBytes = 0;
for (int i = 0; i < Takes && GameState.Value == GAME_STATE.PLAYING; i++)
{
    var tile = Pick();
    if (tile == null) break;
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    var w = Stopwatch.StartNew();
    tile.SetTouchItemTile();
    for (int f = 0; f < FramesPerTake; f++)
    {
        var fw = Stopwatch.StartNew();
        host.Frame();
        worstMs = Math.Max(worstMs, fw.Elapsed.TotalMilliseconds);
    }
    takeMs += w.Elapsed.TotalMilliseconds;
    takeBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    taken++;
}
int frames = taken * FramesPerTake;
Console.WriteLine($"takes: {taken} takes, {frames} frames: {takeMs / frames:F3} ms/frame (worst frame {worstMs:F3} ms), {takeBytes / (double)frames:F1} bytes/frame, {takeBytes / (double)Math.Max(1, taken):F0} bytes per take");
Console.WriteLine($"state after the takes: {GameState.Value}, {glm.listItemSlots.Count} in the bar, exceptions {rt.Exceptions.Count}");
return rt.Exceptions.Count == 0 ? 0 : 1;
