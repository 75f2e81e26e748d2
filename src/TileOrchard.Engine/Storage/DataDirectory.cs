namespace TileOrchard.Engine;

/// <summary>The systems whose per-user data folder the game knows.</summary>
public enum DataPlatform { Linux, Windows, MacOS }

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
        var dir = !string.IsNullOrWhiteSpace(overrideDirectory)
            ? Path.GetFullPath(overrideDirectory)
            : Default(Current,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
                Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        Create(dir);
        return dir;
    }

    public static DataPlatform Current =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    /// <summary>
    /// The TileOrchard folder inside the platform's per-user data folder, from the user's home folder, the roaming
    /// application-data folder (%APPDATA%, on Windows) and $XDG_DATA_HOME (on Linux, taken only when absolute).
    /// </summary>
    public static string Default(DataPlatform platform, string home, string? appData, string? xdgDataHome)
    {
        string baseDir = platform switch
        {
            DataPlatform.Windows => !string.IsNullOrWhiteSpace(appData) ? appData : Path.Combine(home, "AppData", "Roaming"),
            DataPlatform.MacOS => Path.Combine(home, "Library", "Application Support"),
            _ => !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(baseDir, FolderName);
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
