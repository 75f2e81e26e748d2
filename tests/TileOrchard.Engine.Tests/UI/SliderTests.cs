/*
 * Checks that a Slider turns a pointer position into a value and moves its fill and handle to
 * match, in four directions. Make builds a centred track 600 units long with a range of 0 to 10,
 * so 60 pixels are worth 1. The tests then drag or tap on the track and compare the value, the
 * change notifications and the screen geometry.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.UI;

public class SliderTests
{
    private static (UiKit kit, Slider slider, RectTransform fill, RectTransform handle) Make(SliderDirection dir, bool whole = false)
    {
        var kit = new UiKit();
        // Track 600 wide (x 240..840) or 600 tall (y 660..1260), centred.
        var size = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? new Vector2(600, 40) : new Vector2(40, 600);
        var root = kit.Element("Volume", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        root.GameObject.AddComponent<Image>();
        var fill = root.GameObject.CreateChild("Fill").AddComponent<RectTransform>().Stretch();
        fill.GameObject.AddComponent<Image>();
        var handle = kit.Element(root.GameObject, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.GameObject.AddComponent<Image>();
        var slider = root.GameObject.AddComponent<Slider>();
        slider.Direction = dir;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = whole;
        slider.Value = 0;
        return (kit, slider, fill, handle);
    }

    /// <summary>
    /// The value is the share of the track between the start side and the pointer, times 10. For x
    /// = 390 that is (390 - 240) / 600 = 0.25 from the left, or 2.5, and 0.75 from the right, or
    /// 7.5.
    /// </summary>
    [Theory]
    // direction, drag to (x or y), expected value
    [InlineData(SliderDirection.LeftToRight, 540f, 5f)]
    [InlineData(SliderDirection.LeftToRight, 390f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, 2000f, 10f)]   // past the end clamps
    [InlineData(SliderDirection.RightToLeft, 390f, 7.5f)]
    [InlineData(SliderDirection.BottomToTop, 1110f, 7.5f)]
    [InlineData(SliderDirection.TopToBottom, 1110f, 2.5f)]
    public void Dragging_sets_the_value_and_moves_fill_and_handle(SliderDirection dir, float to, float expected)
    {
        var (kit, slider, fill, handle) = Make(dir);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var from = horizontal ? new Vector2(300, 960) : new Vector2(540, 700);
        var target = horizontal ? new Vector2(to, 960) : new Vector2(540, to);
        kit.Drag(from, target);

        Assert.Equal(expected, slider.Value, 0.01f);
        // A drag may notify several times; the last notification has to carry the final value.
        Assert.Equal(expected, seen[^1], 0.01f);
        // The handle sits on the value along the track.
        var h = handle.ScreenCenter;
        float along = horizontal ? h.X : h.Y;
        // The handle ends under the pointer in reversed directions too, and stops at the track's
        // end when the pointer goes past it.
        Assert.Equal(Math.Clamp(to, horizontal ? 240 : 660, horizontal ? 840 : 1260), along, 0.5f);
        // The fill covers the track from the start side: 7.5 of 10 gives 450 of 600.
        Assert.Equal(expected / 10f * 600f, horizontal ? fill.ScreenRect.Width : fill.ScreenRect.Height, 0.5f);
    }

    [Fact]
    public void Whole_numbers_round_and_a_non_interactable_slider_ignores_the_pointer()
    {
        var (kit, slider, _, _) = Make(SliderDirection.LeftToRight, whole: true);
        // Aims at x = 438, a raw value of 3.3 that rounds to 3; a tap without any drag is enough
        // to set it.
        kit.Host.TapScreen(new Vector2(240 + 600 * 0.33f, 960));
        Assert.Equal(3f, slider.Value);
        slider.Interactable = false;
        // Would end at about 9.3, rounded to 9, if the slider still listened.
        kit.Drag(new Vector2(300, 960), new Vector2(800, 960));
        Assert.Equal(3f, slider.Value);
    }
}
