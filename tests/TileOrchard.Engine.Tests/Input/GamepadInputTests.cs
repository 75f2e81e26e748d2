/*
 * Drives the engine's input on a HeadlessHost with no real controller: a test feeds buttons, stick
 * positions or connection changes, runs frames, and compares what a probe component noted in its
 * Update. The order is feed first, frame second, because a fed press shows up in the frame run
 * after it. The probe has to exist before the feeding starts, since it only notes frames it lives
 * through. The name lookups at the end need no host and call InputNames directly.
 */
using System.Numerics;

namespace TileOrchard.Engine.Tests.Input;

/// <summary>Controllers through the input system: presses per frame like keys, the stick as d-pad steps, plugging in and out.</summary>
public class GamepadInputTests
{
    /// <summary>
    /// Stores the frame number with each button, so a press reported in two frames differs from two
    /// presses in one. Entries of the same frame keep the order of PadButtonsDown.
    /// </summary>
    private sealed class PadProbe : Component
    {
        public readonly List<(int Frame, PadButton Button)> Seen = new();
        protected internal override void Update()
        {
            foreach (var b in Runtime.Input.PadButtonsDown) Seen.Add((Runtime.Time.FrameCount, b));
        }
    }

    [Fact]
    public void A_button_press_belongs_to_the_next_frame_only_and_is_dropped_while_input_is_off()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("p").AddComponent<PadProbe>();
        var input = host.Runtime.Input;
        host.Frame();                        // frame 1
        input.FeedPad(PadButton.A);
        input.FeedPad(PadButton.LeftShoulder);
        host.Frames(2);                      // frame 2 sees both, in order; frame 3 nothing
        input.Enabled = false;
        input.FeedPad(PadButton.B);
        host.Frame();                        // frame 4: window inactive
        input.Enabled = true;
        // Frame 5 is the real check on B: had the press been kept while input was off, it would
        // come out here.
        host.Frame();
        Assert.Equal(new[] { (2, PadButton.A), (2, PadButton.LeftShoulder) }, probe.Seen);
        Assert.True(input.LastDevice == InputDevice.Pad);
    }

    /// <summary>
    /// The rows bracket two separate limits: a push of 0.59 makes no step and 0.9 does, while a
    /// push already made survives easing to 0.5 and ends at 0.2. The gap keeps a stick that hovers
    /// near one limit from stepping over and over.
    /// </summary>
    [Theory]
    // stick positions one frame each, then the d-pad steps they make
    [InlineData("0.9,0", "DPadRight")]
    [InlineData("0,-0.9", "DPadDown")]
    [InlineData("-0.7,0.65", "DPadLeft")]                    // the stronger axis decides
    [InlineData("0.9,0 0.95,0.1 0.5,0 0.9,0", "DPadRight")]    // held and eased off, never back to the middle: one step
    [InlineData("0.9,0 0.2,0 0.9,0", "DPadRight DPadRight")]   // back under the release: a second step
    [InlineData("0,0.9 0,0 -0.9,0", "DPadUp DPadLeft")]
    [InlineData("0.5,0.5 0.59,0", "")]                         // never far enough
    public void The_stick_steps_once_per_push(string positions, string steps)
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("p").AddComponent<PadProbe>();
        foreach (var pos in positions.Split(' '))
        {
            // The invariant culture keeps "0.9" readable on a machine whose decimal sign is a
            // comma.
            var xy = pos.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            host.Runtime.Input.FeedStick(new Vector2(xy[0], xy[1]));
            host.Frame();
        }
        // One more frame without a feed, so a step that came late or twice would still land in the
        // list.
        host.Frame();
        Assert.Equal(steps, string.Join(" ", probe.Seen.Select(s => s.Button.ToString())));
    }

    /// <summary>
    /// The 60 frames end between the fifth step at 0.9 s and a sixth due at 1.05 s, so a frame of
    /// rounding either way leaves the count at five.
    /// </summary>
    [Fact]
    public void A_stick_held_over_steps_again_after_a_delay_and_then_steadily()
    {
        using var host = new HeadlessHost();
        var probe = host.Runtime.CreateObject("p").AddComponent<PadProbe>();
        // One second held to the left, fed every frame as the host does.
        for (int i = 0; i < 60; i++)
        {
            host.Runtime.Input.FeedStick(new Vector2(-1, 0));
            host.Frame();
        }
        // At 0, after the delay (0.45 s), then every 0.15 s: 0.6, 0.75, 0.9.
        Assert.Equal(5, probe.Seen.Count);
        Assert.All(probe.Seen, s => Assert.Equal(PadButton.DPadLeft, s.Button));
    }

    [Fact]
    public void Plugging_in_and_out_is_told_once_per_change_and_counted()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var told = new List<(int, bool)>();
        input.PadConnectionChanged += (slot, on) => told.Add((slot, on));
        input.SetPadConnected(0, true);
        // Repeats the state the slot already has, so it must neither raise the event nor raise the
        // count.
        input.SetPadConnected(0, true);
        input.SetPadConnected(2, true);
        Assert.Equal(2, input.PadCount);
        // Makes the pad the last device used; without this the later fall back to the keyboard
        // would prove nothing.
        input.FeedPad(PadButton.A);
        input.SetPadConnected(0, false);
        Assert.Equal(InputDevice.Pad, input.LastDevice); // another one is still there
        input.SetPadConnected(2, false);
        input.SetPadConnected(7, true);                   // no such slot
        Assert.Equal(0, input.PadCount);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        Assert.Equal(new[] { (0, true), (2, true), (0, false), (2, false) }, told);
    }

    /// <summary>
    /// Case does not matter, and a key may have more than one name. Digits are refused, though
    /// Enum.TryParse would accept "3" as a numeric value.
    /// </summary>
    [Theory]
    [InlineData("enter", true, Key.Enter)]
    [InlineData("Return", true, Key.Enter)]
    [InlineData("ESC", true, Key.Escape)]
    [InlineData("w", true, Key.W)]
    [InlineData("f11", true, Key.F11)]
    [InlineData("3", false, default(Key))]
    [InlineData("", false, default(Key))]
    [InlineData("ctrl", false, default(Key))]
    public void Keys_are_known_by_name(string name, bool known, Key key)
    {
        Assert.Equal(known, InputNames.TryKey(name, out var k));
        // After a refused name the out value is not checked, so the default in those rows carries
        // no promise.
        if (known) Assert.Equal(key, k);
    }

    /// <summary>
    /// Short names and the enum's own names lead to the same buttons: "up" gives DPadUp just as
    /// "DPadLeft" gives DPadLeft.
    /// </summary>
    [Theory]
    [InlineData("a", true, PadButton.A)]
    [InlineData("LB", true, PadButton.LeftShoulder)]
    [InlineData("up", true, PadButton.DPadUp)]
    [InlineData("DPadLeft", true, PadButton.DPadLeft)]
    [InlineData("start", true, PadButton.Start)]
    [InlineData("z", false, default(PadButton))]
    [InlineData("1", false, default(PadButton))]
    public void Controller_buttons_are_known_by_name(string name, bool known, PadButton button)
    {
        Assert.Equal(known, InputNames.TryPad(name, out var b));
        if (known) Assert.Equal(button, b);
    }
}
