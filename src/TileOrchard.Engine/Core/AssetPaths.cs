namespace TileOrchard.Engine;

public static class AssetPaths
{
    /// <summary>
    /// The assets/ folder: next to the executable when installed (copied at build), else the nearest
    /// assets/ folder above the working directory or the executable (a source checkout).
    /// </summary>
    public static string FindAssetRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(candidate, "ASSETS"))) return candidate;
            }
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
