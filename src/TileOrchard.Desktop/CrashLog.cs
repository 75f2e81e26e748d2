/*
 * Saves a crash report as a text file, trying the data directory first and the temp folder second,
 * and returns the path, or null if neither took it.
 */
using System.Globalization;

namespace TileOrchard.Desktop;

/// <summary>Writes an unhandled exception to crash-YYYYMMDD-HHMMSS.log in the data directory.</summary>
public static class CrashLog
{
    public static string? Write(string? dataDirectory, object exception)
    {
        // Invariant culture keeps Gregorian digits in the file name; a culture with another
        // calendar would change the year.
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var text = $"TileOrchard crashed at {DateTime.Now:O}{Environment.NewLine}{Environment.OSVersion}, .NET {Environment.Version}{Environment.NewLine}{Environment.NewLine}{exception}{Environment.NewLine}";
        foreach (var dir in new[] { dataDirectory, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(dir)) continue;
            try
            {
                // A missing folder is created; an IO or access failure from here on moves to the
                // next folder.
                Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, $"crash-{stamp}.log");
                // Two crashes in one second (a crash loop) keep both reports.
                for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"crash-{stamp}-{n}.log");
                File.WriteAllText(path, text);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }
}
