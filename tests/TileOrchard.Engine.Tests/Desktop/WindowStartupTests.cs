/*
 * Checks the two decisions of WindowStartup: Problem names the reason a window cannot open, or
 * gives null when it can, and Run turns a failed graphics device into an exit status and a line on
 * the error writer. The environment lookup, the driver probe and the writer are all passed in, so
 * no real display is needed. The theory walks through variables and probe answers on an X11
 * desktop, and the two facts cover the other platforms and the faults thrown out of the game.
 */
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Engine.Tests.Desktop;

/// <summary>Whether a window run can get a window, decided before the game starts; the probe of the video driver is injected.</summary>
public class WindowStartupTests
{
    // DISPLAY, WAYLAND_DISPLAY, SDL_VIDEODRIVER, what the probe says (failure, driver), the cause named (null: the window opens)
    [Theory]
    [InlineData(null, null, null, null, "x11", "no display (DISPLAY is not set)")]
    [InlineData("", null, null, null, "x11", "no display (DISPLAY is not set)")]
    [InlineData(":0", null, null, null, "x11", null)]
    [InlineData(null, "wayland-0", null, null, "wayland", null)]
    [InlineData(":97", null, null, null, "offscreen", "no display could be reached at DISPLAY=:97")]
    [InlineData(null, null, "offscreen", null, "offscreen", null)] // asked for by name: the user's choice
    [InlineData(":0", null, "nosuch", "the video driver could not start (SDL: nosuch not available)", null, "the video driver could not start")]
    [InlineData(":0", null, null, "no OpenGL context could be made (SDL: GLX is not supported)", "x11", "no OpenGL context could be made")]
    public void The_cause_that_keeps_the_window_from_opening_is_named(string? display, string? wayland, string? driver,
        string? probeFailure, string? probeDriver, string? cause)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        bool probed = false;
        // The probe records that it was called, which lets the last assertion tell a cause read
        // from the variables alone from one found by starting the driver.
        var problem = WindowStartup.Problem(n => env.GetValueOrDefault(n), () => { probed = true; return (probeFailure, probeDriver); }, x11Desktop: true);
        // Only the start of the message is compared, so the detail a probe adds, such as the SDL
        // text in the "nosuch" row, may follow the cause.
        if (cause == null) Assert.Null(problem);
        else Assert.StartsWith(cause, problem);
        // Without any display nothing is started to find that out.
        Assert.Equal(cause != "no display (DISPLAY is not set)", probed);
    }

    [Fact]
    public void Windows_and_macOS_need_no_display_variable()
    {
        Assert.Null(WindowStartup.Problem(_ => null, () => (null, "windows"), x11Desktop: false));
    }

    [Fact]
    public void A_graphics_device_that_cannot_be_made_ends_with_the_line_and_status_3_and_other_faults_still_crash()
    {
        var err = new StringWriter();
        int code = WindowStartup.Run(() => throw new NoSuitableGraphicsDeviceException("Failed to create graphics device!",
            new NullReferenceException("no GL")), err);
        Assert.Equal(3, code);
        Assert.Equal("TileOrchard: cannot open the window: the graphics device could not be created: Failed to create graphics device! " +
            "(NullReferenceException: no GL). Run with --headless to play without a window." + Environment.NewLine, err.ToString());

        // An InvalidOperationException passes through Run untouched, so a bug in the game is not
        // reported as a missing window. A normal return hands its own status on, here 7.
        Assert.Throws<InvalidOperationException>(() => WindowStartup.Run(() => throw new InvalidOperationException("a bug"), err));
        Assert.Equal(7, WindowStartup.Run(() => 7, err));
    }
}
