using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// A stand-in's own state file next to the player's saves: written whole through a temporary file and a
/// rename, so a crash leaves the old or the new state, never half; an unreadable file is moved aside to a
/// time-stamped ".damaged-" name (never over an earlier one) with a warning and the stand-in starts over.
/// </summary>
internal static class JsonStateFile
{
    /// <summary>The stored value; null when there is none. <c>Existed</c> is false only when no file was there.</summary>
    public static (T? Value, bool Existed) Load<T>(string? path, JsonTypeInfo<T> json, string owner, Action<string> warn,
        TimeProvider? clock = null) where T : class
    {
        if (path == null) return (null, false);
        if (Directory.Exists(path))
        {
            // A folder where the file belongs holds no state, and every save would fail on it.
            warn($"{owner}: {Path.GetFileName(path)} is a folder, not a file; starting over");
            SetAside(path, clock ?? TimeProvider.System, owner, warn);
            return (null, true);
        }
        if (!File.Exists(path)) return (null, false);
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), json);
            if (value != null) return (value, true);
            warn($"{owner}: {Path.GetFileName(path)} holds no state; starting over");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"{owner}: {Path.GetFileName(path)} could not be read ({e.GetType().Name}); starting over");
        }
        SetAside(path, clock ?? TimeProvider.System, owner, warn);
        return (null, true);
    }

    /// <summary>Moves a damaged file to a time-stamped name next to it (as the saves do), never over an earlier one.</summary>
    private static void SetAside(string path, TimeProvider clock, string owner, Action<string> warn)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            warn($"{owner}: the damaged file was moved to {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{owner}: the damaged {Path.GetFileName(path)} could not be moved aside ({e.GetType().Name})");
        }
    }

    public static void Save<T>(string path, T value, JsonTypeInfo<T> json)
    {
        var tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(f, value, json);
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
