namespace TileOrchard.Engine;

/// <summary>Where the player's data (saves, logs, crash reports) lives.</summary>
public static class DataDirectory
{
    public const string FolderName = "TileOrchard";

    /// <summary>
    /// The override when given, else the platform's per-user data folder with a TileOrchard folder:
    /// $XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS.
    /// The folder is created.
    /// </summary>
    public static string Resolve(string? overrideDirectory = null)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) dir = Path.GetFullPath(overrideDirectory);
        else if (OperatingSystem.IsWindows())
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), FolderName);
        else if (OperatingSystem.IsMacOS())
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", FolderName);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            dir = Path.Combine(baseDir, FolderName);
        }
        Create(dir);
        return dir;
    }

    private static void Create(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (IOException e)
        {
            // "Could not find a part of the path" says nothing about why: name the file standing in the way.
            for (var p = dir; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
                if (File.Exists(p)) throw new IOException($"cannot create the data folder {dir}: {p} is a file, not a folder", e);
            throw new IOException($"cannot create the data folder {dir}: {e.Message}", e);
        }
    }
}
