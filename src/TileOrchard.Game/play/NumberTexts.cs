using TileOrchard.Engine;
using TileOrchard.Game.Shell.Lang;

namespace TileOrchard.Game.Play;

/// <summary>The texts of whole numbers, made once each: a counter counting through them shows them without
/// making a new string every frame, in the current language's way (<see cref="LocalNumbers"/>). Forgets them
/// all when it holds too many or the language changes.</summary>
public static class NumberTexts
{
    private const int Room = 2048;
    private static readonly Dictionary<int, string> Kept = new(Room);
    private static int s_version = -1;

    public static string Of(int n)
    {
        if (s_version != Texts.Version)
        {
            Kept.Clear();
            s_version = Texts.Version;
        }
        if (Kept.TryGetValue(n, out var s)) return s;
        if (Kept.Count >= Room) Kept.Clear();
        s = LocalNumbers.Format(n);
        Kept[n] = s;
        return s;
    }
}
