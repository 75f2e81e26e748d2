/*
 * Pins where DataDirectory puts the data and how it reports a folder it cannot make. The first two
 * tests call Resolve, which works on the real disk and the process's environment. The last hands
 * Default the platform, home and variables as arguments, so each system's rule is checked on
 * whatever machine runs the tests.
 */
namespace TileOrchard.Engine.Tests.Storage;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("blocker")]
    [InlineData("blocker/deeper/still")]
    public void A_folder_that_cannot_be_made_is_reported_by_the_file_in_its_way(string under)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "not a folder");
        var wanted = Path.Combine(dir.Path, under);
        // In the second row the blocking file is two levels above the wanted folder, so the
        // message must name both paths.
        var e = Assert.ThrowsAny<IOException>(() => DataDirectory.Resolve(wanted));
        Assert.Contains(wanted, e.Message);
        Assert.Contains($"{dir.File("blocker")} is a file, not a folder", e.Message);
    }

    [Fact]
    public void On_linux_the_folder_follows_xdg_data_home_when_it_is_absolute()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // The variable belongs to the whole process, so the finally block puts it back; a null
        // here removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dir.Path);
            Assert.Equal(Path.Combine(dir.Path, "TileOrchard"), DataDirectory.Resolve());
            // Resolve makes the folder as well as naming it.
            Assert.True(Directory.Exists(Path.Combine(dir.Path, "TileOrchard")));

            // A relative value is not a valid base folder; the home default applies.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "TileOrchard"), DataDirectory.Resolve());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    // Each system's usual per-user data folder, from the home folder, %APPDATA% and $XDG_DATA_HOME.
    [Theory]
    [InlineData(DataPlatform.Windows, "C:/Users/ann/AppData/Roaming", null, "C:/Users/ann/AppData/Roaming")]
    [InlineData(DataPlatform.Windows, "", null, "{home}/AppData/Roaming")]
    [InlineData(DataPlatform.MacOS, null, "/ignored", "{home}/Library/Application Support")]
    [InlineData(DataPlatform.Linux, null, "/data/xdg", "/data/xdg")]
    [InlineData(DataPlatform.Linux, null, "relative/xdg", "{home}/.local/share")]
    [InlineData(DataPlatform.Linux, "C:/ignored", null, "{home}/.local/share")]
    public void Each_system_keeps_the_data_in_its_usual_folder(DataPlatform platform, string? appData, string? xdg, string expectedBase)
    {
        const string home = "/home/ann";
        // The second row shows that an empty %APPDATA% counts as unset and falls back to the home
        // folder.
        var expected = Path.Combine(expectedBase.Replace("{home}", home), "TileOrchard");
        Assert.Equal(expected, DataDirectory.Default(platform, home, appData, xdg));
    }
}
