/*
 * Checks particle emitters from the pool to the drawn vertices, on a headless host that also
 * builds render frames. Host makes a runtime with a camera and AddEmitter puts a prepared emitter
 * in it; a test then bursts or sets a rate and runs frames, or calls Step itself and stops time to
 * draw a known state. Results are read from the emitter's places, from Effects and from
 * Rendering.LastFrame. A pool of N places stands in the frame as N quads of six vertices, alive or
 * not, and the vertex checks index by that.
 */
using System.Numerics;
using static TileOrchard.Engine.Tests.Rendering.RenderTestKit;

namespace TileOrchard.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// The ranges for life, speed, spin and size leave something to chance; a test that needs exact
    /// values sets Min and Max equal afterwards. With a parent, the emitter follows that object's
    /// transform and is destroyed along with it.
    /// </summary>
    private static ParticleEmitter AddEmitter(EngineRuntime rt, GameObject? parent = null, int capacity = 48)
    {
        var go = parent?.CreateChild("Burst") ?? rt.CreateObject("Burst");
        var fx = go.AddComponent<ParticleEmitter>();
        fx.Prepare(capacity);
        fx.Sprites = new[] { Sprite(new(0.5f, 0.5f), w: 20, h: 20), Sprite(new(0.5f, 0.5f), w: 10, h: 30) };
        fx.LifetimeMin = 0.4f;
        fx.LifetimeMax = 0.8f;
        fx.SpeedMin = 1f;
        fx.SpeedMax = 3f;
        fx.Gravity = new Vector2(0, -4f);
        fx.SpinMin = -180f;
        fx.SpinMax = 180f;
        fx.EndScale = 0.3f;
        fx.SizeJitter = 0.4f;
        fx.Palette = new[] { new Color(1, 0.3f, 0.2f), new Color(1, 0.9f, 0.2f) };
        return fx;
    }

    /// <summary>
    /// RenderFrames is on because the tests read triangles, vertices and draw counts, which need
    /// frames to be built. The seed makes the particles repeatable.
    /// </summary>
    private static HeadlessHost Host(int? seed = null)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = seed }, width: 400, height: 300) { RenderFrames = true };
        host.Runtime.CreateObject("Camera").AddComponent<Camera>();
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_after_the_first_allocates_nothing_while_it_plays_and_draws(bool growPoolOnDemand)
    {
        var host = Host(seed: 3);
        var fx = AddEmitter(host.Runtime);
        // Two frames and one whole burst run before counting, so that one-time costs such as JIT
        // work and first buffers are already paid.
        host.Frames(2);
        fx.Burst(30, new Vector2(0.5f, 0), Color.White);
        // The longest life is 0.8 s, about 48 frames, so 60 frames empty the pool.
        host.Frames(60);
        Assert.Equal(0, fx.AliveCount);

        // The counter covers the current thread only, which keeps tests running in parallel out of
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A pool grown when a burst comes (the control) allocates; the prepared one does not.
        if (growPoolOnDemand) fx.Prepare(fx.Capacity + 8);
        fx.Burst(30, new Vector2(-0.5f, 0.2f), new Color(0.5f, 1, 0.5f));
        for (int i = 0; i < 60; i++) host.Frame();
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, fx.AliveCount);
        if (growPoolOnDemand) Assert.True(spent > 0, "growing the pool shows up in the measurement");
        else Assert.Equal(0, spent);
    }

    [Fact]
    public void Particles_are_drawn_as_quads_while_alive_and_end_with_their_owner()
    {
        var host = Host(seed: 5);
        var rt = host.Runtime;
        var owner = rt.CreateObject("Board");
        var fx = AddEmitter(rt, owner, capacity: 16);
        host.Frame();
        Assert.Equal(12, fx.Burst(12, Vector2.Zero, Color.White));
        host.Frame();

        Assert.Equal(12, fx.AliveCount);
        Assert.True(rt.Rendering.IsRegistered(fx));
        Assert.Contains(fx, rt.Effects.Emitters);
        Assert.Equal(12, rt.Effects.ParticlesAlive);
        // The whole pool goes as one call; the places without a particle are empty quads.
        Assert.Equal(16 * 2, rt.Rendering.Triangles);

        // Only the parent is destroyed; the emitter must go with it. Destruction lands at the end
        // of a frame, so one has to run before the checks.
        rt.Destroy(owner);
        host.Frame();

        Assert.Equal(0, fx.AliveCount);
        Assert.False(rt.Rendering.IsRegistered(fx));
        Assert.Empty(rt.Effects.Emitters);
        Assert.Equal(0, rt.Rendering.Triangles);
    }

    [Fact]
    public void The_emitters_call_keeps_its_place_as_particles_come_and_go_and_an_emitter_at_rest_is_not_drawn_again()
    {
        var host = Host(seed: 7);
        var rt = host.Runtime;
        var fx = AddEmitter(rt, capacity: 16);
        host.Frames(2);
        Assert.Equal(0, rt.Rendering.DrawnCount);
        // Taken while the pool is still empty: the emitter's call is already in this count, which
        // is why it can stay equal through the burst.
        int calls = rt.Rendering.LastFrame.CommandCount;

        fx.Burst(10, Vector2.Zero, Color.White);
        int drawnWhileAlive = 0;
        for (int f = 0; f < 70; f++)
        {
            host.Frame();
            var frame = rt.Rendering.LastFrame;
            // Born, moving and ended particles all stand in the same call: the frame keeps its shape.
            Assert.True(frame.SameShape, $"frame {f}");
            Assert.Equal(calls, frame.CommandCount);
            Assert.True(frame[calls - 1].Loose);
            drawnWhileAlive += rt.Rendering.DrawnCount;
        }
        Assert.Equal(0, fx.AliveCount);
        // Lives end after about 48 of the 70 frames, so the sum must stay below one redraw per
        // frame. The lower bound shows that moving particles were redrawn at all.
        Assert.InRange(drawnWhileAlive, 2, 69);
        host.Frame();
        Assert.Equal(0, rt.Rendering.DrawnCount);
    }

    [Fact]
    public void A_full_pool_emits_what_fits_and_a_rate_emits_over_time()
    {
        var host = Host(seed: 1);
        var fx = AddEmitter(host.Runtime, capacity: 10);
        fx.LifetimeMin = fx.LifetimeMax = 5f;
        // Asks for 25 with 10 places: the return value is the number actually placed, and the
        // surplus is dropped, not queued. The next burst finds no free place and returns 0.
        Assert.Equal(10, fx.Burst(25, Vector2.Zero, Color.White));
        Assert.Equal(0, fx.Burst(1, Vector2.Zero, Color.White));

        var steady = AddEmitter(host.Runtime, capacity: 100);
        // A life of 10 s outlasts the one second run, so the living are all that were emitted: 20
        // per second for 1 s, with one either way for rounding.
        steady.LifetimeMin = steady.LifetimeMax = 10f;
        steady.Rate = 20f;
        steady.Emitting = true;
        host.Step(1.0);
        Assert.InRange(steady.AliveCount, 19, 21);
    }

    /// <summary>
    /// Gives the state of the first emitter's living particles in pool order, ten frames after the
    /// burst. A second emitter bursts alongside, so the repeat has to hold with two of them at work
    /// in one runtime.
    /// </summary>
    private static List<(Vector2 Position, float Rotation, Color Tint)> Run(int seed)
    {
        var host = Host(seed);
        var fx = AddEmitter(host.Runtime);
        var other = AddEmitter(host.Runtime);
        host.Frame();
        fx.Burst(20, Vector2.Zero, Color.White);
        other.Burst(20, Vector2.Zero, Color.White);
        host.Frames(10);
        var seen = new List<(Vector2, float, Color)>();
        // Ten frames are about 0.17 s and the shortest life is 0.4 s, so the filter skips just the
        // 28 places the burst left unused.
        for (int i = 0; i < fx.Capacity; i++)
            if (fx[i].Alive) seen.Add((fx[i].Position, fx[i].Rotation, fx[i].Tint));
        return seen;
    }

    [Fact]
    public void A_seeded_run_gives_the_same_particles_twice_and_another_seed_other_ones()
    {
        var first = Run(42);
        // Two empty lists would be equal too, so the comparison below needs this first.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
    }

    [Fact]
    public void Effects_draw_nothing_from_the_games_shared_generator()
    {
        var a = Host(seed: 9);
        var b = Host(seed: 9);
        var fx = AddEmitter(b.Runtime);
        b.Frame();
        fx.Burst(20, Vector2.Zero, Color.White);
        b.Frames(3);
        // Both runtimes share a seed, but only b had an emitter burst. A single draw by the effect
        // from Runtime.Random would put b one value ahead and split the two.
        Assert.Equal(a.Runtime.Random.Value, b.Runtime.Random.Value);
    }

    [Fact]
    public void A_turned_and_scaled_particle_is_the_sprites_quad_and_its_place_empties_when_it_ends()
    {
        var host = Host(seed: 4);
        var rt = host.Runtime;
        var owner = rt.CreateObject("Board");
        owner.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        owner.Transform.LocalRotation = 20f;
        var fx = AddEmitter(rt, owner, capacity: 3);
        fx.LifetimeMin = fx.LifetimeMax = 0.5f;
        fx.SpeedMin = fx.SpeedMax = 2f;
        fx.SpinMin = fx.SpinMax = 90f;
        fx.StartScale = 2f;
        fx.EndScale = 0.5f;
        fx.SizeJitter = 0.4f;
        // Two of three places are filled, so the loop below meets both a living particle and an
        // empty place.
        Assert.Equal(2, fx.Burst(2, new Vector2(0.5f, -0.25f), Color.White));
        // Moves the emitter by hand: 0.1 s of a 0.5 s life is a life fraction of 0.2, which gives
        // a scale of 2 - 1.5 * 0.2 = 1.7 before the particle's own size.
        fx.Step(0.1f);
        rt.Time.TimeScale = 0f; // the frame draws them where they are
        host.Frame();

        var drawn = rt.Rendering.LastFrame.Vertices;
        // The emitter's object is the owner's only child, so its world matrix carries the owner's
        // scale of 1.5 and turn of 20 degrees.
        var m = owner.Transform.Children[0].WorldMatrix * rt.MainCamera!.WorldToScreenMatrix;
        var expected = new Vertex[6];
        for (int i = 0; i < 3; i++)
        {
            ref readonly var p = ref fx[i];
            if (!p.Alive) { Assert.All(drawn.Slice(i * 6, 6).ToArray(), v => Assert.Equal(default, v)); continue; }
            float scale = (2f - 1.5f * p.LifeFraction) * p.Size;
            // Matrix3x2 works on row vectors, so the leftmost factor applies first: scale, turn
            // about the particle's own centre, move to its position, then world and screen.
            // Another order would swing the quad around the emitter.
            var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * m;
            SpriteMesh.WriteSimple(expected, fx.Sprites[p.SpriteIndex], local, Color.Lerp(fx.StartColor, fx.EndColor, p.LifeFraction) * p.Tint);
            for (int k = 0; k < 6; k++)
            {
                // Positions are compared to three decimals because the matrices may be multiplied
                // in another order; texture coordinates and colours must match exactly.
                Assert.Equal(expected[k].Position.X, drawn[i * 6 + k].Position.X, 3);
                Assert.Equal(expected[k].Position.Y, drawn[i * 6 + k].Position.Y, 3);
                Assert.Equal(expected[k].UV, drawn[i * 6 + k].UV);
                Assert.Equal(expected[k].Color, drawn[i * 6 + k].Color);
            }
        }

        rt.Time.TimeScale = 1f;
        // 0.1 s plus 1 s is well past the 0.5 s life, so both particles end and all 3 * 6 = 18
        // vertices must be back at default.
        fx.Step(1f);
        host.Frame();
        Assert.All(rt.Rendering.LastFrame.Vertices.Slice(0, 18).ToArray(), v => Assert.Equal(default, v));
    }

    [Fact]
    public void Sprites_of_another_page_are_left_out_and_a_particle_fades_in_then_to_its_end_colour()
    {
        var host = Host(seed: 2);
        var fx = AddEmitter(host.Runtime, capacity: 1);
        // Setting the array filters it: the sprite on texture 8 is dropped, and reading Sprites
        // back gives two entries, not three.
        fx.Sprites = new[] { Sprite(new(0.5f, 0.5f)), Sprite(new(0.5f, 0.5f), textureId: 8), Sprite(new(0.5f, 0.5f), w: 40) };
        Assert.Equal(2, fx.Sprites.Length);
        Assert.All(fx.Sprites, s => Assert.Equal(7, s.Texture.Id));

        // With no palette, speed or gravity, only the start and end colours and the fade decide
        // the vertex colour.
        fx.Palette = Array.Empty<Color>();
        fx.LifetimeMin = fx.LifetimeMax = 1f;
        fx.SpeedMin = fx.SpeedMax = 0f;
        fx.Gravity = Vector2.Zero;
        fx.StartColor = new Color(1, 0, 0, 1);
        fx.EndColor = new Color(0, 0, 1, 0);
        fx.FadeIn = 0.2f;
        fx.Burst(1, new Vector2(0.5f, 0), Color.White);
        fx.Step(0.1f);
        host.Runtime.Time.TimeScale = 0f; // the frame draws it where it is
        host.Frame();
        var v = host.Runtime.Rendering.LastFrame.Vertices[0];
        // A tenth into its life: half faded in (0.1 of 0.2), nine tenths red.
        Assert.Equal(0.9f, v.Color.R, 3);
        // Alpha runs from 1 to 0, so 0.9 of it is left, times the half from fading in: 0.45. Red
        // stays at 0.9 above, so the colour is not multiplied by alpha.
        Assert.Equal(0.45f, v.Color.A, 2);
    }

    [Fact]
    public void Reduced_motion_ends_what_is_alive_and_lets_no_emitter_emit_until_it_is_off()
    {
        var host = Host(seed: 5);
        var burst = AddEmitter(host.Runtime);
        var steady = AddEmitter(host.Runtime);
        steady.Rate = 40f;
        steady.Emitting = true;
        host.Frames(2);
        burst.Burst(20, Vector2.Zero, Color.White);
        // Ten frames stay under the shortest life of 0.4 s, so the burst is still alive when
        // motion is reduced.
        host.Frames(10);
        Assert.True(burst.AliveCount > 0 && steady.AliveCount > 0);

        host.Runtime.Effects.ReduceMotion = true;
        // No frame runs in between: setting the flag itself must clear the particles.
        Assert.Equal(0, host.Runtime.Effects.ParticlesAlive);
        // Emitted is a running total, so a particle that was born and ended at once would still be
        // noticed, where AliveCount would miss it.
        long emitted = burst.Emitted + steady.Emitted;
        Assert.Equal(0, burst.Burst(20, Vector2.Zero, Color.White));
        host.Frames(60);
        Assert.Equal(0, host.Runtime.Effects.ParticlesAlive);
        Assert.Equal(emitted, burst.Emitted + steady.Emitted);
        Assert.Equal(0, host.Runtime.Effects.Playing);

        host.Runtime.Effects.ReduceMotion = false;
        Assert.Equal(20, burst.Burst(20, Vector2.Zero, Color.White));
        host.Frames(10);
        // Nobody set Emitting or Rate again, so both must have survived the pause.
        Assert.True(steady.AliveCount > 0, "the steady rate comes back with motion");
    }
}
