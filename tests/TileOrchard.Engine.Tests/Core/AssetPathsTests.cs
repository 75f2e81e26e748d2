using TileOrchard.Engine.Tests.Storage;

namespace TileOrchard.Engine.Tests.Core;

public class AssetPathsTests
{
    // Each layout: the files laid out (a trailing / makes a folder), the executable's folder, the working
    // directory, and where the game must take its assets from. Paths are relative to a fresh folder.
    [Theory]
    // The Windows zip and the Linux tarball: assets/ stands next to the executable.
    [InlineData("TileOrchard-win-x64/TileOrchard.exe;TileOrchard-win-x64/assets/ASSETS", "TileOrchard-win-x64", "", "TileOrchard-win-x64/assets")]
    [InlineData("TileOrchard-linux-x64/TileOrchard;TileOrchard-linux-x64/assets/ASSETS", "TileOrchard-linux-x64", "elsewhere/", "TileOrchard-linux-x64/assets")]
    // The macOS bundle: the executable in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("TileOrchard.app/Contents/MacOS/TileOrchard;TileOrchard.app/Contents/Resources/assets/ASSETS", "TileOrchard.app/Contents/MacOS", "", "TileOrchard.app/Contents/Resources/assets")]
    // ... even when started from a folder that has assets of its own (a source checkout).
    [InlineData("TileOrchard.app/Contents/MacOS/TileOrchard;TileOrchard.app/Contents/Resources/assets/ASSETS;checkout/assets/ASSETS", "TileOrchard.app/Contents/MacOS", "checkout", "TileOrchard.app/Contents/Resources/assets")]
    // A bundle without its assets names the folder it looked in.
    [InlineData("TileOrchard.app/Contents/MacOS/TileOrchard;TileOrchard.app/Contents/Resources/", "TileOrchard.app/Contents/MacOS", "", "TileOrchard.app/Contents/Resources/assets")]
    // A MacOS folder that is not a bundle's is an ordinary folder.
    [InlineData("MacOS/TileOrchard;Resources/assets/ASSETS", "MacOS", "", "MacOS/assets")]
    // A build in a source checkout finds the checkout's assets above it; an assets/ folder without the marker is not the game's.
    [InlineData("repo/assets/ASSETS;repo/src/Game/bin/Debug/assets/other.txt", "repo/src/Game/bin/Debug", "", "repo/assets")]
    [InlineData("repo/assets/ASSETS;tools/bin/", "tools/bin", "repo/src", "repo/assets")]
    public void The_assets_are_found_where_each_layout_puts_them(string files, string exeDir, string cwd, string expected)
    {
        using var root = new TempFolder();
        foreach (var f in files.Split(';'))
        {
            var full = Path.Combine(root.Path, f);
            if (f.EndsWith('/')) { Directory.CreateDirectory(full); continue; }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, "");
        }
        var exe = Path.Combine(root.Path, exeDir) + Path.DirectorySeparatorChar; // AppContext.BaseDirectory ends so
        var work = Path.Combine(root.Path, cwd);
        Directory.CreateDirectory(work);
        Assert.Equal(Path.GetFullPath(Path.Combine(root.Path, expected)), AssetPaths.FindAssetRoot(exe, work));
    }

    [Theory]
    [InlineData("/Applications/TileOrchard.app/Contents/MacOS/", "/Applications/TileOrchard.app/Contents/Resources/assets")]
    [InlineData("/Applications/TileOrchard.app/Contents/MacOS", "/Applications/TileOrchard.app/Contents/Resources/assets")]
    [InlineData("/opt/TileOrchard/MacOS/", null)]
    [InlineData("/opt/TileOrchard/", null)]
    public void Only_a_bundles_Contents_MacOS_has_Resources_beside_it(string exeDir, string? expected)
    {
        if (OperatingSystem.IsWindows()) return; // the cases are written with Unix roots
        Assert.Equal(expected, AssetPaths.BundleResources(exeDir));
    }
}
