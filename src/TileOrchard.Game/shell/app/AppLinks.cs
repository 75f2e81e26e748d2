using System.Runtime.CompilerServices;
using System.Text.Json;
using TileOrchard.Engine;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// The pages the game opens in the browser, from assets/content/app-links.json: the store page of the
/// rating prompt and the contact and follow pages of the settings. A missing or broken table leaves the
/// built-in addresses, with a log line.
/// </summary>
public sealed class AppLinks
{
    public const string ADDRESS = "content/app-links.json";
    public const string DEFAULT_RATE = "https://play.google.com/store/apps/details?id=com.tileorchard.game";
    public const string DEFAULT_CONTACT = "https://tileorchard.example/contact";
    public const string DEFAULT_FOLLOW = "https://www.facebook.com/tileorchard";

    private static readonly ConditionalWeakTable<EngineRuntime, AppLinks> Loaded = new();

    public string rateLink = DEFAULT_RATE;
    public string contactLink = DEFAULT_CONTACT;
    public string followLink = DEFAULT_FOLLOW;

    public static AppLinks Of(EngineRuntime runtime) => Loaded.GetValue(runtime, Load);

    private static AppLinks Load(EngineRuntime runtime)
    {
        var links = new AppLinks();
        var text = AssetStore.Of(runtime).Load<TextAsset>(ADDRESS);
        if (text == null)
        {
            runtime.Log.Warning($"app links missing: {ADDRESS}");
            return links;
        }
        try
        {
            using var doc = JsonDocument.Parse(text.Text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            links.rateLink = Read(root, "rateLink", links.rateLink);
            links.contactLink = Read(root, "contactLink", links.contactLink);
            links.followLink = Read(root, "followLink", links.followLink);
        }
        catch (JsonException e)
        {
            runtime.Log.Warning($"app links unreadable ({e.Message}); using the built-in pages");
        }
        return links;
    }

    private static string Read(JsonElement root, string name, string fallback) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() ?? fallback : fallback;

    /// <summary>What the player is told when a page does not open.</summary>
    public const string NOT_OPENED_KEY = "toast.page_not_opened";
    public static string NOT_OPENED => Texts.Get(NOT_OPENED_KEY);

    /// <summary>Opens a page; the browser opener refuses anything but an absolute http(s) address. A page that
    /// does not open says so in a toast, so the tap is not lost in silence.</summary>
    public static void Open(EngineRuntime runtime, string url)
    {
        if (runtime.Browser.Open(url)) return;
        runtime.Log.Warning("page not opened: " + url);
        NotificationPopup.instance?.AddNotification(NOT_OPENED_KEY, NotificationPopup.READING_HOLD);
    }
}
