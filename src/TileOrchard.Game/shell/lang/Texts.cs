using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>
/// Every text the player reads, by key, in the player's language: English, Simplified Chinese, Spanish,
/// Portuguese (Brazil), German and French, one table each (<see cref="StringTable"/>). A key a language lacks
/// falls back to English, with one log line; a key English lacks shows as the key itself, with one log line.
/// The language at a first start follows the system's (<see cref="SystemLanguage"/>), after that the player's
/// choice in the settings, saved with the other settings. A change reaches every text on screen at once
/// (<see cref="LangText"/>, <see cref="Listen"/>).
/// </summary>
public static class Texts
{
    public const string KEY_LANGUAGE = "language";
    public const string ENGLISH = "en";

    /// <summary>The languages in the order the settings offer them.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "zh-Hans", "es", "pt-BR", "de", "fr"];

    private static readonly Dictionary<string, (string Name, string Culture)> Languages = new(StringComparer.Ordinal)
    {
        ["en"] = ("English", "en-US"),
        ["zh-Hans"] = ("简体中文", "zh-CN"),
        ["es"] = ("Español", "es-ES"),
        ["pt-BR"] = ("Português (Brasil)", "pt-BR"),
        ["de"] = ("Deutsch", "de-DE"),
        ["fr"] = ("Français", "fr-FR"),
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<string, StringTable?> Tables = new(StringComparer.Ordinal);
    private static readonly HashSet<(string Problem, string Language, string Key)> Reported = new();
    private static string? s_assetRoot;
    private static StringTable? s_current, s_english;
    private static IPreferences? s_prefs;
    private static Log? s_log;

    /// <summary>The current language's code.</summary>
    public static string Language { get; private set; } = ENGLISH;

    /// <summary>How the current language writes numbers and prices.</summary>
    public static CultureInfo Culture { get; private set; } = CultureOf(ENGLISH);

    /// <summary>Bumped by every change of language: texts made from the language are stale when it moved.</summary>
    public static int Version { get; private set; }

    /// <summary>The system's language as a code of <see cref="Codes"/> (tests pin it).</summary>
    public static Func<string> SystemLanguage { get; set; } = SystemLocale.FromEnvironment;

    /// <summary>The language's name in the language itself ("Deutsch").</summary>
    public static string NativeName(string code) => Languages.TryGetValue(code, out var l) ? l.Name : code;

    /// <summary>A code of <see cref="Codes"/> for <paramref name="code"/> in any letter case; null for none.</summary>
    public static string? Known(string? code)
    {
        if (code == null) return null;
        foreach (var c in Codes) if (string.Equals(c, code, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>Where the tables are read from (before the first text is asked for); the default is the game's assets.</summary>
    public static void UseAssets(string assetRoot)
    {
        if (!File.Exists(StringTable.PathOf(assetRoot, ENGLISH))) return;
        lock (Gate)
        {
            if (s_assetRoot == assetRoot) return;
            s_assetRoot = assetRoot;
            Tables.Clear();
            s_current = s_english = null;
        }
    }

    /// <summary>
    /// The start-up's pick: the saved choice, else the system's language (not saved: the player has not chosen).
    /// Later choices are saved in <paramref name="preferences"/>.
    /// </summary>
    public static void Start(IPreferences preferences, Log? log)
    {
        s_prefs = preferences;
        s_log = log;
        var saved = preferences.HasKey(KEY_LANGUAGE) ? preferences.GetString(KEY_LANGUAGE, "") : null;
        var code = Known(saved);
        if (saved != null && code == null) log?.Warning($"saved language '{saved}' is not one of the game's; the system's is used");
        Apply(code ?? Known(SystemLanguage()) ?? ENGLISH);
    }

    /// <summary>
    /// Switches to <paramref name="code"/> (a code of <see cref="Codes"/>), saves the choice and brings every text
    /// of <paramref name="runtime"/> into the new language at once. False, changing nothing, for an unknown code.
    /// </summary>
    public static bool SetLanguage(EngineRuntime runtime, string code)
    {
        var known = Known(code);
        if (known == null) return false;
        if (s_prefs != null)
        {
            s_prefs.SetString(KEY_LANGUAGE, known);
            s_prefs.Save();
        }
        if (known == Language) return true;
        Apply(known);
        LangRegistry.Of(runtime).Refresh();
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key) => Lookup(Current(), English(), Language, key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="current"/>, else in English (told once), else the key (told once).</summary>
    internal static string Lookup(StringTable? current, StringTable? english, string language, string key)
    {
        if (current != null && current.TryGet(key, out var text)) return text;
        if (english != null && english.TryGet(key, out text))
        {
            Report("missing", language, key);
            return text;
        }
        Report("missing", ENGLISH, key);
        return key;
    }

    /// <summary>The text of <paramref name="key"/> when a table has it (the current language's, else English's), without a log line.</summary>
    public static bool TryGet(string key, out string text)
    {
        if (Current() is { } current && current.TryGet(key, out text)) return true;
        if (English() is { } english && english.TryGet(key, out text)) return true;
        text = "";
        return false;
    }

    /// <summary>The English text of <paramref name="key"/>; null when English has none.</summary>
    public static string? EnglishOf(string key) => English() is { } english && english.TryGet(key, out var text) ? text : null;

    // One, two and three values go to string.Format's own overloads: no array made for them.
    public static string Format(string key, string a0)
    {
        var template = Get(key);
        try { return string.Format(Culture, template, a0); }
        catch (FormatException) { return Unfilled(key, template); }
    }

    public static string Format(string key, string a0, string a1)
    {
        var template = Get(key);
        try { return string.Format(Culture, template, a0, a1); }
        catch (FormatException) { return Unfilled(key, template); }
    }

    public static string Format(string key, string a0, string a1, string a2)
    {
        var template = Get(key);
        try { return string.Format(Culture, template, a0, a1, a2); }
        catch (FormatException) { return Unfilled(key, template); }
    }

    public static string Format(string key, params object?[] args)
    {
        var template = Get(key);
        try { return string.Format(Culture, template, args); }
        catch (FormatException) { return Unfilled(key, template); }
    }

    private static string Unfilled(string key, string template)
    {
        Report("unfilled", Language, key);
        return template;
    }

    /// <summary>
    /// Calls <paramref name="refresh"/> after every change of language for as long as <paramref name="owner"/> lives:
    /// how a text made in code (a count in a sentence, a label that says a state) follows the language.
    /// </summary>
    public static void Listen(Component owner, Action refresh)
    {
        var registry = LangRegistry.Of(owner.Runtime);
        registry.Changed += refresh;
        owner.Own(new Unlisten(registry, refresh));
    }

    /// <summary>Back to English with the system pinned to English and nothing saved (tests only).</summary>
    internal static void ResetForTests()
    {
        SystemLanguage = static () => ENGLISH;
        lock (Gate) Reported.Clear();
        s_prefs = null;
        s_log = null;
        Apply(ENGLISH);
    }

    private static void Apply(string code)
    {
        lock (Gate)
        {
            if (code == Language && s_current != null) return;
            Language = code;
            Culture = CultureOf(code);
            s_current = null;
            Version++;
        }
    }

    private static CultureInfo CultureOf(string code)
    {
        var name = Languages.TryGetValue(code, out var l) ? l.Culture : "en-US";
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    private static StringTable? Current()
    {
        var current = s_current;
        if (current != null && current.Code == Language) return current;
        lock (Gate) return s_current = Table(Language);
    }

    private static StringTable? English()
    {
        var english = s_english;
        if (english != null) return english;
        lock (Gate) return s_english = Table(ENGLISH);
    }

    // Under the gate.
    private static StringTable? Table(string code)
    {
        if (Tables.TryGetValue(code, out var table)) return table;
        table = StringTable.Load(s_assetRoot ??= AssetPaths.FindAssetRoot(), code, out var problem);
        if (problem != null) s_log?.Warning(problem);
        Tables[code] = table;
        return table;
    }

    // Once per text and problem; nothing is made for a problem told already (a caption shown every frame).
    private static void Report(string problem, string language, string key)
    {
        lock (Gate)
            if (!Reported.Add((problem, language, key))) return;
        s_log?.Warning(problem == "unfilled"
            ? $"text \"{key}\" in {language} has placeholders the call does not fill"
            : language == ENGLISH ? $"text \"{key}\" missing in English: the key is shown" : $"text \"{key}\" missing in {language}: the English one is shown");
    }

    private sealed class Unlisten(LangRegistry registry, Action refresh) : IDisposable
    {
        public void Dispose() => registry.Changed -= refresh;
    }
}
