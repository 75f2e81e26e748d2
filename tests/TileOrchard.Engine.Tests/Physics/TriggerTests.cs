using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Physics;

public class TriggerTests
{
    public static TheoryData<string, string[], string[]> SwitchCases => new()
    {
        // How B is switched off, what is heard then, and what is heard when it is switched back on.
        { "object", new[] { "B-A", "A-B" }, new[] { "B+A", "A+B" } },
        { "component", new[] { "B-A", "A-B" }, new[] { "B+A", "A+B" } },
        { "parent", new[] { "B-A", "A-B" }, new[] { "B+A", "A+B" } },
        // A destroyed area's own handlers are gone by the next step; the survivor still hears the leave.
        { "destroy", new[] { "A-B" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void Switching_an_area_off_and_on_tells_both_sides(string how, string[] off, string[] on)
    {
        var w = new TriggerWorld();
        var parent = w.Rt.CreateObject("parent");
        w.Area("A", 0, 0);
        var b = w.Area("B", 0.5f, 0, parent: parent.Transform);
        Assert.Equal(new[] { "A+B", "B+A" }, w.Frame());

        Action<bool> set = how switch
        {
            "object" => v => b.GameObject.SetActive(v),
            "component" => v => b.Enabled = v,
            "parent" => v => parent.SetActive(v),
            _ => v => { if (!v) w.Rt.Destroy(b.GameObject); },
        };
        set(false);
        var heard = w.Frame();
        if (how == "destroy") heard = heard.Concat(w.Frame()).ToArray(); // destruction lands at the end of the frame
        Assert.Equal(off, heard);
        set(true);
        Assert.Equal(on, w.Frame());
        Assert.Empty(w.Frame());
    }

    public static TheoryData<string, string[], bool> SameFrameCases => new()
    {
        // What B does within one frame, what that frame's step delivers, and whether B and A still overlap.
        { "off, on", Array.Empty<string>(), true },
        { "component off, object off, both on", Array.Empty<string>(), true },
        { "away, back", Array.Empty<string>(), true },
        { "off, away, on", new[] { "B-A", "A-B" }, false },
        // Switched back on by its own leave handler: settled in the same step, each event once.
        { "off, on from its leave", new[] { "B-A", "A-B", "B+A", "A+B" }, true },
    };

    [Theory]
    [MemberData(nameof(SameFrameCases))]
    public void Changes_within_one_frame_are_judged_by_where_the_area_ends_up(string changes, string[] heard, bool overlapping)
    {
        var w = new TriggerWorld();
        var a = w.Area("A", 0, 0);
        var b = w.Area("B", 0.5f, 0);
        w.Frame();
        var near = b.Transform.LocalPosition;
        var away = new Vector3(5, 0, 0);
        switch (changes)
        {
            case "off, on": b.GameObject.SetActive(false); b.GameObject.SetActive(true); break;
            case "component off, object off, both on":
                b.Enabled = false; b.GameObject.SetActive(false); b.GameObject.SetActive(true); b.Enabled = true; break;
            case "away, back": b.Transform.LocalPosition = away; b.Transform.LocalPosition = near; break;
            case "off, away, on": b.GameObject.SetActive(false); b.Transform.LocalPosition = away; b.GameObject.SetActive(true); break;
            default:
                b.GetComponent<TriggerLog>()!.OnEvent = (_, enter) => { if (!enter) b.GameObject.SetActive(true); };
                b.GameObject.SetActive(false);
                break;
        }
        Assert.Equal(heard, w.Frame());
        Assert.Empty(w.Frame());
        Assert.Equal(overlapping, a.OverlappingAreas.Contains(b));
        Assert.Equal(overlapping, b.OverlappingAreas.Contains(a));
    }

    [Fact]
    public void An_area_destroyed_from_its_own_enter_hears_each_enter_once_and_its_partners_each_leave_once()
    {
        var w = new TriggerWorld();
        w.Area("A", 0, 0);
        w.Area("B", 0.4f, 0);
        w.Frame();
        var c = w.Area("C", 0.2f, 0);
        c.GetComponent<TriggerLog>()!.OnEvent = (_, enter) => { if (enter) w.Rt.Destroy(c.GameObject); };
        // Destruction waits for the end of the frame, so C still hears the whole step.
        Assert.Equal(new[] { "C+A", "A+C", "C+B", "B+C" }, w.Frame());
        Assert.Equal(new[] { "A-C", "B-C" }, w.Frame());
        Assert.Empty(w.Frame());
    }

    [Fact]
    public void An_area_added_inactive_enters_when_activated()
    {
        var w = new TriggerWorld();
        w.Area("A", 0, 0);
        var b = w.Area("B", 0.2f, 0.2f, active: false);
        Assert.Empty(w.Frame());
        b.GameObject.SetActive(true);
        Assert.Equal(new[] { "B+A", "A+B" }, w.Frame()); // the area that changed hears first
    }

    /// <summary>The cover probe's case: a floor-0 tile under two floor-1 tiles that only touch each other.</summary>
    [Fact]
    public void A_tile_under_two_higher_tiles_counts_two_enters_and_two_leaves()
    {
        var w = new TriggerWorld();
        var lower = Probe(w, "low", 0, 0);
        w.Host.Frame();
        var high1 = Probe(w, "high1", -0.6f, 0.3f);
        var high2 = Probe(w, "high2", 0.6f, 0.3f);
        w.Frame();
        Assert.Equal(new[] { "low+high1", "low+high2" }, w.Log.Where(l => l.StartsWith("low")));
        Assert.DoesNotContain(w.Log, l => l is "high1+high2" or "high2+high1"); // they share an edge only

        high1.SetActive(false);
        Assert.Contains("low-high1", w.Frame());
        Assert.Single(lower.GetComponent<BoxTrigger2D>()!.OverlappingAreas);
        high2.SetActive(false);
        Assert.Contains("low-high2", w.Frame());
        Assert.Empty(lower.GetComponent<BoxTrigger2D>()!.OverlappingAreas);
    }

    private static GameObject Probe(TriggerWorld w, string name, float x, float y)
    {
        // Tile node at its cell, probe on a child a little in front, the way the board lays them out.
        var tile = w.Rt.CreateObject(name + "Tile");
        tile.Transform.LocalPosition = new Vector3(x, y, 800);
        var probe = tile.CreateChild(name);
        probe.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        probe.Tag = "TileCheckCollision";
        probe.AddComponent<BoxTrigger2D>().Size = new Vector2(1.2f, 1.2f);
        probe.AddComponent<TriggerLog>().Lines = w.Log;
        return probe;
    }

    public static TheoryData<string> MoveKinds => new() { "position", "parent", "parent scale", "size", "offset" };

    [Theory]
    [MemberData(nameof(MoveKinds))]
    public void Moving_changes_give_enter_then_leave(string kind)
    {
        var w = new TriggerWorld();
        w.Area("A", 0, 0);
        var holder = w.Rt.CreateObject("holder");
        holder.Transform.LocalPosition = new Vector3(3, 0, 0);
        var b = w.Area("B", 0, 0, parent: holder.Transform);
        Assert.Empty(w.Frame());

        Action<bool> reach = kind switch
        {
            "position" => near => b.Transform.LocalPosition = new Vector3(near ? -2.5f : 0, 0, 0),
            "parent" => near => holder.Transform.LocalPosition = new Vector3(near ? 0.5f : 3, 0, 0),
            "parent scale" => near => holder.Transform.LocalScale = new Vector3(near ? 6 : 1, 1, 1),
            "size" => near => b.Size = new Vector2(near ? 6 : 1, 1),
            _ => near => b.Offset = new Vector2(near ? -2.5f : 0, 0),
        };
        reach(true);
        Assert.Equal(new[] { "B+A", "A+B" }, w.Frame());
        Assert.Empty(w.Frame());
        reach(false);
        Assert.Equal(new[] { "B-A", "A-B" }, w.Frame());
    }

    [Theory]
    [InlineData(1f, 0f, 0f, -0.5f, -0.5f, 1f, 1f)]
    [InlineData(2f, 0f, 0f, -1f, -1f, 2f, 2f)]          // the parent's scale grows the box
    [InlineData(2f, 0.5f, 0f, 0f, -1f, 2f, 2f)]         // the offset is in local units, so it grows too
    [InlineData(-2f, 0.5f, 0.25f, -2f, -1.5f, 2f, 2f)]  // a mirrored parent mirrors the offset, not the size
    public void The_world_box_follows_position_scale_and_offset(float parentScale, float ox, float oy, float x, float y, float wd, float ht)
    {
        var w = new TriggerWorld();
        var parent = w.Rt.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(parentScale, parentScale, 1);
        parent.Transform.LocalRotation = 30; // ignored: the box stays upright
        var a = w.Area("A", 0, 0, parent: parent.Transform);
        a.Offset = new Vector2(ox, oy);
        w.Frame();
        var box = a.WorldBox;
        Assert.Equal(new[] { x, y, wd, ht }, new[] { box.X, box.Y, box.Width, box.Height }, new FloatEq());
        var found = new List<BoxTrigger2D>();
        w.Rt.Physics.OverlapBox(new RectF(x + wd / 2, y + ht / 2, 0.01f, 0.01f), found);
        Assert.Same(a, Assert.Single(found));
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }

    [Theory]
    [InlineData(1f, 0f, false)]      // side by side, sharing an edge
    [InlineData(0f, 1f, false)]      // stacked, sharing an edge
    [InlineData(1f, 1f, false)]      // sharing a corner
    [InlineData(0.999f, 0f, true)]
    [InlineData(0.999f, 0.999f, true)]
    [InlineData(1.001f, 0f, false)]
    public void Overlap_is_strict(float dx, float dy, bool overlaps)
    {
        var w = new TriggerWorld();
        w.Area("A", 0, 0);
        w.Area("B", dx, dy);
        Assert.Equal(overlaps ? 2 : 0, w.Frame().Length);
    }

    [Fact]
    public void Handlers_that_switch_areas_off_during_delivery_leave_every_pair_balanced()
    {
        var w = new TriggerWorld();
        var a = w.Area("A", 0, 0);
        var b = w.Area("B", 0.3f, 0);
        var c = w.Area("C", -0.3f, 0);
        var d = w.Area("D", 0, 0.3f);
        // Whoever hears an enter first pulls C and D off the board, the way a tile take drops its probe.
        foreach (var t in new[] { a, b, c, d })
            t.GetComponent<TriggerLog>()!.OnEvent = (_, enter) =>
            {
                if (!enter) return;
                c.GameObject.SetActive(false);
                w.Rt.Destroy(d.GameObject);
            };
        w.Host.Frames(3);

        Assert.Equal(new[] { "B" }, a.OverlappingAreas.Select(o => o.GameObject.Name));
        Assert.Empty(c.OverlappingAreas);
        // Per ordered pair, enters minus leaves is 1 exactly for the pairs that still overlap
        // (D's own handlers were destroyed with it, so only the others' side of its pairs is counted).
        foreach (var g in w.Log.Where(l => !l.StartsWith('D')).GroupBy(l => l.Replace('+', ' ').Replace('-', ' ')))
        {
            int balance = g.Count(l => l.Contains('+')) - g.Count(l => l.Contains('-'));
            bool live = g.Key is "A B" or "B A";
            Assert.True(balance == (live ? 1 : 0), $"{g.Key}: {string.Join(",", g)}");
        }
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_others()
    {
        var w = new TriggerWorld();
        w.Host.ThrowOnException = false;
        var a = w.Area("A", 0, 0);
        a.GetComponent<TriggerLog>()!.OnEvent = (_, _) => throw new InvalidOperationException("boom");
        w.Area("B", 0.5f, 0);
        Assert.Equal(new[] { "A+B", "B+A" }, w.Frame());
        Assert.Single(w.Rt.Exceptions);
    }
}
