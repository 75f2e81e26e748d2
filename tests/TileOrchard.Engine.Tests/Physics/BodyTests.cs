/*
 * Checks how a Rigidbody2D moves and bounces, by setting up a small scene in a headless host,
 * running whole frames and comparing the result with hand-computed motion. The first tests use a
 * lone body to pin down pushes, gravity, drag and the Simulated switch. The later ones put the
 * body inside four edges built by Edges, where Bounces components record each collision for the
 * asserts. Expected values depend on one physics step of 1/60 s per frame.
 */
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Physics;

public class BodyTests
{
    private const float Dt = (float)HeadlessHost.FrameSeconds;

    private sealed class Bounces : Component, ICollisionHandler2D
    {
        public readonly List<Collision2D> Seen = new();
        public void OnCollisionEnter2D(Collision2D collision) => Seen.Add(collision);
    }

    private static Rigidbody2D Body(HeadlessHost host, Vector2 at)
    {
        var go = host.Runtime.CreateObject("balloon");
        go.Transform.LocalPosition = new Vector3(at, 0);
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>Four named edges around x in [-5, 5], y in [-8, 8], placed the way the screen edges are.</summary>
    private static Dictionary<string, Bounces> Edges(HeadlessHost host)
    {
        var result = new Dictionary<string, Bounces>();
        void Edge(string name, Vector2 at, Vector2 along)
        {
            var go = host.Runtime.CreateObject(name);
            go.Tag = "Edge";
            go.Transform.LocalPosition = new Vector3(at, 0);
            // Each edge is 40 units long, far more than the box needs, so the edges cross at the
            // corners and leave no gap.
            go.AddComponent<EdgeCollider2D>().SetPoints(-along * 20, along * 20);
            result[name] = go.AddComponent<Bounces>();
        }
        Edge("LeftEdge", new(-5, 0), Vector2.UnitY);
        Edge("RightEdge", new(5, 0), Vector2.UnitY);
        Edge("TopEdge", new(0, 8), Vector2.UnitX);
        Edge("BottomEdge", new(0, -8), Vector2.UnitX);
        return result;
    }

    [Theory]
    [InlineData(ForceMode2D.Impulse, 2f, 4f, 0f, 2f)]       // velocity += impulse / mass
    [InlineData(ForceMode2D.Force, 1f, 60f, 0f, 1f)]        // a plain force acts over one 1/60 s step
    [InlineData(ForceMode2D.Force, 1f, 0f, 1f, -9.81f / 60)] // no push, gravity scale 1
    public void A_one_time_push_sets_the_velocity(ForceMode2D mode, float mass, float push, float gravityScale, float expected)
    {
        var host = new HeadlessHost();
        var b = Body(host, Vector2.Zero);
        b.Mass = mass;
        b.GravityScale = gravityScale;
        b.AddForce(new Vector2(push, 0), mode);
        host.Frame();
        // The push acts along X and gravity along Y, so each row reads the axis its force works
        // on.
        var speed = gravityScale == 0 ? b.Velocity.X : b.Velocity.Y;
        Assert.Equal(expected, speed, 4);
        host.Frame(); // the push is not repeated
        Assert.Equal(expected * (gravityScale == 0 ? 1 : 2), gravityScale == 0 ? b.Velocity.X : b.Velocity.Y, 4);
        var moved = gravityScale == 0 ? b.Transform.Position.X : b.Transform.Position.Y;
        // Velocity changes before position in a step. A push moves the body v * Dt twice, giving
        // 2. Gravity gives v in the first frame and 2v in the second, so the sum is 3.
        Assert.Equal(expected * Dt * (gravityScale == 0 ? 2 : 3), moved, 4);
    }

    [Fact]
    public void Drag_slows_the_body_each_step()
    {
        var host = new HeadlessHost();
        var b = Body(host, Vector2.Zero);
        b.LinearDrag = 6;
        b.Velocity = new Vector2(1, 0);
        host.Frames(2);
        // Each step divides the speed by 1 + drag * Dt = 1 + 6 / 60 = 1.1, so two steps leave 1 /
        // 1.21, about 0.826.
        Assert.Equal(1 / (1.1f * 1.1f), b.Velocity.X, 5);
    }

    [Fact]
    public void An_unsimulated_body_stays_put_and_keeps_its_velocity()
    {
        var host = new HeadlessHost();
        var b = Body(host, new Vector2(1, 1));
        b.Velocity = new Vector2(3, 0);
        b.Simulated = false;
        host.Frames(10);
        Assert.Equal(new Vector3(1, 1, 0), b.Transform.Position);
        b.Simulated = true;
        host.Frame();
        // The velocity of 3 survived the ten idle frames, and one simulated frame adds 3 / 60 =
        // 0.05, with no catching up for the time missed.
        Assert.Equal(1 + 3 * Dt, b.Transform.Position.X, 4);
    }

    [Fact]
    public void Hitting_an_edge_mirrors_the_velocity_and_tells_both_objects()
    {
        var host = new HeadlessHost();
        var edges = Edges(host);
        var b = Body(host, new Vector2(4, 0));
        b.SetCircle(0.5f);
        var own = b.GameObject.AddComponent<Bounces>();
        b.Velocity = new Vector2(3, 4);
        host.Frames(30); // reaches x = 4.5 after 1/6 s

        // Half a second is enough for one hit: contact comes after 10 frames, and the other 20
        // carry the body back to about x = 3.5.
        var hit = Assert.Single(own.Seen);
        Assert.Equal("RightEdge", hit.Other.Name);
        // The normal points from the edge towards the body, and the relative velocity is the one
        // before the bounce. Their dot product is -3 here; a negative value means approach.
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(new Vector2(3, 4), hit.RelativeVelocity);
        Assert.Equal(5f, hit.Point.X, 3);
        Assert.Equal(new Vector2(-3, 4), b.Velocity);
        var edgeSide = Assert.Single(edges["RightEdge"].Seen);
        Assert.Same(b.GameObject, edgeSide.Other);
        Assert.True(b.Transform.Position.X <= 4.5f);
    }

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(900f, 1f)]    // 15 units a frame: wider than the whole box
    [InlineData(9000f, 1f)]
    [InlineData(6f, 0.5f)]
    public void A_bouncing_body_never_leaves_the_box(float speed, float restitution)
    {
        var host = new HeadlessHost();
        var edges = Edges(host);
        foreach (var e in edges.Values) e.GetComponent<EdgeCollider2D>()!.Restitution = restitution;
        var b = Body(host, new Vector2(0, 1));
        // Half sizes are 0.5 and 0.3, so the centre may go no further than 5 - 0.5 = 4.5 in x and
        // 8 - 0.3 = 7.7 in y.
        b.SetBox(new Vector2(1, 0.6f));
        b.Velocity = Vector2.Normalize(new Vector2(3, 4)) * speed;
        for (int i = 0; i < 240; i++)
        {
            host.Frame();
            var p = b.Transform.Position;
            Assert.InRange(p.X, -4.5f - 1e-3f, 4.5f + 1e-3f);
            Assert.InRange(p.Y, -7.7f - 1e-3f, 7.7f + 1e-3f);
        }
        int hits = edges.Values.Sum(e => e.Seen.Count);
        // The speed 5 row just meets this. It moves at (3, 4), meets the right edge after 1.5 s
        // and the top after 1.675 s, and reaches no other edge within the 4 s run.
        Assert.True(hits >= 2, $"{hits} bounces");
        foreach (var c in edges.Values.SelectMany(e => e.Seen))
        {
            // Every bounce was an approach to the edge, never a body already leaving it.
            float before = Vector2.Dot(c.RelativeVelocity, c.Normal);
            Assert.True(before < 0);
        }
        // The tolerance grows with the speed, since rounding error does too: 0.0005 at speed 5 and
        // 0.9 at 9000.
        if (restitution == 1) Assert.Equal(speed, b.Velocity.Length(), speed * 1e-4f);
        else Assert.True(b.Velocity.Length() < speed);
    }
}
