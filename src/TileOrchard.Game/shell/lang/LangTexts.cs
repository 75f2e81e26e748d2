using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Lang;

/// <summary>Captions that say a key's text and keep saying it in the current language (<see cref="LangText"/>).</summary>
public static class LangTexts
{
    public static Text Say(this Text text, string key) => Bind(text, key, 0, null, null, null);

    public static Text Say(this Text text, string key, string a0) => Bind(text, key, 1, a0, null, null);

    public static Text Say(this Text text, string key, string a0, string a1) => Bind(text, key, 2, a0, a1, null);

    public static Text Say(this Text text, string key, string a0, string a1, string a2) => Bind(text, key, 3, a0, a1, a2);

    /// <summary>A caption made in code from the language (a price, a line built of other texts), made again after every change of language.</summary>
    public static Text SayWith(this Text text, Func<string> make)
    {
        var lang = text.GameObject.GetComponent<LangText>() ?? text.GameObject.AddComponent<LangText>();
        lang.Set(text, "made", 0, null, null, null, make);
        return text;
    }

    /// <summary>A store's price in the current language's style (<see cref="LocalNumbers.Price"/>), following the language.</summary>
    public static Text SayPrice(this Text text, string storeText) => text.SayWith(() => LocalNumbers.Price(storeText));

    /// <summary>Whether <paramref name="value"/> has the shape of a text's key: lower-case words joined by dots ("win.next").</summary>
    public static bool IsKey(string value)
    {
        int dots = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '.')
            {
                if (i == 0 || i == value.Length - 1 || value[i - 1] == '.') return false;
                dots++;
            }
            else if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')) return false;
        }
        return dots > 0 && char.IsAsciiLetterLower(value[0]);
    }

    /// <summary><see cref="Say(Text, string)"/> when <paramref name="value"/> is a key; otherwise the caption as it is.</summary>
    public static Text SayKey(this Text text, string value) => IsKey(value) ? text.Say(value) : text;

    /// <summary>Text that is not a word (a count, a time): shown as it is, and the caption stops following a key.</summary>
    public static Text Show(this Text text, string value)
    {
        text.GameObject.GetComponent<LangText>()?.Forget();
        text.Value = value;
        return text;
    }

    private static Text Bind(Text text, string key, int count, string? a0, string? a1, string? a2)
    {
        var lang = text.GameObject.GetComponent<LangText>() ?? text.GameObject.AddComponent<LangText>();
        lang.Set(text, key, count, a0, a1, a2);
        return text;
    }
}
