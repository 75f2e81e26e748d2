/*
 * Checks the order in which the runtime's render system draws sprites, text and custom
 * renderables, and how it batches, counts and isolates them. A test builds a scene on a
 * HeadlessHost, mostly through AddSprite, and calls Render. It then compares GetDrawOrder with the
 * expected list, or looks at the calls a RecordingRenderer kept and at the system's counters.
 * Render comes before these reads, since they report on the frame last drawn. Two small private
 * renderables, Spawner and Throwing, cover a Draw that changes the registry and one that fails.
 */
using System.Numerics;
using static TileOrchard.Engine.Tests.Rendering.RenderTestKit;

namespace TileOrchard.Engine.Tests.Rendering;

public class RenderOrderTests
{
    // Each row: two sprites, A registered before B; which one is drawn first.
    [Theory]
    [InlineData("Default", 0, 0f, "Default", 0, 0f, "A")]   // all equal: registration order
    [InlineData("Floor2", 0, 0f, "Floor1", 0, 0f, "B")]     // lower layer first
    [InlineData("Floor1", 900, 0f, "Floor2", -900, 0f, "A")] // layer beats order
    [InlineData("Floor1", 5, 0f, "Floor1", 4, 0f, "B")]     // lower order first
    [InlineData("Move", 10, 800f, "Move", 20, -800f, "A")]  // order beats depth
    [InlineData("Move", 10, 1f, "Move", 10, 2f, "B")]       // same order: farther (larger z) first
    [InlineData("Move", 10, 2f, "Move", 10, 1f, "A")]
    [InlineData("Popup", 0, 0f, "Background", 0, 0f, "B")]
    public void Sorts_by_layer_then_order_then_depth_then_registration(string layerA, int orderA, float zA, string layerB, int orderB, float zB, string first)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var a = AddSprite(rt, "A", Sprite(new(0.5f, 0.5f)), layerA, orderA, zA);
        var b = AddSprite(rt, "B", Sprite(new(0.5f, 0.5f)), layerB, orderB, zB);
        host.Frame();
        rt.Render(host.Renderer);

        var order = new List<IRenderable>();
        rt.Rendering.GetDrawOrder(order);
        Assert.Equal(first == "A" ? new IRenderable[] { a, b } : new IRenderable[] { b, a }, order);
    }

    [Fact]
    public void Order_follows_changes_and_keeps_first_registration_across_re_enable()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var s = Sprite(new(0.5f, 0.5f));
        var a = AddSprite(rt, "a", s);
        var b = AddSprite(rt, "b", s);
        var c = AddSprite(rt, "c", s);
        var hidden = AddSprite(rt, "hidden", s);
        // Zero alpha keeps this sprite out of the draw order, so four sprites give a VisibleCount
        // of 3.
        hidden.Color = Color.White.WithAlpha(0);
        var order = new List<IRenderable>();

        rt.Render(host.Renderer);
        rt.Rendering.GetDrawOrder(order);
        Assert.Equal(new IRenderable[] { a, b, c }, order);
        Assert.Equal(3, rt.Rendering.VisibleCount);

        // A tile lifted into the hover layer jumps over its floor, and comes back to its old place.
        a.SortingLayerName = "Hover";
        rt.Render(host.Renderer);
        // The same list is passed again, so the exact comparison also requires GetDrawOrder to
        // replace the old contents rather than append to them.
        rt.Rendering.GetDrawOrder(order);
        Assert.Equal(new IRenderable[] { b, c, a }, order);

        // Back in the Default layer the sort keys are equal again, so from here on registration
        // alone decides where a stands.
        a.SortingLayerName = "Default";
        a.GameObject.SetActive(false);
        rt.Render(host.Renderer);
        rt.Rendering.GetDrawOrder(order);
        Assert.Equal(new IRenderable[] { b, c }, order);
        // Being inactive takes a out of the registry, so its return to the front below shows that
        // its first place is remembered; a fresh place would give b, c, a.
        Assert.False(rt.Rendering.IsRegistered(a));

        a.GameObject.SetActive(true);
        rt.Render(host.Renderer);
        rt.Rendering.GetDrawOrder(order);
        Assert.Equal(new IRenderable[] { a, b, c }, order);

        rt.Destroy(b.GameObject);
        // A frame runs between Destroy and Render, so the test makes no claim about b before that
        // frame.
        host.Frame();
        rt.Render(host.Renderer);
        rt.Rendering.GetDrawOrder(order);
        Assert.Equal(new IRenderable[] { a, c }, order);
    }

    [Fact]
    public void Many_sprites_in_random_registration_sort_the_same_as_a_full_sort()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        // The fixed seed builds the same scene on each run, so a failure can be repeated.
        var rnd = new Random(3);
        var all = new List<(SpriteRenderer R, int Seq)>();
        for (int i = 0; i < 300; i++)
        {
            // Next excludes its upper bound, so 3 layers, 5 orders and 3 depths make 45 possible
            // keys. With 300 sprites at least one key is shared by seven or more, which puts the
            // registration tie-break to use.
            var sr = AddSprite(rt, $"t{i}", Sprite(new(0.5f, 0.5f)), $"Floor{rnd.Next(1, 4)}", rnd.Next(0, 5), rnd.Next(0, 3));
            all.Add((sr, i));
        }
        rt.Render(host.Renderer);

        // The reference reads its keys back from the renderers, so it tests the sorting and not
        // how a name or position becomes a key. Seq settles the ties.
        var expected = all.OrderBy(x => x.R.SortingLayerId).ThenBy(x => x.R.SortingOrder)
            .ThenByDescending(x => x.R.SortDepth).ThenBy(x => x.Seq).Select(x => (IRenderable)x.R).ToList();
        var order = new List<IRenderable>();
        rt.Rendering.GetDrawOrder(order);
        Assert.Equal(expected, order);
    }

    [Fact]
    public void Clears_with_the_camera_colour_and_merges_neighbours_on_one_texture()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var cam = rt.CreateObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
        var page1 = Sprite(new(0.5f, 0.5f), textureId: 11);
        var page2 = Sprite(new(0.5f, 0.5f), textureId: 12);
        AddSprite(rt, "a", page1, order: 0);
        AddSprite(rt, "b", page1, order: 1);
        AddSprite(rt, "c", page2, order: 2);
        var label = rt.CreateObject("label").AddComponent<WorldText>();
        label.Text = "+30";
        label.SortingOrder = 3;
        AddSprite(rt, "d", page2, order: 4);

        var r = new RecordingRenderer();
        rt.Render(r);

        Assert.Equal(cam.BackgroundColor, r.ClearedWith);
        // a and b share texture 11 and merge into 2 x 6 = 12 vertices. The label sorts between c
        // and d, so those two stay separate although both use texture 12; merging them would put
        // one on the wrong side of the text.
        Assert.Equal(new[] { ("tri", 11, 12), ("tri", 12, 6), ("text", 0, 0), ("tri", 12, 6) },
            r.Calls.Select(c => (c.Kind, c.Texture.Id, c.Vertices.Length)));
        Assert.Equal(5, rt.Rendering.VisibleCount);
        Assert.Equal(4, rt.Rendering.DrawCalls);
        // 12 + 6 + 6 = 24 vertices make 8 triangles; the text counts as a draw call but adds no
        // triangles.
        Assert.Equal(8, rt.Rendering.Triangles);
    }

    [Fact]
    public void A_renderable_that_throws_is_reported_and_the_rest_still_draw()
    {
        var host = new HeadlessHost { ThrowOnException = false };
        var rt = host.Runtime;
        // Order 0 puts the failing renderable ahead of the sprite at order 1, so the one recorded
        // call shows that drawing went on after the exception.
        rt.Rendering.Register(new Throwing());
        AddSprite(rt, "after", Sprite(new(0.5f, 0.5f)), order: 1);
        var r = new RecordingRenderer();
        rt.Render(r);
        Assert.Single(rt.Exceptions);
        Assert.Single(r.Calls);
    }

    [Fact]
    public void Registering_from_inside_a_draw_takes_effect_next_frame()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var late = new Spawner(rt);
        rt.Rendering.Register(late);
        var r = new RecordingRenderer();

        rt.Render(r);
        // The sprite added during this draw is already registered but was not part of the frame,
        // hence 1 visible against 2 registered.
        Assert.Equal(1, rt.Rendering.VisibleCount);
        Assert.Equal(2, rt.Rendering.RegisteredCount);
        rt.Render(r);
        Assert.Equal(2, rt.Rendering.VisibleCount);
    }

    private sealed class Spawner(EngineRuntime rt) : IRenderable
    {
        public int SortingLayerId => SortingLayers.Default;
        public int SortingOrder => 0;
        public float SortDepth => 0;
        public bool IsVisible => true;
        public void Draw(RenderContext context)
        {
            // The count is 1 only until the sprite is added, so the second render spawns nothing;
            // without the guard each Draw would add another.
            if (rt.Rendering.RegisteredCount == 1) AddSprite(rt, "spawned", Sprite(new(0.5f, 0.5f)));
        }
    }

    private sealed class Throwing : IRenderable
    {
        public int SortingLayerId => SortingLayers.Default;
        public int SortingOrder => 0;
        public float SortDepth => 0;
        public bool IsVisible => true;
        public void Draw(RenderContext context) => throw new InvalidOperationException("broken");
    }
}
