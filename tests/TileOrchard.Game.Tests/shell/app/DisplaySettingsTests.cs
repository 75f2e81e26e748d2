using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

/// <summary>The window's settings (fullscreen, vsync, the window's size and place) are saved with the progress and come back at the next start.</summary>
[Collection(StaticGameState.Name)]
public sealed class DisplaySettingsTests : StaticGameStateTest
{
    private static readonly WindowPlacement Moved = new(120, 64, 600, 1100);

    [Fact]
    public void The_window_settings_are_kept_across_a_restart()
    {
        using var dir = new TempFolder();
        using (var host = new HeadlessHost())
        using (Config.OpenSavedProgress(host.Runtime, dir.Path))
        {
            DisplaySettings.Install(host.Runtime, restoreWindow: true);
            var screen = host.Runtime.Screen;
            Assert.False(screen.FullScreen);
            Assert.True(screen.VSync);
            Assert.Null(screen.RequestedWindow);

            // The player drags the window: only where it comes to rest is saved.
            for (int i = 0; i < 20; i++)
            {
                screen.ReportWindow(new WindowPlacement(i * 5, 64, 600, 1100));
                host.Frame();
            }
            Assert.Equal("", Config.Preferences.GetString(DisplaySettings.KEY_WINDOW, ""));
            screen.ReportWindow(Moved);
            host.Frames(DisplaySettings.SETTLE_FRAMES + 1);
            screen.VSync = false;
            screen.FullScreen = true;
            host.Frame();
        }

        var again = StartAgain(dir, restoreWindow: true);
        Assert.True(again.FullScreen);
        Assert.False(again.VSync);
        Assert.Equal(Moved, again.RequestedWindow);

        // A window size asked for at start keeps the saved place from applying; the other settings still do.
        var sized = StartAgain(dir, restoreWindow: false);
        Assert.Null(sized.RequestedWindow);
        Assert.True(sized.FullScreen);
    }

    /// <summary>A new start over the same saves: the screen as the saved settings leave it.</summary>
    private static Screen StartAgain(TempFolder dir, bool restoreWindow)
    {
        Config.ResetForTests();
        GameData.ResetForTests();
        using var host = new HeadlessHost();
        using (Config.OpenSavedProgress(host.Runtime, dir.Path)) DisplaySettings.Install(host.Runtime, restoreWindow);
        return host.Runtime.Screen;
    }

    [Theory]
    [InlineData("120,64,600,1100", true)]
    [InlineData("-40,-20,64,64", true)]
    [InlineData("", false)]
    [InlineData("120,64,600", false)]
    [InlineData("120,64,600,1100,5", false)]
    [InlineData("a,b,c,d", false)]
    [InlineData("0,0,10,1100", false)]
    [InlineData("0,0,600,99999", false)]
    [InlineData("99999,0,600,1100", false)]
    public void A_saved_placement_is_used_only_when_a_window_could_have_it(string saved, bool used)
    {
        Assert.Equal(used, DisplaySettings.Parse(saved) != null);
        if (used) Assert.Equal(saved, DisplaySettings.Format(DisplaySettings.Parse(saved)!.Value));
    }
}
