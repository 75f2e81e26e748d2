using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

// The headless measurer makes every character 0.55 x size wide and a line 1.2 x size high.
public class TextTests
{
    private static (UiKit kit, Text text) Make(string value, Vector2 size, Action<Text>? setup = null, int w = 1080, int h = 1920)
    {
        var kit = new UiKit(w, h);
        var text = kit.Element("Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40;
        setup?.Invoke(text);
        return (kit, text);
    }

    [Theory]
    // "abcd" at 40 is 88 wide, 48 high, in a 600 x 300 rect centred on a 540 x 960 screen (canvas scale 0.5)
    [InlineData(TextAnchor.UpperLeft, -300f, 150f)]
    [InlineData(TextAnchor.UpperCenter, -44f, 150f)]
    [InlineData(TextAnchor.UpperRight, 212f, 150f)]
    [InlineData(TextAnchor.MiddleLeft, -300f, 24f)]
    [InlineData(TextAnchor.MiddleCenter, -44f, 24f)]
    [InlineData(TextAnchor.MiddleRight, 212f, 24f)]
    [InlineData(TextAnchor.LowerLeft, -300f, -102f)]
    [InlineData(TextAnchor.LowerCenter, -44f, -102f)]
    [InlineData(TextAnchor.LowerRight, 212f, -102f)]
    public void Alignment_places_the_line_box_and_the_draw_call_follows(TextAnchor anchor, float x, float top)
    {
        var (kit, text) = Make("abcd", new Vector2(600, 300), t => t.Alignment = anchor, 540, 960);
        Assert.Equal(new Vector2(x, top), text.LineOrigin(0));

        var call = Assert.Single(kit.Render().Texts);
        Assert.Equal("abcd", call.Text);
        Assert.Equal(20f, call.PixelSize, 0.001f); // drawn at its real on-screen size
        // Line space (origin top-left, y down, pixels) lands on the screen at the line's corner.
        var corner = Vector2.Transform(Vector2.Zero, call.Transform);
        Assert.Equal(270 + x * 0.5f, corner.X, 0.01f);
        Assert.Equal(480 + top * 0.5f, corner.Y, 0.01f);
        var below = Vector2.Transform(new Vector2(0, 24), call.Transform); // one line height down
        Assert.Equal(corner.Y - 24, below.Y, 0.01f);
    }

    [Fact]
    public void Rotation_and_scale_of_the_element_go_into_the_text_transform()
    {
        var (kit, text) = Make("ab", new Vector2(200, 100), t => t.Alignment = TextAnchor.MiddleCenter);
        text.Transform.LocalRotation = 90;
        text.Transform.LocalScale = new Vector3(2, 2, 1);
        var call = Assert.Single(kit.Render().Texts);
        // The line's own scale scales its quads: it is laid out at its size without it.
        Assert.Equal(40f, call.PixelSize, 0.01f);
        // Writing direction (text x) now points up the screen, twice as long.
        var a = Vector2.Transform(Vector2.Zero, call.Transform);
        var b = Vector2.Transform(new Vector2(10, 0), call.Transform);
        Assert.Equal(0f, b.X - a.X, 0.01f);
        Assert.Equal(20f, b.Y - a.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(1.1f)]
    public void A_line_swelling_or_shrunk_to_nothing_keeps_its_call_and_pixel_size(float scale)
    {
        var (kit, text) = Make("ab", new Vector2(200, 100));
        text.Transform.LocalScale = new Vector3(scale, scale, 1);
        var call = Assert.Single(kit.Render().Texts);
        Assert.Equal(40f, call.PixelSize, 0.01f);
        var a = Vector2.Transform(Vector2.Zero, call.Transform);
        var b = Vector2.Transform(new Vector2(10, 0), call.Transform);
        Assert.Equal(10f * scale, b.X - a.X, 0.01f);
    }

    [Theory]
    [InlineData("aaaaaaaaaa bbbbbbbbbb cccccccccc", new[] { "aaaaaaaaaa bbbbbbbbbb", "cccccccccc" })]
    [InlineData("one\ntwo", new[] { "one", "two" })]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", new[] { "xxxxxxxxxxxxxxxxxxxxxxxxxxx", "xxx" })] // 27 fit in 600
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十", new[] { "一二三四五六七八九十一二三四五六七八九十一二三四五六七", "八九十" })]
    public void Wrapping_breaks_at_spaces_or_between_cjk_characters(string value, string[] lines)
    {
        var (_, text) = Make(value, new Vector2(600, 300));
        Assert.Equal(lines, text.Lines);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_and_truncate_drops_extra_lines()
    {
        var (_, text) = Make("aaaaaaaaaa bbbbbbbbbb cccccccccc", new Vector2(600, 50), t => { t.BestFit = true; t.MinFontSize = 10; });
        Assert.Equal(34f, text.ResolvedFontSize);
        Assert.Single(text.Lines);

        // A word wider than the box: best fit shrinks until it fits whole rather than splitting it,
        // and at the smallest size allowed it still breaks between letters.
        text.Value = "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxx";
        text.RectTransform.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new[] { "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxx" }, text.Lines);
        Assert.True(text.PreferredSize.X <= 600f);
        text.MinFontSize = 39;
        Assert.Equal(39f, text.ResolvedFontSize);
        Assert.Equal(2, text.Lines.Count);

        text.Value = "aaaaaaaaaa bbbbbbbbbb cccccccccc";
        text.RectTransform.SizeDelta = new Vector2(600, 50);
        text.BestFit = false;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(new[] { "aaaaaaaaaa bbbbbbbbbb" }, text.Lines);
    }

    [Theory]
    // 0.55 x size per character: 20 characters at 40 are 440 wide; the largest whole size that fits is the answer.
    [InlineData(300f, 100f, 27f)]
    [InlineData(200f, 100f, 24f)] // no smaller than the least size allowed, though it still overflows
    [InlineData(600f, 30f, 25f)]  // too low a rect: the line's height decides
    public void Best_fit_of_one_line_lands_on_the_largest_size_that_fits(float width, float height, float expected)
    {
        var (_, text) = Make("aaaaaaaaaaaaaaaaaaaa", new Vector2(width, height), t =>
        {
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            t.BestFit = true;
            t.MinFontSize = 24;
        });
        Assert.Equal(expected, text.ResolvedFontSize);
        Assert.Single(text.Lines);
    }

    [Theory]
    // "aaaa bbbb" at 40 is 198 wide; two lines of it are 96 high in a 100 high box.
    [InlineData(190f, 38f, 1)] // a little too long: a little smaller, still one line
    [InlineData(150f, 40f, 2)] // far too long for that: a second line at the full size
    public void Best_fit_of_a_wrapping_caption_keeps_one_line_when_a_little_smaller_does(float width, float size, int lines)
    {
        var (_, text) = Make("aaaa bbbb", new Vector2(width, 100), t => { t.BestFit = true; t.MinFontSize = 24; });
        Assert.Equal(size, text.ResolvedFontSize);
        Assert.Equal(lines, text.Lines.Count);
    }

    [Fact]
    public void Outline_and_shadow_draw_behind_the_letters_in_their_colours()
    {
        var red = new Color(1, 0, 0);
        var (kit, text) = Make("Win!", new Vector2(600, 100), t => { t.OutlineColor = red; t.ShadowColor = Color.Black; t.Color = Color.White; });
        var calls = kit.Render().Texts;
        Assert.Equal(6, calls.Count);
        Assert.Equal(Color.Black, calls[0].Color);
        Assert.All(calls.Skip(1).Take(4), c => Assert.Equal(red, c.Color));
        Assert.Equal(Color.White, calls[5].Color);
    }

    [Fact]
    public void Outline_and_shadow_sit_at_their_offsets_in_canvas_units()
    {
        // Canvas scale 0.5 on a 540 x 960 screen: an offset of 4 canvas units is 2 screen pixels.
        var (kit, _) = Make("Win!", new Vector2(600, 100), t =>
        {
            t.OutlineColor = Color.Black; t.OutlineWidth = 4;
            t.ShadowColor = Color.Black; t.ShadowOffset = new Vector2(6, -8);
        }, 540, 960);
        var calls = kit.Render().Texts;
        var main = Vector2.Transform(Vector2.Zero, calls[5].Transform);
        Vector2 At(int i) => Vector2.Transform(Vector2.Zero, calls[i].Transform) - main;
        // The screen is y up like the canvas: the shadow goes right and down, the outline left, right, down, up.
        var expected = new[] { new Vector2(3, -4), new Vector2(-2, 0), new Vector2(2, 0), new Vector2(0, -2), new Vector2(0, 2) };
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i].X, At(i).X, 0.001f);
            Assert.Equal(expected[i].Y, At(i).Y, 0.001f);
            Assert.Equal(calls[5].PixelSize, calls[i].PixelSize);
        }
    }
}

/// <summary>A caption that did not change is not measured again, however often its canvas draws.</summary>
public class TextLayoutKeptTests
{
    private sealed class CountingGraphics : IGraphics, ITextMeasurer
    {
        private readonly NullGraphics _inner = new();
        public int Measured;
        public TextureHandle WhiteTexture => _inner.WhiteTexture;
        public ITextMeasurer Text => this;
        public TextureHandle CreateTexture(string debugName, byte[] encodedImage) => _inner.CreateTexture(debugName, encodedImage);
        public void DestroyTexture(TextureHandle texture) { }
        public void RegisterFont(string name, byte[] ttf) { }
        public Vector2 Measure(string font, string text, float pixelSize) { Measured++; return _inner.Measure(font, text, pixelSize); }
        public float LineHeight(string font, float pixelSize) { Measured++; return _inner.LineHeight(font, pixelSize); }
    }

    // Each row: a change, whether the text is measured again.
    [Theory]
    [InlineData("nothing, drawn again", false)]
    [InlineData("colour", false)]
    [InlineData("outline", false)]
    [InlineData("alignment", false)]
    [InlineData("moved", false)]
    [InlineData("text", true)]
    [InlineData("font size", true)]
    [InlineData("line spacing", true)]
    [InlineData("rect size", true)]
    public void Only_what_shapes_the_lines_lays_them_out_again(string change, bool measured)
    {
        var graphics = new CountingGraphics();
        var host = new HeadlessHost(new EngineOptions { Graphics = graphics }, width: 540, height: 960);
        var rt = host.Runtime;
        Text text = null!;
        rt.Build(() =>
        {
            var go = rt.CreateObject("Canvas");
            go.AddComponent<Canvas>();
            text = RectTransform.Create(go, "Caption").Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 120)).GameObject.AddComponent<Text>();
            text.Value = "Collect three fruits";
        });
        var screen = new NullRenderer(540, 960);
        rt.Render(screen);
        int before = graphics.Measured;
        Assert.True(before > 0);

        switch (change)
        {
            case "nothing, drawn again": rt.Rendering.KeepNothing = true; break;
            case "colour": text.Color = Color.White; break;
            case "outline": text.OutlineColor = Color.Black; break;
            case "alignment": text.Alignment = TextAnchor.MiddleCenter; break;
            case "moved": text.Transform.LocalPosition += new Vector3(10, 0, 0); break;
            case "text": text.Value = "Collect four fruits"; break;
            case "font size": text.FontSize = 30; break;
            case "line spacing": text.LineSpacing = 1.5f; break;
            case "rect size": text.RectTransform.SizeDelta = new Vector2(150, 120); break;
        }
        rt.Render(screen);
        Assert.NotEmpty(screen.Texts);
        Assert.Equal(measured, graphics.Measured > before);
    }
}
