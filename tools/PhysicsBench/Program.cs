// Run: dotnet run -c Release --project tools/PhysicsBench
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using TileOrchard.Engine;

// Measures the physics step and touch picking on a board the size of a big level: 300 tiles on five
// floors, each with a touch area and a cover probe. Reports time and managed allocation per operation.

var host = new HeadlessHost();
var rt = host.Runtime;
var cam = rt.CreateObject("camera");
cam.Transform.LocalPosition = new Vector3(3.6f, 6, -10);
cam.AddComponent<Camera>().OrthographicSize = 11.04f;

var probes = new List<BoxTrigger2D>();
var tiles = new List<GameObject>();
int index = 0;
for (int f = 0; f < 5; f++)
    for (int x = 0; x < 6; x++)
        for (int y = 0; y < 10; y++)
        {
            var tile = rt.CreateObject($"tile{f}_{x}_{y}");
            // Odd floors shift by 0.6, half a cell, so their tiles straddle those of the floors
            // next to them. Each tile gets its own depth, from 800 for the first down to 501 for
            // the last.
            tile.Transform.LocalPosition = new Vector3(1.2f * x + 0.6f * (f % 2), 1.2f * y + 0.6f * (f % 2), 800 - index++);
            tile.AddComponent<TouchArea2D>().Size = new Vector2(1.2f, 1.2f);
            var probe = tile.CreateChild("probe");
            probe.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
            var t = probe.AddComponent<BoxTrigger2D>();
            t.Size = new Vector2(1.2f, 1.2f);
            probe.AddComponent<CoverCount>();
            probes.Add(t);
            tiles.Add(tile);
        }

// Binding a delegate once keeps the cost of a reflection call out of the timings. The name is a
// string, so renaming Step fails here at run time, not at compile time.
var step = typeof(PhysicsWorld).GetMethod("Step", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(rt.Physics);
var pairTests = typeof(PhysicsWorld).GetProperty("PairTestsLastStep", BindingFlags.Instance | BindingFlags.NonPublic)!;

host.Frame();
int n = probes.Count;
Console.WriteLine($"board: {n} probes; first step made {pairTests.GetValue(rt.Physics)} exact box tests (all pairs would be {n * (n - 1) / 2})");
host.Frames(120);

Measure("still board, one step", 20000, _ => step());

var flyer = tiles[137];
var home = flyer.Transform.LocalPosition;
Measure("one tile moving, one step", 20000, i =>
{
    // The offset runs from 0 to 1.95 in steps of 0.05 and then jumps back, so the tile has moved
    // before each step.
    flyer.Transform.LocalPosition = home + new Vector3((i % 40) * 0.05f, 0, 0);
    step();
});
flyer.Transform.LocalPosition = home;

var taken = probes[200].GameObject;
Measure("probe off / on (take and undo), one step", 20000, i =>
{
    // Even calls switch the probe off and odd ones on; with an even count each pass ends with it
    // on, so each call is a real change.
    taken.SetActive(i % 2 == 1);
    step();
});
taken.SetActive(true);

var rnd = new Random(1);
// Points are made before the timing starts, from a fixed seed. There are 1024 so that i & 1023
// wraps the index.
var points = Enumerable.Range(0, 1024).Select(_ => new Vector2((float)rnd.NextDouble() * 8 - 0.6f, (float)rnd.NextDouble() * 13 - 0.6f)).ToArray();
Measure("touch pick", 200000, i => rt.Physics.PickTouchArea(points[i & 1023]));

Measure("whole frame, still board (engine loop included)", 20000, _ => host.Frame());

// Runs op over the same indices twice and times only the second pass, so op must tolerate i
// restarting at 0. Only this thread's allocations are counted.
static void Measure(string name, int count, Action<int> op)
{
    for (int i = 0; i < count; i++) op(i); // past tiered JIT warm-up
    GC.Collect();
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < count; i++) op(i);
    sw.Stop();
    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    Console.WriteLine($"{name,-50} {sw.Elapsed.TotalMicroseconds / count,9:0.000} us   {bytes / (double)count,8:0.0} B/op");
}

/// <summary>
/// Count matches the current overlaps only while each enter is paired with one exit.
/// </summary>
sealed class CoverCount : Component, ITriggerHandler2D
{
    public int Count;
    public void OnTriggerEnter2D(BoxTrigger2D other) => Count++;
    public void OnTriggerExit2D(BoxTrigger2D other) => Count--;
}
