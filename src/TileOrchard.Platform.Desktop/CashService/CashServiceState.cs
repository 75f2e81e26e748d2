using System.Text.Json;

namespace TileOrchard.Platform.Desktop;

/// <summary>What the service remembers between runs, kept next to the player's saves.</summary>
public sealed class CashServiceState
{
    public int Gold { get; set; }
    public int Cash { get; set; }
    public int SpecialCurrent { get; set; }
    public bool ReachedWithdrawLevel { get; set; }
    public int PopupQueries { get; set; }
    public bool FirstCoinsOffered { get; set; }
    public bool FirstCoinsClaimed { get; set; }
    public int LevelsFinished { get; set; }
    public int LastLevel { get; set; }
    /// <summary>Incentive popups offered since the last finished level.</summary>
    public int PopupsThisLevel { get; set; }
    /// <summary><see cref="LevelsFinished"/> when the last interstitial was shown; null before the first.</summary>
    public int? LastInterstitialAt { get; set; }
    public int Sessions { get; set; }

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    /// <summary>
    /// Reads the state file. Missing: a new player. Unreadable: moved aside with a warning and started over,
    /// but not as a new player, since someone clearly played here before.
    /// </summary>
    public static (CashServiceState State, bool IsNew) Load(string? path, CashServiceSettings settings, Action<string> warn,
        TimeProvider? clock = null)
    {
        var fresh = new CashServiceState { Gold = settings.StartGold, Cash = settings.StartCash };
        if (path == null || !File.Exists(path)) return (fresh, true);
        try
        {
            var s = JsonSerializer.Deserialize<CashServiceState>(File.ReadAllText(path), Json);
            if (s != null) return (s, false);
            warn($"cash service: {Path.GetFileName(path)} holds no state; starting over");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warn($"cash service: {Path.GetFileName(path)} could not be read ({e.GetType().Name}); starting over");
        }
        SetAside(path, clock ?? TimeProvider.System, warn);
        return (fresh, false);
    }

    /// <summary>Moves a damaged file to a time-stamped name next to it (as the saves do), never over an earlier one.</summary>
    private static void SetAside(string path, TimeProvider clock, Action<string> warn)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            warn($"cash service: the damaged file was moved to {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes a temporary file and renames it over the old one, so a crash leaves the old or the new state, never half.</summary>
    public void Save(string path)
    {
        var tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(f, this, Json);
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
