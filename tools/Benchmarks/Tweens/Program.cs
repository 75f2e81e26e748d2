using System.Diagnostics;
using System.Numerics;
using TileOrchard.Engine;

// Frame cost and per-frame allocation of the tween step with a board's worth of animations running.
// Run: dotnet run -c Release --project tools/Benchmarks/Tweens [-- tweensPerKind frames]
// Every tween loops for ever, so the measured frames are the steady state the game sees mid-level.

int perKind = args.Length > 0 ? int.Parse(args[0]) : 500;
int frames = args.Length > 1 ? int.Parse(args[1]) : 2000;

Measure("engine frame, no tweens", 0, frames);
Measure($"engine frame, {perKind} each of move/scale/rotate/punch/sequence", perKind, frames);
Measure($"engine frame, {perKind * 4} each of move/scale/rotate/punch/sequence", perKind * 4, frames / 2);

static void Measure(string label, int perKind, int frames)
{
    var host = new HeadlessHost();
    var rt = host.Runtime;
    var rng = new Random(7);
    for (int i = 0; i < perKind; i++)
    {
        var t = rt.CreateObject($"tile{i}").Transform;
        t.LocalPosition = new Vector3(rng.NextSingle() * 10, rng.NextSingle() * 10, 800 - i);
        t.LocalMoveTo(new Vector3(rng.NextSingle() * 10, rng.NextSingle() * 10, 0), 0.3f + rng.NextSingle()).SetLoops(-1, LoopType.Yoyo);
        t.ScaleTo(1.1f, 0.1f + rng.NextSingle() * 0.2f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        t.LocalRotateTo(15f, 0.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Incremental);
        t.PunchPosition(new Vector3(0.2f, 0, 0), 0.5f).SetLoops(-1);
        var group = rt.CreateObject($"group{i}", t).Transform;
        float counter = 0;
        rt.Tweens.Sequence()
            .Append(group.ScaleTo(1.1f, 0.1f))
            .Join(group.LocalRotateTo(12f, 0.1f))
            .Insert(0.1f, group.ScaleTo(1f, 0.2f).SetEase(Ease.InQuad))
            .Insert(0.1f, group.LocalRotateTo(0f, 0.2f).SetEase(Ease.InQuad))
            .InsertCallback(0.1f, () => counter++)
            .SetLoops(-1, LoopType.Restart);
    }

    // Warm up: JIT tiers, first captures, list growth.
    host.Frames(300);

    long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    int gcBefore = GC.CollectionCount(0);
    var sw = Stopwatch.StartNew();
    host.Frames(frames);
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    int gcs = GC.CollectionCount(0) - gcBefore;

    double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
    Console.WriteLine($"{label,-70} {usPerFrame,9:0.0} us/frame  {bytes / (double)frames,8:0.0} B/frame  gen0 GCs {gcs}  live {rt.Tweens.ActiveCount}");
}
