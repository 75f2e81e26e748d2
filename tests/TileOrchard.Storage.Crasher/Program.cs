using System.Globalization;
using TileOrchard.Engine;

// Writes progress the way the game does (sets, then one Save) and prints each value only after its save
// returned, so the parent knows what is committed when it kills us.
//   progress <db> <start>          counter from start upwards, forever
//   writer <db> <name> <count>     count saves of a private and a shared key, then "done"
namespace TileOrchard.Storage.Crasher;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "progress")
            return Progress(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        if (args.Length >= 4 && args[0] == "writer")
            return Writer(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
        Console.Error.WriteLine("usage: progress <db> <start> | writer <db> <name> <count>");
        return 2;
    }

    /// <summary>The values a committed counter value comes with; the test checks all of them agree.</summary>
    public static (string Label, string Payload) ValuesFor(int counter)
        => ($"label-{counter}", string.Concat(Enumerable.Repeat($"{counter};", 1500)));

    private static int Progress(string db, int start)
    {
        var prefs = new SqlitePreferences(db, line => Console.Error.WriteLine(line));
        var stdout = Console.Out;
        for (var i = start; ; i++)
        {
            var (label, payload) = ValuesFor(i);
            prefs.SetString("label", label);
            prefs.SetInt("counter", i);
            prefs.SetString("payload", payload);
            prefs.Save();
            stdout.Write(i.ToString(CultureInfo.InvariantCulture) + "\n");
            stdout.Flush();
        }
    }

    private static int Writer(string db, string name, int count)
    {
        var failures = 0;
        using var prefs = new SqlitePreferences(db, line => { failures++; Console.Error.WriteLine(line); });
        for (var i = 0; i < count; i++)
        {
            prefs.SetInt(name + "_counter", i);
            prefs.SetString("shared", $"{name}-{i}");
            prefs.Save();
        }
        Console.Out.WriteLine(failures == 0 ? "done" : $"failed {failures}");
        return failures == 0 ? 0 : 1;
    }
}
