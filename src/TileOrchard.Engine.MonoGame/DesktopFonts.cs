using TileOrchard.Engine;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// Registers the game's fonts: "display" is the rounded display face (Fredoka, which holds the letters of the
/// Latin languages) with the Noto Sans SC subset behind it, for the CJK characters and any other character of
/// the string tables the display face lacks (the asset builder puts exactly those in it).
/// </summary>
public static class DesktopFonts
{
    public const string Display = "display";

    // Used only until the committed fonts are in assets/fonts; first found wins in each list.
    private static readonly string[] SystemLatin =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly string[] SystemCjk =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
        @"C:\Windows\Fonts\simhei.ttf",
    };

    /// <summary>Returns the files registered, in fallback order.</summary>
    public static IReadOnlyList<string> RegisterDefaults(IGraphics graphics, string assetRoot, Log log)
    {
        var used = new List<string>();
        var display = Path.Combine(assetRoot, "fonts", "display.ttf");
        var cjk = Path.Combine(assetRoot, "fonts", "cjk.ttf");
        bool own = File.Exists(display);
        // The slots are decided separately: with cjk.ttf present but display.ttf missing, the
        // chain is a system Latin font followed by the asset cjk.ttf.
        var chain = own
            ? new[] { display, File.Exists(cjk) ? cjk : FirstExisting(SystemCjk) }
            : new[] { FirstExisting(SystemLatin), File.Exists(cjk) ? cjk : FirstExisting(SystemCjk) };
        foreach (var file in chain)
        {
            if (file == null) continue;
            try
            {
                graphics.RegisterFont(Display, File.ReadAllBytes(file));
                // Reached only when registration did not throw, so the result leaves out files
                // that failed.
                used.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                log.Warning($"font {file} could not be loaded: {e.Message}");
            }
        }
        if (!own) log.Warning($"assets/fonts/display.ttf not found; using system fonts: {(used.Count > 0 ? string.Join(", ", used) : "none")}");
        return used;
    }

    /// <summary>
    /// Gives null when none of the paths exists; RegisterDefaults skips such an entry.
    /// </summary>
    private static string? FirstExisting(string[] files) => files.FirstOrDefault(File.Exists);
}
