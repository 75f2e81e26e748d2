/*
 * Gives a handler its arguments by position: Number and Integer fetch the word through String,
 * then parse it independently of culture, and a missing or malformed word throws
 * AutomationException, which the session answers as an error.
 */
using System.Globalization;

namespace TileOrchard.Engine;

/// <summary>The words of one command line after its name.</summary>
public sealed class AutomationArgs
{
    private readonly string[] _words;

    public AutomationArgs(string name, string[] words) { Name = name; _words = words; }

    public string Name { get; }
    public int Count => _words.Length;
    public string this[int index] => _words[index];

    public void ExpectCount(int min, int max, string usage)
    {
        // Both bounds are inclusive, so min 2 and max 2 demand exactly two words after the name.
        if (_words.Length < min || _words.Length > max) throw new AutomationException($"usage: {usage}");
    }

    public string String(int index, string what)
    {
        if (index >= _words.Length) throw new AutomationException($"{Name}: missing {what}");
        return _words[index];
    }

    public double Number(int index, string what)
    {
        var s = String(index, what);
        // TryParse alone would let NaN and Infinity through, so finiteness is tested separately.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new AutomationException($"{Name}: {what} must be a number, not '{AutomationException.Echo(s)}'");
        return v;
    }

    public int Integer(int index, string what)
    {
        var s = String(index, what);
        // Only a leading sign is allowed: -5 parses, while 5.0, 1e3 and 3000000000 (overflow) are
        // refused.
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new AutomationException($"{Name}: {what} must be an integer, not '{AutomationException.Echo(s)}'");
        return v;
    }
}
