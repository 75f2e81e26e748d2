using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>Keeps the set of ordered pairs the events describe, and fails on an impossible event.</summary>
    private sealed class PairTracker : Component, ITriggerHandler2D
    {
        public HashSet<(BoxTrigger2D, BoxTrigger2D)> Pairs = null!;
        public BoxTrigger2D Self = null!;

        public void OnTriggerEnter2D(BoxTrigger2D other) => Assert.True(Pairs.Add((Self, other)), $"double enter {Self.GameObject.Name}/{other.GameObject.Name}");
        public void OnTriggerExit2D(BoxTrigger2D other) => Assert.True(Pairs.Remove((Self, other)), $"leave without enter {Self.GameObject.Name}/{other.GameObject.Name}");
    }

    [Theory]
    [InlineData(7, PhysicsWorld.DefaultCellSize, false)]
    [InlineData(8, 0.5f, false)]   // tiny cells: areas span many cells, big ones go to the side list
    [InlineData(9, 40f, false)]    // one cell holds nearly everything
    // Three layers, pairs of them set apart and together again, over a reserved region (cells kept while
    // empty, and filed again when the cell size changes).
    [InlineData(10, PhysicsWorld.DefaultCellSize, true)]
    public void Events_agree_with_brute_force_on_a_random_scene(int seed, float cellSize, bool layered)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Physics.CellSize = cellSize;
        if (layered)
        {
            rt.Physics.IgnoreLayerCollision(0, 1);
            rt.Physics.ReserveArea(new RectF(-6, -7, 12, 14));
        }
        var rnd = new Random(seed);
        var pairs = new HashSet<(BoxTrigger2D, BoxTrigger2D)>();
        var areas = new List<BoxTrigger2D>();
        var groups = Enumerable.Range(0, 10).Select(i => rt.CreateObject("group" + i)).ToArray();
        Vector3 RandomSpot() => new((float)rnd.NextDouble() * 14 - 7, (float)rnd.NextDouble() * 16 - 8, 0);
        for (int i = 0; i < 300; i++)
        {
            var go = rt.CreateObject("a" + i, rnd.Next(3) == 0 ? groups[rnd.Next(groups.Length)].Transform : null);
            go.Transform.LocalPosition = RandomSpot();
            var t = go.AddComponent<BoxTrigger2D>();
            if (layered) t.Layer = rnd.Next(3);
            // Mostly tile-sized, some long strips and a few giants.
            t.Size = i % 50 == 0 ? new Vector2(30, 3) : new Vector2(0.4f + (float)rnd.NextDouble() * 2, 0.4f + (float)rnd.NextDouble() * 2);
            var tracker = go.AddComponent<PairTracker>();
            tracker.Pairs = pairs;
            tracker.Self = t;
            areas.Add(t);
        }

        for (int step = 0; step < 80; step++)
        {
            for (int k = 0; k < 25; k++)
            {
                var t = areas[rnd.Next(areas.Count)];
                if (t.IsDestroyed) continue;
                switch (rnd.Next(10))
                {
                    case < 5: t.Transform.LocalPosition = RandomSpot(); break;
                    case 5: t.GameObject.SetActive(!t.GameObject.ActiveSelf); break;
                    case 6: t.Enabled = !t.Enabled; break;
                    case 7: t.Size = new Vector2(0.2f + (float)rnd.NextDouble() * 3, 0.2f + (float)rnd.NextDouble() * 3); break;
                    case 8: t.Offset = new Vector2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f); break;
                    default:
                        if (layered && rnd.Next(2) == 0) t.Layer = rnd.Next(3);
                        else if (rnd.Next(8) == 0) rt.Destroy(t.GameObject);
                        break;
                }
            }
            if (layered && step == 20) rt.Physics.IgnoreLayerCollision(1, 2);
            if (layered && step == 60) rt.Physics.IgnoreLayerCollision(0, 1, ignore: false);
            var g = groups[rnd.Next(groups.Length)];
            g.Transform.LocalPosition = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, 0);
            g.Transform.LocalScale = new Vector3(0.5f + (float)rnd.NextDouble(), 0.5f + (float)rnd.NextDouble(), 1);
            if (step == 40) rt.Physics.CellSize = cellSize * 1.7f;
            host.Frame();
            host.Frame(); // destruction lands at the end of a frame; the survivors hear it on the next step

            pairs.RemoveWhere(p => p.Item1.IsDestroyed);
            var live = areas.Where(t => t.IsActiveAndEnabled).ToList();
            var expected = new HashSet<(BoxTrigger2D, BoxTrigger2D)>();
            foreach (var x in live)
                foreach (var y in live)
                    if (x != y && StrictOverlap(x.ComputeWorldBox(), y.ComputeWorldBox()) && !rt.Physics.GetIgnoreLayerCollision(x.Layer, y.Layer)) expected.Add((x, y));
            Assert.True(expected.SetEquals(pairs), $"step {step}: expected {expected.Count} pairs, events say {pairs.Count}");
            foreach (var x in live)
                Assert.Equal(expected.Count(p => p.Item1 == x), x.OverlappingAreas.Count);
        }
    }

    // A body flying over a still board on a layer of its own: with the region reserved it files no cell,
    // grows no list and meets no tile; without, the same flight makes cells as it goes.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mover_over_a_reserved_region_allocates_nothing(bool reserve)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var board = new List<BoxTrigger2D>();
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 10; y++)
            {
                var tile = rt.CreateObject($"t{x}_{y}");
                tile.Transform.LocalPosition = new Vector3(1.2f * x, 1.2f * y, 0);
                var area = tile.AddComponent<BoxTrigger2D>();
                area.Size = new Vector2(1.3f, 1.3f);
                board.Add(area);
            }
        var go = rt.CreateObject("mover");
        go.Transform.LocalPosition = new Vector3(-4, -4, 0);
        var mover = go.AddComponent<BoxTrigger2D>();
        mover.Size = new Vector2(1.6f, 2.2f);
        mover.Layer = 1;
        rt.Physics.IgnoreLayerCollision(0, 1);
        host.Frames(2);
        if (reserve) rt.Physics.ReserveArea(new RectF(-6, -6, 22, 26));
        // One step first, so every path has run once before counting.
        go.Transform.LocalPosition += new Vector3(0.2f, 0.25f, 0);
        host.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            go.Transform.LocalPosition += new Vector3(0.2f, 0.25f, 0);
            host.Frame();
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(mover.OverlappingAreas);
        Assert.All(board, t => Assert.DoesNotContain(mover, t.OverlappingAreas));
        if (reserve) Assert.Equal(0, spent);
        else Assert.True(spent > 0, "the flight should have made cells");
    }

    private static bool StrictOverlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_still_board_costs_no_pair_tests_and_a_full_board_never_compares_all_pairs()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var areas = new List<BoxTrigger2D>();
        // 300 tiles on five floors of 6 x 10 cells, each floor shifted by half a tile.
        for (int f = 0; f < 5; f++)
            for (int x = 0; x < 6; x++)
                for (int y = 0; y < 10; y++)
                {
                    var go = rt.CreateObject($"t{f}_{x}_{y}");
                    go.Transform.LocalPosition = new Vector3(1.2f * x + 0.6f * (f % 2), 1.2f * y + 0.6f * (f % 2), 800 - f);
                    go.AddComponent<BoxTrigger2D>().Size = new Vector2(1.2f, 1.2f);
                    areas.Add(go.GetComponent<BoxTrigger2D>()!);
                }
        host.Frame();
        int n = areas.Count;
        Assert.InRange(rt.Physics.PairTestsLastStep, 1, n * (n - 1) / 2 / 4);
        host.Frame();
        Assert.Equal(0, rt.Physics.PairTestsLastStep);

        areas[17].GameObject.SetActive(false);
        host.Frame();
        Assert.InRange(rt.Physics.PairTestsLastStep, 0, 0); // leaving needs no search, only its own list
        areas[17].GameObject.SetActive(true);
        host.Frame();
        Assert.InRange(rt.Physics.PairTestsLastStep, 1, 60);
    }
}
