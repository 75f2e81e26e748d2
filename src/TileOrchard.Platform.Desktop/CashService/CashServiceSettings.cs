using System.Text.Json;
using System.Text.Json.Serialization;

namespace TileOrchard.Platform.Desktop;

/// <summary>Gold or cash a watched rewarded video is worth, by video kind.</summary>
public sealed record VideoRewards
{
    public int Gold { get; set; } = 300;
    public int Cash { get; set; } = 50;
    public int Balloon { get; set; } = 200;
    public int LevelClear { get; set; } = 100;
    /// <summary>The buy-item video grants a booster in the game; the service adds nothing by default.</summary>
    public int GetItem { get; set; }
}

/// <summary>When the service answers the incentive-popup query with a popup.</summary>
public sealed record RewardPopupSchedule
{
    /// <summary>The query (counted from 1, across sessions) that offers the first coins, once.</summary>
    public int FirstCoinsAtQuery { get; set; } = 1;
    /// <summary>After that, every Nth query offers gold or cash; 0 never.</summary>
    public int EveryNthQuery { get; set; } = 6;
    /// <summary>Chance that such a popup is cash rather than gold.</summary>
    public double CashChance { get; set; } = 0.35;
    /// <summary>No popup before the player has finished this many levels (the first level teaches the game).</summary>
    public int FromLevelsFinished { get; set; }
    /// <summary>At most this many popups from one finished level to the next; 0 sets no limit.</summary>
    public int MaxPerLevel { get; set; }
    /// <summary>A popup comes at most once in this many levels (2: every second level at most); 0 sets no limit.</summary>
    public int LevelsApart { get; set; } = 2;
}

/// <summary>What the gold page exchanges: this much gold for one cash.</summary>
public sealed record GoldExchange
{
    public int GoldPerCash { get; set; } = 10;
}

/// <summary>
/// The stand-ins' settings files, read through generated code (no reflection at start-up): camel-case names,
/// comments and trailing commas allowed, an unknown name an error. The properties read from a file have
/// setters, so what a file leaves out keeps its default (with init-only ones the generated reader would
/// set every property it was not given to zero or null).
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(CashServiceSettings))]
[JsonSerializable(typeof(PurchaseStoreSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;

/// <summary>
/// How the simulated cash-reward service behaves, from assets/content/cash-service.json. The run-specific
/// values (data folder, switch override, seed) are set by the executable, not read from the file.
/// </summary>
public sealed record CashServiceSettings
{
    public const string FileName = "cash-service.json";
    public const string StateFileName = "cash-service-state.json";
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The remote switch the service delivers after "init".</summary>
    public bool QzSwitch { get; set; } = true;
    /// <summary>Game seconds from "init" to the switch arriving.</summary>
    public double SwitchDelaySeconds { get; set; } = 1.0;
    /// <summary>
    /// The switch is delivered on once the player has won this level (learnt from "finishGameLevel"), so the
    /// first levels teach the game alone; 0 delivers it on from the start.
    /// </summary>
    public int SwitchAfterLevel { get; set; } = 4;
    public int StartGold { get; set; }
    public int StartCash { get; set; }
    public VideoRewards VideoRewards { get; set; } = new();
    /// <summary>Gold of the first-coins offer, credited when its page is opened.</summary>
    public int FirstCoins { get; set; } = 500;
    public RewardPopupSchedule RewardPopup { get; set; } = new();
    /// <summary>Special-tile triples of a level, drawn uniformly from this range (inclusive).</summary>
    public int SpecialTriplesMin { get; set; } = 1;
    public int SpecialTriplesMax { get; set; } = 2;
    /// <summary>Progress one special fragment is worth, and the progress at which the withdraw level is reached.</summary>
    public int FragmentProgress { get; set; } = 10;
    public int SpecialTarget { get; set; } = 100;
    public GoldExchange Exchange { get; set; } = new();
    public double RewardedVideoSeconds { get; set; } = 3.0;
    public double InterstitialSeconds { get; set; } = 2.0;
    /// <summary>Share of ad requests that find no ad and fail at once.</summary>
    public double NoFillRate { get; set; } = 0.1;
    /// <summary>Frequency cap: an interstitial asked for fewer finished levels than this after the last one shown
    /// finds no ad (fails at once, as a capped ad network answers); 0 caps nothing.</summary>
    public int InterstitialLevelsApart { get; set; }
    /// <summary>Ads finish by themselves after their length, for runs with nothing that shows them.</summary>
    public bool AutoCompleteAds { get; set; } = true;

    /// <summary>Where the service keeps its state and analytics; null keeps nothing on disk.</summary>
    [JsonIgnore] public string? DataDirectory { get; init; }
    /// <summary>Seed of the service's own generator; null draws one.</summary>
    [JsonIgnore] public int? Seed { get; init; }

    /// <summary>
    /// Reads the settings file from the asset folder. A missing file gives the defaults; a broken one is an
    /// error with the file named, since a silently different service would mislead whoever is testing.
    /// </summary>
    public static CashServiceSettings Load(string assetRoot, bool? cashLayer = null, string? dataDirectory = null, int? seed = null)
    {
        var path = Path.Combine(assetRoot, "content", FileName);
        CashServiceSettings settings = File.Exists(path) ? Parse(File.ReadAllText(path), path) : new CashServiceSettings();
        return settings with
        {
            QzSwitch = cashLayer ?? settings.QzSwitch,
            // Forced on, the layer is up from the start (for tests and tools), whatever the player has won.
            SwitchAfterLevel = cashLayer == true ? 0 : settings.SwitchAfterLevel,
            DataDirectory = dataDirectory,
            Seed = seed,
        };
    }

    public static CashServiceSettings Parse(string json, string source = FileName)
    {
        CashServiceSettings? s;
        try { s = JsonSerializer.Deserialize(json, SettingsJson.Default.CashServiceSettings); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
        if (s == null) throw new InvalidDataException($"{source}: empty");
        s.Validate(source);
        return s;
    }

    private void Validate(string source)
    {
        void Check(bool ok, string what) { if (!ok) throw new InvalidDataException($"{source}: {what}"); }
        // The reader takes an explicit null for these; left in, the service would break on the first watched video.
        if (VideoRewards == null || RewardPopup == null || Exchange == null)
            throw new InvalidDataException($"{source}: videoRewards, rewardPopup and exchange must be objects");
        Check(SwitchAfterLevel >= 0, "switchAfterLevel must not be negative");
        Check(RewardPopup.LevelsApart >= 0, "rewardPopup.levelsApart must not be negative");
        Check(Exchange.GoldPerCash > 0, "exchange.goldPerCash must be positive");
        Check(SwitchDelaySeconds >= 0, "switchDelaySeconds must not be negative");
        Check(SpecialTriplesMin >= 0 && SpecialTriplesMax >= SpecialTriplesMin, "specialTriplesMin..specialTriplesMax must be a range from 0 up");
        Check(SpecialTarget > 0 && FragmentProgress >= 0, "specialTarget must be positive and fragmentProgress not negative");
        Check(RewardedVideoSeconds >= 0 && InterstitialSeconds >= 0, "ad lengths must not be negative");
        Check(NoFillRate is >= 0 and <= 1, "noFillRate must be between 0 and 1");
        Check(RewardPopup.CashChance is >= 0 and <= 1, "rewardPopup.cashChance must be between 0 and 1");
        Check(RewardPopup.EveryNthQuery >= 0, "rewardPopup.everyNthQuery must not be negative");
        Check(RewardPopup.FromLevelsFinished >= 0 && RewardPopup.MaxPerLevel >= 0, "rewardPopup.fromLevelsFinished and maxPerLevel must not be negative");
        Check(InterstitialLevelsApart >= 0, "interstitialLevelsApart must not be negative");
    }
}
