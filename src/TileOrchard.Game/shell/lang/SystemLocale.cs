using System.Globalization;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>
/// The system's language as one of the game's: Chinese (zh, zh-CN, zh-SG, zh-Hans) is Simplified Chinese,
/// Portuguese is Brazil's, Spanish, German and French by their prefix, anything else English.
/// </summary>
public static class SystemLocale
{
    /// <summary>The UI culture, unless it is the invariant one (a bare C or POSIX locale), then LANGUAGE, LC_ALL, LC_MESSAGES, LANG.</summary>
    public static string FromEnvironment()
    {
        var ui = CultureInfo.CurrentUICulture.Name;
        if (ui.Length > 0) return Pick(ui);
        foreach (var variable in (string[])["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(value)) return Pick(value.Split(':')[0]);
        }
        return Texts.ENGLISH;
    }

    /// <summary>The game's language for a culture or locale name ("zh_CN.UTF-8", "pt-PT", "de-AT").</summary>
    public static string Pick(string name)
    {
        var n = name.Split('.', '@')[0].Replace('_', '-').ToLowerInvariant();
        string first = n.Split('-')[0];
        return first switch
        {
            // Traditional Chinese has no table; Simplified is the nearer of the two readable ones.
            "zh" => "zh-Hans",
            "pt" => "pt-BR",
            "es" or "de" or "fr" => first,
            _ => Texts.ENGLISH,
        };
    }
}
