/*
 * Checks that rendering from kept pictures gives exactly the calls of rendering from nothing, and
 * that no more is drawn again than a change asks for. Scene builds a small world, Apply makes one
 * named change to it, and Scene.Frame renders it into a RecordingRenderer and flattens the calls
 * to a string, so pictures compare as plain text. The later tests pass the frame to ListBackend
 * and read how a DrawList says it differs from the one before. What is kept lives in the runtime
 * between renders, so each test that renders builds its own Scene, and the order of its renders is
 * part of the test.
 */
using System.Numerics;
using static TileOrchard.Engine.Tests.Rendering.RenderTestKit;

namespace TileOrchard.Engine.Tests.Rendering;

/// <summary>
/// World sprites and texts are drawn once and kept until something they depend on changes. Every case
/// changes one thing and checks that the kept frame is exactly a fresh one, and that the change shows.
/// </summary>
public class KeptPictureTests
{
    /// <summary>
    /// The canvas has sorting order 1 and the icon order 2, so changes of order can move the icon
    /// from above the canvas to below it. Board exists to be the tile's parent: moving it tests
    /// changes that reach a renderer only through its transform.
    /// </summary>
    private sealed class Scene
    {
        public readonly HeadlessHost Host = new(width: 400, height: 300);
        public EngineRuntime Rt => Host.Runtime;
        public readonly GameObject Board, Camera;
        public readonly SpriteRenderer Tile, Icon;
        public readonly WorldText Label;
        /// <summary>
        /// These four are set inside the lambda given to Rt.Build, where C# allows no assignment to
        /// readonly fields and the compiler does not count the assignment as the constructor's own;
        /// hence null! and no readonly.
        /// </summary>
        public Image Panel = null!;
        public Text Caption = null!;
        public CanvasGroup Group = null!;
        public RectMask Mask = null!;

        public Scene()
        {
            Camera = Rt.CreateObject("Camera");
            Camera.AddComponent<Camera>();
            Board = Rt.CreateObject("Board");
            var tile = Board.CreateChild("Tile");
            Tile = tile.AddComponent<SpriteRenderer>();
            Tile.Sprite = Sprite(new(0.5f, 0.5f));
            Icon = AddSprite(Rt, "Icon", Sprite(new(0f, 0f), textureId: 9), order: 2);
            Icon.Transform.LocalPosition = new Vector3(-1, 1, 0);
            var label = Rt.CreateObject("Label");
            Label = label.AddComponent<WorldText>();
            Label.Text = "12";
            // A canvas with a clipped image between them: drawn every frame, in its place in the order.
            Rt.Build(() =>
            {
                var go = Rt.CreateObject("Canvas");
                var canvas = go.AddComponent<Canvas>();
                canvas.SortingLayerName = "Default";
                canvas.SortingOrder = 1;
                var clip = RectTransform.Create(go, "Clip").Place(new(0.5f, 0.5f), Vector2.Zero, new(100, 60));
                Mask = clip.GameObject.AddComponent<RectMask>();
                Group = clip.GameObject.AddComponent<CanvasGroup>();
                // The panel is as large as the clip but placed 20 to the side, so part of it lies
                // outside and the mask has something to cut.
                var panel = RectTransform.Create(clip.GameObject, "Panel").Place(new(0.5f, 0.5f), new(20, 0), new(100, 60));
                Panel = panel.GameObject.AddComponent<Image>();
                // The caption hangs on the canvas, beside the clip and not under it, so the
                // group's alpha and the mask apply to the panel but not to the caption.
                var caption = RectTransform.Create(go, "Caption").Place(new(0.5f, 0.5f), new(0, 10), new(120, 40));
                Caption = caption.GameObject.AddComponent<Text>();
                Caption.Value = "Level 5";
                Caption.OutlineColor = Color.Black;
            });
            Host.Frame();
        }

        /// <summary>
        /// Renders once and returns the calls as text. With fresh set, KeepNothing makes the
        /// renderer ignore what it holds, which gives the reference picture; the finally block
        /// resets it even if rendering throws, so later frames use kept pictures again. The
        /// recorder takes its size from the screen on each call and so follows the "screen" change.
        /// </summary>
        public string Frame(bool fresh = false)
        {
            Rt.Rendering.KeepNothing = fresh;
            try
            {
                var rec = new RecordingRenderer(Rt.Screen.Width, Rt.Screen.Height);
                Rt.Render(rec);
                return Describe(rec);
            }
            finally { Rt.Rendering.KeepNothing = false; }
        }

        public static string Describe(RecordingRenderer rec) => string.Join("\n", rec.Calls.Select(Describe));

        /// <summary>
        /// Two calls count as equal when these fields print alike, so a property that is to matter
        /// in the comparisons has to appear in this string.
        /// </summary>
        private static string Describe(RecordingRenderer.Call c) =>
            $"{c.Kind} {c.Texture.Id} {c.Text} {c.PixelSize} {c.Transform} {c.Color} " + string.Join(" ", c.Vertices.Select(v => $"{v.Position}/{v.UV}/{v.Color}"));
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws on a name it does not know; a new change
    /// needs both.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move parent", "turn parent", "scale tile", "depth", "colour", "sprite", "flip", "sliced", "alpha to nothing",
        "text", "text colour", "text font size", "switch off", "switch off and on", "disable", "order", "layer",
        "reparent", "destroy", "camera", "screen", "canvas image",
        "panel moves", "panel size", "panel fill", "panel sprite", "group fades", "panel off", "graphic disabled", "clip off",
        "caption", "caption outline", "caption first", "panel scrolls out", "panel scrolls out and back",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_frame_after_a_change_is_the_fresh_frame(string change)
    {
        var s = new Scene();
        // The first frame fills what is kept; the second is the one that can be put together from
        // it.
        s.Frame();
        string before = s.Frame();
        Assert.Equal(before, s.Frame(fresh: true));

        Apply(s, change);
        // The kept frame is rendered before the fresh one, so it has only the pictures from before
        // the change to start from.
        string kept = s.Frame();
        Assert.Equal(s.Frame(fresh: true), kept);
        // Without this a change that had no effect would pass, since both frames would simply
        // equal the old one.
        Assert.NotEqual(before, kept);
        // And once more with nothing changed: still the same picture.
        Assert.Equal(kept, s.Frame());
    }

    private static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "move parent": s.Board.Transform.LocalPosition = new Vector3(1.5f, -0.5f, 0); break;
            case "turn parent": s.Board.Transform.LocalRotation = 30; break;
            case "scale tile": s.Tile.Transform.LocalScale = new Vector3(2, 2, 1); break;
            // The icon changes order as well as place: it goes from 2, above the canvas's 1, to 0,
            // below it, and to z -3.
            case "depth": s.Icon.Transform.LocalPosition = new Vector3(0, 0, -3); s.Icon.SortingOrder = 0; break;
            case "colour": s.Tile.Color = new Color(1, 0, 0); break;
            case "sprite": s.Tile.Sprite = Sprite(new(0.5f, 0.5f), textureId: 8); break;
            case "flip": s.Tile.FlipX = true; break;
            // The border is what makes slicing show: nine cells of 6 vertices, 54 in all, replace
            // the single quad of 6. A sliced sprite without a border would stay one stretched
            // quad.
            case "sliced":
                s.Tile.Sprite = Sprite(new(0.5f, 0.5f), border: new Vector4(10, 10, 10, 10));
                s.Tile.DrawMode = SpriteDrawMode.Sliced;
                s.Tile.Size = new Vector2(3, 2);
                break;
            case "alpha to nothing": s.Icon.Color = Color.White.WithAlpha(0); break;
            case "text": s.Label.Text = "345"; break;
            case "text colour": s.Label.Color = new Color(0, 1, 0); break;
            case "text font size": s.Label.Size = 1.25f; break;
            case "switch off": s.Icon.GameObject.SetActive(false); break;
            // The frame in the middle is rendered without the tile, so the colour and the move
            // come while it is not being drawn. When the board is switched on again, the picture
            // from before must not come back.
            case "switch off and on":
                s.Board.SetActive(false);
                s.Frame();
                s.Tile.Color = new Color(0, 0, 1); // changed while off
                s.Board.Transform.LocalPosition = new Vector3(-1, 0, 0);
                s.Board.SetActive(true);
                break;
            case "disable": s.Tile.Enabled = false; break;
            case "order": s.Icon.SortingOrder = -1; break;
            case "layer": s.Tile.SortingLayerName = "Hover"; break;
            // The icon stands at (-1, 1, 0), so the tile is drawn in another place once it hangs
            // there.
            case "reparent": s.Tile.Transform.SetParent(s.Icon.Transform, false); break;
            // This is the host's Frame, run after Destroy and before the next picture is taken;
            // the Scene's own Frame only calls Render.
            case "destroy": s.Rt.Destroy(s.Board); s.Host.Frame(); break;
            case "camera": s.Camera.Transform.LocalPosition = new Vector3(0.25f, 0.5f, 0); break;
            case "screen": s.Rt.Screen.SetSize(300, 400); break;
            case "canvas image": s.Panel.Color = new Color(0.5f, 0.5f, 0.5f); break;
            case "panel moves": s.Panel.Transform.LocalPosition += new Vector3(15, 5, 0); break;
            case "panel size": s.Panel.RectTransform.SizeDelta = new Vector2(40, 30); break;
            case "panel fill": s.Panel.Type = ImageType.Filled; s.Panel.FillAmount = 0.3f; break;
            case "panel sprite": s.Panel.Sprite = Sprite(new(0.5f, 0.5f), textureId: 11); break;
            case "group fades": s.Group.Alpha = 0.5f; break;
            case "panel off": s.Panel.GameObject.SetActive(false); break;
            case "graphic disabled": s.Panel.Enabled = false; break;
            case "clip off": s.Mask.Enabled = false; break;
            case "caption": s.Caption.Value = "Level 6"; break;
            case "caption outline": s.Caption.OutlineColor = new Color(1, 0, 0); break;
            // Moves the caption before the clip among the canvas's children. Only the order of the
            // calls changes, which Describe shows because it lists them in order.
            case "caption first": s.Caption.Transform.SetAsFirstSibling(); break;
            // Out of the clip the panel is culled, as a scrolled list's rows are.
            case "panel scrolls out": s.Panel.Transform.LocalPosition += new Vector3(0, 400, 0); break;
            // Up 400, a frame while culled, then down 390: the panel ends 10 above its start. The
            // difference is needed, because the test demands a picture unlike the first one.
            case "panel scrolls out and back":
                s.Panel.Transform.LocalPosition += new Vector3(0, 400, 0);
                s.Frame();
                s.Panel.Transform.LocalPosition -= new Vector3(0, 390, 0);
                break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// The counts describe the latest render. The four visible things are the tile, the icon, the
    /// label and the canvas, which counts as one with its panel and caption together.
    /// </summary>
    [Fact]
    public void A_board_lying_still_draws_only_what_is_not_kept()
    {
        var s = new Scene();
        s.Frame();
        s.Frame();
        // Nothing moves: the sprites, the text and the canvas are all kept.
        Assert.Equal(4, s.Rt.Rendering.VisibleCount);
        Assert.Equal(0, s.Rt.Rendering.DrawnCount);

        // A parent's move reaches the child through its transform: only the tile draws again.
        s.Board.Transform.LocalPosition = new Vector3(1, 0, 0);
        s.Frame();
        Assert.Equal(1, s.Rt.Rendering.DrawnCount);
        // What was drawn again in the last frame is kept in its turn, so the count must fall back
        // to 0.
        s.Frame();
        Assert.Equal(0, s.Rt.Rendering.DrawnCount);

        // A graphic's colour draws its canvas again, once; setting the same value again draws nothing.
        s.Panel.Color = new Color(0, 0, 1);
        s.Frame();
        Assert.Equal(1, s.Rt.Rendering.DrawnCount);
        s.Panel.Color = new Color(0, 0, 1);
        s.Frame();
        Assert.Equal(0, s.Rt.Rendering.DrawnCount);
    }

    /// <summary>A backend that takes the frame whole, as the desktop one does.</summary>
    private sealed class ListBackend : IDrawListRenderer
    {
        /// <summary>
        /// The same size as the Scene's host, so the frames match those that Scene.Frame records.
        /// </summary>
        public int Width => 400;
        public int Height => 300;
        public bool SameShape;
        public int Changed, Calls;
        public long Stamp, BasedOn;
        /// <summary>
        /// Copies the figures out, so a test can read them after Render has returned; each render
        /// overwrites those of the one before.
        /// </summary>
        public void Draw(DrawList frame)
        {
            SameShape = frame.SameShape;
            Changed = frame.ChangedCount;
            Calls = frame.CommandCount;
            Stamp = frame.Stamp;
            BasedOn = frame.BasedOn;
        }
        /// <summary>
        /// The frame arrives whole through Draw, so the single calls have nothing to do here.
        /// </summary>
        public void Clear(Color color) { }
        public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) { }
        public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) { }
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    // Each row: a change, whether the list keeps its shape, how many calls change.
    [Theory]
    [InlineData("nothing", true, 0)]
    [InlineData("colour", true, 1)]
    [InlineData("move parent", true, 1)]
    [InlineData("text colour", true, 1)]
    [InlineData("text font size", true, 1)]
    [InlineData("canvas image", true, 1)]
    [InlineData("text", false, -1)]
    [InlineData("switch off", false, -1)]
    [InlineData("order", false, -1)]
    public void A_backend_that_keeps_frames_is_told_what_changed(string change, bool sameShape, int changed)
    {
        var s = new Scene();
        var backend = new ListBackend();
        s.Rt.Render(backend);
        // The first render gives this backend a frame to compare with; the second, with no change
        // between, must report the same shape and 0 changed calls.
        s.Rt.Render(backend);
        Assert.True(backend.SameShape);
        Assert.Equal(0, backend.Changed);

        // "nothing" is no case of Apply, which would throw on it.
        if (change != "nothing") Apply(s, change);
        // Read before rendering, because Draw replaces Stamp. The next frame must name this one as
        // the frame it was compared with.
        long last = backend.Stamp;
        s.Rt.Render(backend);
        Assert.Equal(last, backend.BasedOn);
        Assert.Equal(sameShape, backend.SameShape);
        // A row's -1 stands for all calls: when the shape is lost, as with "text", the changed
        // count must equal the number of commands in the frame.
        Assert.Equal(changed < 0 ? backend.Calls : changed, backend.Changed);
        // The list handed over is the fresh frame's, whichever way it was put together.
        Assert.Equal(s.Frame(fresh: true), Describe(s.Rt.Rendering.LastFrame));
    }

    [Fact]
    public void A_frame_drawn_elsewhere_in_between_makes_the_next_one_all_new()
    {
        var s = new Scene();
        var a = new ListBackend();
        var b = new ListBackend();
        s.Rt.Render(a);
        s.Rt.Render(a);
        Assert.NotEqual(0, a.BasedOn);
        // The renderer's last frame went to a, so b has nothing to compare with and gets BasedOn
        // 0. That in turn breaks the chain for a, whose next frame is all new although a has seen
        // frames before.
        s.Rt.Render(b);
        Assert.Equal(0, b.BasedOn);
        s.Rt.Render(a);
        Assert.Equal(0, a.BasedOn);
        Assert.False(a.SameShape);
        Assert.Equal(a.Calls, a.Changed);

        // A fresh frame for a comparison leaves the kept backend's comparison alone.
        s.Frame(fresh: true);
        long last = a.Stamp;
        s.Rt.Render(a);
        Assert.Equal(last, a.BasedOn);
    }

    /// <summary>
    /// Replays a draw list into a recorder, call by call, so that it can be compared with the text
    /// from Scene.Frame. The size is fixed at 400 x 300 and fits only a scene whose screen has not
    /// been resized.
    /// </summary>
    private static string Describe(DrawList list)
    {
        var rec = new RecordingRenderer(400, 300);
        IRenderer r = rec;
        for (int i = 0; i < list.CommandCount; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles: rec.DrawTriangles(c.Texture, list.VerticesOf(c)); break;
                case DrawCommandKind.Text: r.DrawText(c.Font!, c.Text!, c.PixelSize, c.Transform, c.Color, list.CopiesOf(c)); break;
                case DrawCommandKind.PushClip: rec.PushClip(c.Clip); break;
                case DrawCommandKind.PopClip: rec.PopClip(); break;
                // Any kind without a case above is replayed as a clear, so a new kind of command
                // needs its own case here.
                default: rec.Clear(c.Color); break;
            }
        }
        return Scene.Describe(rec);
    }

    [Fact]
    public void The_draw_list_says_which_calls_changed_and_whether_its_shape_held()
    {
        var a = new DrawList();
        var b = new DrawList();
        var quad = new Vertex[6];
        Fill(a, quad, "7");
        Fill(b, quad, "7");
        b.CompareWith(a);
        Assert.True(b.SameShape);
        Assert.Equal(0, b.ChangedCount);

        // A copy, because quad must keep its old positions: it is used again below to build lists
        // that differ from a in other ways.
        var moved = (Vertex[])quad.Clone();
        moved[2].Position = new Vector2(5, 5);
        b.Clear();
        Fill(b, moved, "7");
        b.CompareWith(a);
        Assert.True(b.SameShape);
        Assert.Equal(1, b.ChangedCount);
        // Fill adds the clear as command 0, the triangles as 1, the text as 2 and the clip as 3,
        // so only the moved quad is reported.
        Assert.True(b.Changed(1));
        Assert.False(b.Changed(2));

        // Another string is another shape: nothing of the last frame stands.
        b.Clear();
        Fill(b, quad, "8");
        b.CompareWith(a);
        Assert.False(b.SameShape);
        Assert.Equal(b.CommandCount, b.ChangedCount);

        b.Clear();
        Fill(b, quad, "7");
        // A fifth command against the four in a: the first four are equal, yet the shape is lost.
        b.AddPopClip();
        b.CompareWith(a);
        Assert.False(b.SameShape);
    }

    /// <summary>
    /// Adds four commands in a fixed order that the tests' indices rely on, and leaves the clip
    /// open.
    /// </summary>
    private static void Fill(DrawList list, Vertex[] quad, string text)
    {
        list.AddClear(Color.Black);
        list.AddTriangles(new TextureHandle(1, 8, 8), quad);
        list.AddText("display", text, 20, Matrix3x2.Identity, Color.White, ReadOnlySpan<TextCopy>.Empty);
        list.AddPushClip(new RectF(0, 0, 10, 10));
    }
}
