using System.Text;

namespace TileOrchard.Engine;

/// <summary>
/// The pseudo-language localisers try a layout with before the translations come in: every word
/// <see cref="Growth"/> longer (its letters doubled evenly through it, as longer languages lengthen words, not
/// add them) and every letter that has one accented, so a caption that would overflow in German or French,
/// or lose its accents to a font, shows in English already. Numbers and punctuation stay as they are.
/// </summary>
public static class PseudoText
{
    public const float Growth = 0.4f;

    private const string Plain = "aeiouyncAEIOUYNC";
    private const string Marked = "áéíöüýñçÅÉÎÖÜÝÑÇ";

    public static string Of(string text)
    {
        var sb = new StringBuilder(text.Length * 3 / 2);
        int i = 0;
        while (i < text.Length)
        {
            if (!IsLetter(text[i])) { sb.Append(text[i++]); continue; }
            int start = i;
            while (i < text.Length && IsLetter(text[i])) i++;
            int n = i - start, extra = (int)MathF.Ceiling(n * Growth);
            for (int k = 0; k < n; k++)
            {
                char c = Accented(text[start + k]);
                sb.Append(c);
                // Spread the doubled letters evenly through the word.
                if ((k + 1) * extra / n > k * extra / n) sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>Every caption of the active scene and the persistent one that is on screen.</summary>
    public static List<Text> OnScreen(EngineRuntime rt)
    {
        var all = new List<Text>();
        var found = new List<Text>();
        foreach (var scene in new[] { rt.Scenes.ActiveScene, rt.Scenes.Persistent })
            foreach (var root in scene.Roots)
            {
                if (!root.ActiveInHierarchy) continue;
                found.Clear();
                root.GetComponentsInChildren(found);
                foreach (var t in found)
                    if (t.Enabled && t.GameObject.ActiveInHierarchy && t.Value.Length > 0 && t.Color.A > 0 && !all.Contains(t)) all.Add(t);
            }
        return all;
    }

    private static bool IsLetter(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z');

    private static char Accented(char c) => Plain.IndexOf(c) is int i and >= 0 ? Marked[i] : c;
}
