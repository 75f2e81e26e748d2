/*
 * Builds a small pile of tiles to check that a covered tile cannot be tapped until those over it
 * are gone. Each tile has a touch area for the finger and a child probe with a trigger of the same
 * size. The probe counts the higher tiles that overlap it and switches the touch area off and on.
 * Taking a tile deactivates its probe, which gives the tiles below the exit they wait for.
 */
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Input;

/// <summary>Touch areas and trigger areas together, the way the board's tiles use them.</summary>
public class CoverFlowTests
{
    private sealed class Tile : Component, ITouchHandler2D
    {
        public int Floor;
        public bool Taken;
        public TouchArea2D Touch = null!;
        public GameObject Probe = null!;

        public void OnTouchUpAsButton(in TouchEvent2D e)
        {
            Taken = true;
            Touch.Enabled = false;
            Probe.SetActive(false);
        }
    }

    private sealed class CoverProbe : Component, ITriggerHandler2D
    {
        public Tile Tile = null!;
        public int Count;

        /// <summary>
        /// The comparison is strict, so tiles on the same floor do not cover each other. A trigger
        /// with this tag must have a CoverProbe on its own object.
        /// </summary>
        private bool Higher(BoxTrigger2D other) =>
            other.Tag == "TileCheckCollision" && other.GameObject.GetComponent<CoverProbe>()!.Tile.Floor > Tile.Floor;

        public void OnTriggerEnter2D(BoxTrigger2D other)
        {
            if (Tile.Taken || !Higher(other)) return;
            Count++;
            Tile.Touch.Enabled = false;
        }

        public void OnTriggerExit2D(BoxTrigger2D other)
        {
            // A taken tile stops counting, so a later exit cannot switch its touch area back on.
            if (Tile.Taken || !Higher(other)) return;
            // The low tile starts at 2: taking the left one leaves 1 and it stays off, taking the
            // right one leaves 0 and it comes on.
            if (--Count <= 0) Tile.Touch.Enabled = true;
        }
    }

    private static Tile MakeTile(TouchWorld w, string name, int floor, float x, float y)
    {
        var go = w.Rt.CreateObject(name);
        // A smaller z is nearer the camera, so floor 1 at 790 lies over floor 0 at 800.
        go.Transform.LocalPosition = new Vector3(x, y, 800 - floor * 10);
        var tile = go.AddComponent<Tile>();
        tile.Floor = floor;
        tile.Touch = go.AddComponent<TouchArea2D>();
        tile.Touch.Size = new Vector2(1.2f, 1.2f);
        tile.Probe = go.CreateChild("probe");
        tile.Probe.Tag = "TileCheckCollision";
        tile.Probe.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        tile.Probe.AddComponent<BoxTrigger2D>().Size = new Vector2(1.2f, 1.2f);
        tile.Probe.AddComponent<CoverProbe>().Tile = tile;
        return tile;
    }

    [Fact]
    public void A_covered_tile_ignores_taps_until_the_tiles_over_it_are_taken()
    {
        var w = new TouchWorld();
        var low = MakeTile(w, "low", 0, 0, 0);
        var left = MakeTile(w, "left", 1, -0.6f, 0.6f);
        var right = MakeTile(w, "right", 1, 0.6f, 0.6f);
        // The triggers meet in this frame, so the low tile is already covered before the first
        // tap.
        w.Host.Frame();

        void Tap(float x, float y) => w.Host.TapScreen(TouchWorld.Px(x, y));
        // The upper tiles reach down only to y = 0, so at y = -0.5 neither can take the press. If
        // the low tile is not taken, its own touch area must be off.
        Tap(0, -0.5f); // a corner of the low tile that nothing lies over
        Assert.False(low.Taken);
        Tap(-0.6f, 0.6f);
        Assert.True(left.Taken);
        Tap(0, -0.5f);
        Assert.False(low.Taken); // still under the right one
        Tap(0.6f, 0.6f);
        Assert.True(right.Taken);
        Tap(0, -0.5f);
        Assert.True(low.Taken);
        Assert.Equal(0, low.Probe.GetComponent<CoverProbe>()!.Count);
    }
}
