using System.Globalization;
using TileOrchard.Engine;

namespace TileOrchard.Game.Play;

/// <summary>The texts of whole numbers, made once each: a counter counting through them shows them without
/// making a new string every frame. Forgets them all when it holds too many.</summary>
public static class NumberTexts
{
    private const int Room = 2048;
    private static readonly Dictionary<int, string> Texts = new(Room);

    public static string Of(int n)
    {
        if (Texts.TryGetValue(n, out var s)) return s;
        if (Texts.Count >= Room) Texts.Clear();
        s = n.ToString(CultureInfo.InvariantCulture);
        Texts[n] = s;
        return s;
    }
}
