using System.Diagnostics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

// Cost of the hint search on the largest shipped level, at board and bar states taken from a real play.
// Run: dotnet run -c Release --project tools/Benchmarks/HintSearch [-- calls takes]
// A greedy player takes tiles (finishing what the bar holds first) and every few takes the search is timed:
// AI_Suggest alone over filled maps, and CheckSuggestAvaiable as the idle hint calls it (gather the board,
// group it, search). The log is off while timing, as it is in the game from the first scene on.

int calls = args.Length > 0 ? int.Parse(args[0]) : 200_000;
int maxTakes = args.Length > 1 ? int.Parse(args[1]) : 120;

var host = new HeadlessHost();
var rt = host.Runtime;
Config.Init(rt);
GameBootstrap.Install(rt);

var levels = Path.Combine(rt.AssetRoot, "levels");
int level = Enumerable.Range(1, GameData.MAX_LEVEL)
    .MaxBy(n => LevelFile.Load(LevelFile.GetPath(rt.AssetRoot, n)).CountCells());
GameData.currLevel = level;
rt.Scenes.LoadScene(SceneFlow.PLAY);
if (!host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 10)) throw new InvalidOperationException("play never began");
host.Frames(3);
var board = GameLevelManager.instance!;
Console.WriteLine($"Level {level}: {board.AllTiles.Count} tiles on {board.listFloors.Count} floors; {calls} calls per state");
Console.WriteLine($"{"takes",5} {"board",5} {"bar",3} {"answer",6} {"AI_Suggest",14} {"alloc",8} {"CheckSuggestAvaiable",22} {"alloc",8}");

var all = new List<(double search, double check)>();
int revives = 0;
for (int takes = 0; takes <= maxTakes; takes++)
{
    if (takes % 10 == 0) all.Add(Measure(takes));
    if (TakeGreedily()) continue;
    if (board.listFloors.All(f => f.ChildCount == 0) || GameState.Value != GAME_STATE.PLAYING) break;
    // Stuck: back out as a revive does (bar to the board, shuffle) and play on.
    board.SetUndoAll();
    board.SetShuffle();
    host.Step(0.5);
    revives++;
}
Console.WriteLine($"{revives} revives on the way");
Console.WriteLine($"mean over {all.Count} states: AI_Suggest {all.Average(a => a.search):0.000} us/call, CheckSuggestAvaiable {all.Average(a => a.check):0.00} us/call");

(double, double) Measure(int takes)
{
    rt.Log.Enabled = false;
    board.CheckSuggestAvaiable();
    int answer = board.AI_Suggest().Count;
    double search = Time(() => board.AI_Suggest(), calls, out double searchBytes);
    double check = Time(() => board.CheckSuggestAvaiable(), calls / 10, out double checkBytes);
    rt.Log.Enabled = true;
    int onBoard = board.listFloors.Sum(f => f.ChildCount);
    Console.WriteLine($"{takes,5} {onBoard,5} {board.listItemSlots.Count,3} {answer,6} {search,10:0.000} us {searchBytes,6:0} B {check,18:0.00} us {checkBytes,6:0} B");
    return (search, check);
}

static double Time(Action call, int count, out double bytesPerCall)
{
    for (int i = 0; i < Math.Min(count, 5000); i++) call(); // JIT tiers, list growth
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < count; i++) call();
    sw.Stop();
    bytesPerCall = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    return sw.Elapsed.TotalMilliseconds * 1000 / count;
}

// Takes one uncovered tile: the type the bar already holds most of, then the type with most uncovered tiles.
// Refuses (returns false) rather than fill the bar past five without a triple in sight.
bool TakeGreedily()
{
    var free = board.listFloors.SelectMany(f => f.Children).Select(c => c.GameObject.GetComponent<ItemTile>()!)
        .Where(t => t.GetTouch_Avaiable() && t.itemTileState == ITEMTILE_STATE.FLOOR).ToList();
    if (free.Count == 0) return false;
    int InBar(ITEM_TYPE type) => board.listItemSlots.Count(p => p.itemTile.itemData.itemType == type);
    var pick = free.OrderByDescending(t => InBar(t.itemData.itemType))
        .ThenByDescending(t => free.Count(o => o.itemData.itemType == t.itemData.itemType))
        .First();
    if (board.listItemSlots.Count >= 5 && InBar(pick.itemData.itemType) < 2) return false;
    pick.SetTouchItemTile();
    host.Step(0.5);
    return GameState.Value == GAME_STATE.PLAYING;
}
