using System.Text.Json;

namespace TileOrchard.Platform.Desktop;

/// <summary>
/// A stand-in's own state file next to the player's saves: written whole through a temporary file and a
/// rename, so a crash leaves the old or the new state, never half; an unreadable file is moved aside as
/// ".damaged" with a warning and the stand-in starts over.
/// </summary>
internal static class JsonStateFile
{
    /// <summary>The stored value; null when there is none. <c>Existed</c> is false only when no file was there.</summary>
    public static (T? Value, bool Existed) Load<T>(string? path, JsonSerializerOptions json, string owner, Action<string> warn) where T : class
    {
        if (path == null || !File.Exists(path)) return (null, false);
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
        try { File.Move(path, path + ".damaged", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return (null, true);
    }

    public static void Save<T>(string path, T value, JsonSerializerOptions json)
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
