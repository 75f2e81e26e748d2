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
    [InlineData(7, PhysicsWorld.DefaultCellSize)]
    [InlineData(8, 0.5f)]   // tiny cells: areas span many cells, big ones go to the side list
    [InlineData(9, 40f)]    // one cell holds nearly everything
    public void Events_agree_with_brute_force_on_a_random_scene(int seed, float cellSize)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Physics.CellSize = cellSize;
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
                    default: if (rnd.Next(8) == 0) rt.Destroy(t.GameObject); break;
                }
            }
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
                    if (x != y && StrictOverlap(x.ComputeWorldBox(), y.ComputeWorldBox())) expected.Add((x, y));
            Assert.True(expected.SetEquals(pairs), $"step {step}: expected {expected.Count} pairs, events say {pairs.Count}");
            foreach (var x in live)
                Assert.Equal(expected.Count(p => p.Item1 == x), x.OverlappingAreas.Count);
        }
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
