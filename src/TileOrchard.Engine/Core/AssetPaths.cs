namespace TileOrchard.Engine;

public static class AssetPaths
{
    /// <summary>The file that marks a folder as the game's assets/ folder.</summary>
    public const string Marker = "ASSETS";

    /// <summary>
    /// The assets/ folder: next to the executable when installed (the Windows and Linux downloads, a published or
    /// built copy); in Contents/Resources when the executable runs from Contents/MacOS of a macOS app bundle;
    /// else the nearest assets/ folder above the executable or the working directory (a source checkout).
    /// </summary>
    public static string FindAssetRoot() => FindAssetRoot(AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>The same search from the given executable folder and working directory.</summary>
    public static string FindAssetRoot(string executableDirectory, string currentDirectory)
    {
        var beside = Path.Combine(executableDirectory, "assets");
        if (IsAssetRoot(beside)) return beside;
        var bundled = BundleResources(executableDirectory);
        if (bundled != null && IsAssetRoot(bundled)) return bundled;
        foreach (var start in new[] { executableDirectory, currentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (IsAssetRoot(candidate)) return candidate;
            }
        }
        return bundled ?? beside;
    }

    /// <summary>Contents/Resources/assets when the folder is the Contents/MacOS of an app bundle, else null.</summary>
    public static string? BundleResources(string executableDirectory)
    {
        var macOs = new DirectoryInfo(Path.TrimEndingDirectorySeparator(executableDirectory));
        var contents = macOs.Parent;
        if (macOs.Name != "MacOS" || contents == null || contents.Name != "Contents") return null;
        return Path.Combine(contents.FullName, "Resources", "assets");
    }

    private static bool IsAssetRoot(string dir) => File.Exists(Path.Combine(dir, Marker));
}
