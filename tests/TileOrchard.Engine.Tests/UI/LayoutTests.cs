/*
 * Checks how canvas scaling, anchors, pivots and transforms combine into screen rectangles, and in
 * which order a canvas draws. Each test builds a UiKit with a given screen size, places elements
 * in canvas units and compares ScreenRect or ScreenCenter, which are in pixels with y pointing up.
 * After a change of screen size or scaler settings the tests call UpdateLayout before they read
 * results. The reference area is 1080 x 1920, so a screen of that size has a scale of 1.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class LayoutTests
{
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(Math.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 720 x 960 these are 0.667
    /// and 0.5, so height decides; for 444 x 962 they are 0.411 and 0.501, so width does.
    /// </summary>
    [Theory]
    // width, height, scale: the reference area stays whole, so the canvas only ever grows past it
    [InlineData(540, 960, 0.5f)]     // 9:16
    [InlineData(444, 962, 0.4111f)]  // 9:19.5: width
    [InlineData(720, 960, 0.5f)]     // 3:4: height
    [InlineData(2160, 1920, 1f)]     // far wider than any phone: still height
    public void An_expanding_scaler_matches_the_side_that_keeps_the_reference_area_on_screen(int w, int h, float scale)
    {
        var kit = new UiKit(w, h, match: 0.5f); // the match is not used while expanding
        kit.Canvas.GetComponent<CanvasScaler>()!.Expand = true;
        kit.Canvas.UpdateLayout();
        float s = kit.Canvas.ScaleFactor;
        Near(scale, s, 0.001f);
        // Both reference sides must fit in the window; the half pixel allows for rounding.
        Assert.True(1080 * s <= w + 0.5f && 1920 * s <= h + 0.5f);
    }

    /// <summary>
    /// Match 0 scales by width / 1080 and match 1 by height / 1920; values between blend the
    /// logarithms. For 2160 x 1920 at 0.5 the ratios are 2 and 1, so the scale is 2 to the power
    /// 0.5, and the canvas is 2160 / 1.41421 = 1527.35 wide.
    /// </summary>
    [Theory]
    // width, height, match, scale, canvas width, canvas height
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]        // 9:16, the reference
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]         // 9:16, half size window
    [InlineData(1080, 2340, 0f, 1f, 1080f, 2340f)]         // 9:19.5 matches width, grows taller
    [InlineData(720, 1560, 0f, 0.6667f, 1080f, 2340f)]
    [InlineData(1440, 1920, 1f, 1f, 1440f, 1920f)]         // 3:4 matches height, grows wider
    [InlineData(960, 1280, 1f, 0.6667f, 1440f, 1920f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f, 1527.35f, 1357.65f)] // half way in log space: sqrt(2)
    public void Scaler_and_anchors_place_elements_on_every_screen_shape(int w, int h, float match, float scale, float cw, float ch)
    {
        var kit = new UiKit(w, h, match);
        var top = kit.Canvas.GameObject.CreateChild("Top").AddComponent<RectTransform>();
        // Anchored to both top corners, so SizeDelta.X is added to the canvas width: 0 means full
        // width, while Y is the plain height since both anchors share one y.
        top.AnchorMin = new Vector2(0, 1); top.AnchorMax = new Vector2(1, 1); top.Pivot = new Vector2(0.5f, 1);
        top.SizeDelta = new Vector2(0, 200);
        var corner = kit.Element("Corner", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(200, 100));
        kit.Canvas.UpdateLayout();

        Near(scale, kit.Canvas.ScaleFactor, 0.001f);
        Near(cw, kit.Canvas.Size.X, 0.5f);
        Near(ch, kit.Canvas.Size.Y, 0.5f);

        var t = top.ScreenRect;
        Near(0, t.X, 0.5f); Near(w, t.XMax, 0.5f);
        Near(h - 200 * scale, t.Y, 0.5f); Near(h, t.YMax, 0.5f);

        var c = corner.ScreenRect;
        // The left edge is 40 of margin plus 200 of width away from the right side, since the
        // element's pivot lies on its anchor corner.
        Near(w - 240 * scale, c.X, 0.5f); Near(40 * scale, c.Y, 0.5f);
        Near(200 * scale, c.Width, 0.5f); Near(100 * scale, c.Height, 0.5f);
        Assert.Equal(new Vector2(-40, 40), corner.AnchoredPosition);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_act_about_the_pivot()
    {
        // Both sides are half the reference, so the canvas scale is 0.5 whatever the match.
        var kit = new UiKit(540, 960);
        var panel = kit.Element("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var r = panel.ScreenRect;
        Near(270, r.Center.X); Near(480, r.Center.Y);
        Near(100, r.Width); Near(50, r.Height); // 400 x 0.5 canvas scale x 0.5 element scale

        // The scale is reset first so that the rotation is measured alone: 400 x 200 units are 200
        // x 100 pixels, and a quarter turn swaps the sides of the enclosing rect.
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalRotation = 90;
        r = panel.ScreenRect;
        Near(100, r.Width); Near(200, r.Height);
        Near(270, r.Center.X); Near(480, r.Center.Y);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_survives_a_resize()
    {
        var kit = new UiKit();
        var e = kit.Element("E", new Vector2(1, 1), new Vector2(-100, -100), new Vector2(50, 50));
        // Writing LocalPosition has to feed back into AnchoredPosition; otherwise the next layout
        // would put the element back at its old anchor offset and lose the 30 units.
        e.Transform.LocalPosition += new Vector3(30, 0, 0); // a tween would do this
        Assert.Equal(new Vector2(-70, -100), e.AnchoredPosition);

        kit.Rt.Screen.SetSize(1080, 2340);
        kit.Canvas.UpdateLayout();
        Assert.Equal(new Vector2(-70, -100), e.AnchoredPosition);
        Near(1080 - 70 - 25, e.ScreenCenter.X); Near(2340 - 100 - 25, e.ScreenCenter.Y); // pivot at the top-right corner
    }

    [Fact]
    public void A_stretched_element_with_an_off_centre_pivot_keeps_its_margins_when_the_screen_changes_shape()
    {
        var kit = new UiKit();
        var e = kit.Canvas.GameObject.CreateChild("Frame").AddComponent<RectTransform>();
        // With stretched anchors the negative SizeDelta is the total margin, and the pivot decides
        // how it is split between opposite sides.
        e.AnchorMin = Vector2.Zero; e.AnchorMax = Vector2.One; e.Pivot = new Vector2(0.2f, 0.8f);
        e.SizeDelta = new Vector2(-100, -60);
        e.AnchoredPosition = new Vector2(10, -5);
        // Margins: left 10 + 0.2 * 100, right 100 - that, bottom -5 + 0.8 * 60, top 60 - that.
        foreach (var (w, h) in new[] { (1080, 1920), (1080, 2340), (1440, 1920) })
        {
            kit.Rt.Screen.SetSize(w, h);
            kit.Canvas.UpdateLayout();
            var r = e.ScreenRect;
            float k = kit.Canvas.ScaleFactor;                 // canvas units to pixels: 4/3 on the wide one
            // On 1440 x 1920, k is 4/3, so the left margin of 30 units lands at x = 40 and the
            // bottom one of 43 at y = 57.3.
            Near(30 * k, r.X); Near(w - 70 * k, r.XMax); Near(43 * k, r.Y); Near(h - 17 * k, r.YMax);
        }
    }

    [Fact]
    public void Canvas_draws_parents_before_children_in_sibling_order_and_skips_inactive()
    {
        var kit = new UiKit();
        // The red channel carries the creation number, so the order of draws can be read back from
        // vertex colours; numbers up to 10 keep it within 0..1.
        Color Tag(int i) => new(i / 10f, 0, 0);
        int n = 0;
        Image Add(GameObject parent, string name)
        {
            var img = kit.Element(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
            img.Color = Tag(++n);
            return img;
        }
        var a = Add(kit.Canvas.GameObject, "A");       // 1
        Add(a.GameObject, "A1");                        // 2
        var b = Add(kit.Canvas.GameObject, "B");       // 3
        var hidden = Add(kit.Canvas.GameObject, "C");  // 4
        Add(hidden.GameObject, "C1");                   // 5
        hidden.GameObject.SetActive(false);
        // Moves B ahead of A after both exist, so the result must follow sibling order and not
        // creation order.
        b.Transform.SetAsFirstSibling();

        var drawn = kit.Render().Triangles.Select(t => (int)Math.Round(t.Vertices[0].Color.R * 10)).ToArray();
        // B comes first, then A with its child. C1 is active itself but is left out because its
        // parent is not.
        Assert.Equal(new[] { 3, 1, 2 }, drawn);
    }
}
