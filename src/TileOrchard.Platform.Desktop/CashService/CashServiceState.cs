using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
    /// <summary>The highest level the player has won, as the level calls told it.</summary>
    public int MaxLevelWon { get; set; }
    /// <summary><see cref="LevelsFinished"/> when a won level let the layer in; null when it was in from the start.</summary>
    public int? LetInAt { get; set; }
    /// <summary><see cref="LevelsFinished"/> when the last incentive popup was offered; null before the first.</summary>
    public int? LastPopupAt { get; set; }
    /// <summary>Incentive popups offered since the last finished level.</summary>
    public int PopupsThisLevel { get; set; }
    /// <summary><see cref="LevelsFinished"/> when the last interstitial was shown; null before the first.</summary>
    public int? LastInterstitialAt { get; set; }
    public int Sessions { get; set; }

    private static readonly JsonTypeInfo<CashServiceState> Json = StateJson.Default.CashServiceState;

    /// <summary>
    /// Reads the state file. Missing: a new player. Unreadable: moved aside with a warning and started over,
    /// but not as a new player, since someone clearly played here before.
    /// </summary>
    public static (CashServiceState State, bool IsNew) Load(string? path, CashServiceSettings settings, Action<string> warn,
        TimeProvider? clock = null)
    {
        var (state, existed) = JsonStateFile.Load<CashServiceState>(path, Json, "cash service", warn, clock);
        return (state ?? new CashServiceState { Gold = settings.StartGold, Cash = settings.StartCash }, !existed);
    }

    /// <summary>Written whole, so a crash leaves the old or the new state, never half.</summary>
    public void Save(string path) => JsonStateFile.Save(path, this, Json);
}

/// <summary>The stand-ins' own state files, through generated code: camel-case names, indented.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(CashServiceState))]
[JsonSerializable(typeof(PurchaseRecord))]
internal sealed partial class StateJson : JsonSerializerContext;
