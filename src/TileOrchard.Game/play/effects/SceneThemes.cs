using System.Numerics;
using System.Text.Json;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Play.Effects;

/// <summary>
/// The orchard scenes behind the board, one per chapter of 20 levels: a chapter names its theme in
/// assets/content/chapters.json; without that file, or for a chapter it does not list, the themes take
/// turns by chapter. Each theme has its picture (scene_{id} in the scene atlas) and its slow ambient motion.
/// </summary>
public static class SceneThemes
{
    public const int LEVELS_PER_CHAPTER = 20;
    public const string CHAPTERS_FILE = "content/chapters.json";

    /// <summary>Every theme, in the order they take turns.</summary>
    public static readonly string[] Ids = { "spring", "summer", "autumn", "winter", "blossom", "harvest", "night", "meadow" };

    public static bool IsTheme(string? id) => id != null && Array.IndexOf(Ids, id) >= 0;

    /// <summary>The chapter of a level, from 0.</summary>
    public static int ChapterOf(int level) => Math.Max(0, level - 1) / LEVELS_PER_CHAPTER;

    /// <summary>The theme of a level: its chapter's in the chapter list, else by turns.</summary>
    public static string ThemeFor(int level, IReadOnlyList<string?>? chapterThemes)
    {
        int chapter = ChapterOf(level);
        if (chapterThemes != null && chapter < chapterThemes.Count && IsTheme(chapterThemes[chapter])) return chapterThemes[chapter]!;
        return Ids[chapter % Ids.Length];
    }

    public static string ThemeFor(EngineRuntime rt, int level) => ThemeFor(level, ChapterThemes(rt));

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, IReadOnlyList<string?>> Cache = new();

    /// <summary>The theme each chapter names in the chapter list, in chapter order (empty without the file).</summary>
    public static IReadOnlyList<string?> ChapterThemes(EngineRuntime rt) =>
        Cache.GetValue(rt, r => ReadChapters(Path.Combine(r.AssetRoot, CHAPTERS_FILE), r.Log));

    /// <summary>
    /// Reads the chapter list: an array of chapters, or an object holding one under "chapters"; each chapter
    /// an object with a "theme". A missing file is no chapters; a damaged one is logged and read as none.
    /// </summary>
    public static IReadOnlyList<string?> ReadChapters(string path, Log? log = null)
    {
        if (!File.Exists(path)) return Array.Empty<string?>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("chapters", out var inner)) root = inner;
            if (root.ValueKind != JsonValueKind.Array) return Array.Empty<string?>();
            var themes = new List<string?>();
            foreach (var chapter in root.EnumerateArray())
                themes.Add(chapter.ValueKind == JsonValueKind.Object && chapter.TryGetProperty("theme", out var t) && t.ValueKind == JsonValueKind.String
                    ? t.GetString() : null);
            return themes;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Chapter list {path} could not be read, themes go by turns: {e.Message}");
            return Array.Empty<string?>();
        }
    }

    /// <summary>What moves over a theme's picture.</summary>
    public enum Motion { Petals, Clouds, Leaves, Snow, Blossom, Seeds, Fireflies, Pollen }

    public static Motion MotionOf(string theme) => theme switch
    {
        "spring" => Motion.Petals,
        "summer" => Motion.Clouds,
        "autumn" => Motion.Leaves,
        "winter" => Motion.Snow,
        "blossom" => Motion.Blossom,
        "harvest" => Motion.Seeds,
        "night" => Motion.Fireflies,
        _ => Motion.Pollen,
    };

    /// <summary>
    /// Sets an emitter up for a theme's ambient motion over a view of <paramref name="halfHeight"/> world
    /// units above and below its centre (and up to 3:4 wide); returns how far ahead to run it so the
    /// screen opens with the motion already under way.
    /// </summary>
    public static float SetUpAmbient(ParticleEmitter fx, string theme, float halfHeight)
    {
        var rt = fx.Runtime;
        float halfWidth = halfHeight * 0.75f + 0.5f;
        float top = halfHeight + 0.8f;
        void Falling(string sprite, float rate, float speedMin, float speedMax, float sway, Color[] palette, float scaleMin, float scaleMax)
        {
            fx.Sprites = EffectAtlases.FxSprites(rt, sprite);
            fx.Prepare(48);
            fx.Rate = rate;
            fx.Direction = 270f;
            fx.Spread = 30f;
            fx.SpeedMin = speedMin;
            fx.SpeedMax = speedMax;
            fx.LifetimeMin = fx.LifetimeMax = 2 * top / speedMin;
            fx.Transform.LocalPosition = new Vector3(0, top, fx.Transform.LocalPosition.Z);
            fx.SpawnArea = new Vector2(halfWidth, 0.3f);
            fx.SwayAmplitude = sway;
            fx.SwayFrequency = 0.25f;
            fx.SpinMin = -60f;
            fx.SpinMax = 60f;
            fx.StartScale = scaleMax;
            fx.EndScale = scaleMax;
            fx.SizeJitter = 1f - scaleMin / scaleMax;
            fx.Palette = palette;
            fx.StartColor = Color.White;
            fx.EndColor = Color.White;
            fx.FadeIn = 0.03f;
        }
        switch (MotionOf(theme))
        {
            case Motion.Leaves:
                Falling("fx_leaf", 0.7f, 0.7f, 1.3f, 0.9f,
                    new[] { Color.FromHex("#F08A2C"), Color.FromHex("#D9531F"), Color.FromHex("#F5C242"), Color.FromHex("#B8431C") }, 0.45f, 0.75f);
                return 30f;
            case Motion.Petals:
                Falling("fx_petal", 0.8f, 0.6f, 1.0f, 0.7f,
                    new[] { Color.White, Color.FromHex("#FFF4D6"), Color.FromHex("#FFE3EE") }, 0.4f, 0.6f);
                return 30f;
            case Motion.Blossom:
                Falling("fx_petal", 1.4f, 0.6f, 1.1f, 0.8f,
                    new[] { Color.FromHex("#FFB3CF"), Color.FromHex("#FF8FB8"), Color.FromHex("#FFD6E6") }, 0.4f, 0.65f);
                return 30f;
            case Motion.Snow:
                Falling("fx_snow", 2.2f, 0.6f, 1.1f, 0.4f, new[] { Color.White, Color.White.WithAlpha(0.8f) }, 0.3f, 0.6f);
                fx.Prepare(96);
                fx.SpinMin = fx.SpinMax = 0f;
                return 30f;
            case Motion.Seeds:
                Falling("fx_dot", 1.2f, 0.35f, 0.7f, 1.2f, new[] { Color.FromHex("#FFF3C4").WithAlpha(0.8f), Color.FromHex("#FFE08A").WithAlpha(0.7f) }, 0.15f, 0.3f);
                fx.LifetimeMin = fx.LifetimeMax = 2 * top / 0.35f;
                fx.Prepare(96);
                return 40f;
            case Motion.Fireflies:
            case Motion.Pollen:
            {
                bool night = MotionOf(theme) == Motion.Fireflies;
                fx.Sprites = EffectAtlases.FxSprites(rt, night ? "fx_glow" : "fx_dot");
                fx.Prepare(48);
                fx.Rate = night ? 3f : 2f;
                fx.Spread = 360f;
                fx.SpeedMin = 0.08f;
                fx.SpeedMax = 0.3f;
                fx.LifetimeMin = 5f;
                fx.LifetimeMax = 9f;
                fx.SpawnArea = new Vector2(halfWidth, halfHeight);
                fx.SwayAmplitude = 0.35f;
                fx.SwayFrequency = 0.2f;
                fx.StartScale = night ? 0.75f : 0.3f;
                fx.EndScale = night ? 0.55f : 0.2f;
                fx.SizeJitter = 0.4f;
                fx.FadeIn = 0.25f;
                fx.Palette = night
                    ? new[] { Color.FromHex("#F6FF9E"), Color.FromHex("#D8FF7A"), Color.FromHex("#FFE27A") }
                    : new[] { Color.White.WithAlpha(0.85f), Color.FromHex("#FFF6B8").WithAlpha(0.85f) };
                fx.StartColor = Color.White;
                fx.EndColor = Color.White.WithAlpha(0f);
                return 10f;
            }
            default:
                // Clouds drift across the sky from the left.
                fx.Sprites = EffectAtlases.FxSprites(rt, "fx_cloud");
                fx.Prepare(8);
                fx.Rate = 0.06f;
                fx.Direction = 0f;
                fx.Spread = 0f;
                fx.SpeedMin = 0.18f;
                fx.SpeedMax = 0.32f;
                fx.LifetimeMin = fx.LifetimeMax = 2 * (halfWidth + 3f) / 0.18f;
                fx.Transform.LocalPosition = new Vector3(-halfWidth - 2.5f, halfHeight - 2.6f, fx.Transform.LocalPosition.Z);
                fx.SpawnArea = new Vector2(0.1f, 1.6f);
                fx.RandomRotation = false;
                fx.StartScale = 1.6f;
                fx.EndScale = 1.6f;
                fx.SizeJitter = 0.4f;
                fx.Palette = new[] { Color.White.WithAlpha(0.85f), Color.White.WithAlpha(0.65f) };
                fx.StartColor = fx.EndColor = Color.White;
                return 200f;
        }
    }
}
