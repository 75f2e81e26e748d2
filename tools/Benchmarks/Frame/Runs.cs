using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The frame measurement run several times, each in a fresh process, so one run's luck (a neighbour's build
/// on the machine, a cache warm or cold) does not make the figure: per level, the median of the runs'
/// medians, and the spread of every per-round ratio of every run.
/// </summary>
static class Runs
{
    public static int Run(int runs, string[] levels)
    {
        // In the order the levels and screens were measured.
        var perLevel = new Dictionary<string, List<(double Median, List<double> Rounds)>>();
        var order = new List<string>();
        for (int run = 1; run <= runs; run++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Started as "dotnet FrameBench.dll" or as the program itself.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FrameBench.dll"));
            foreach (var l in levels) psi.ArgumentList.Add(l);
            using var p = Process.Start(psi)!;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith('|')) Console.WriteLine($"run {run}: {line}");
                if (!line.StartsWith("rounds ", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                string level = parts[1];
                var rounds = parts.Skip(2).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToList();
                if (!perLevel.TryGetValue(level, out var list)) { perLevel[level] = list = new(); order.Add(level); }
                list.Add((Median(rounds), rounds));
            }
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"run {run} failed ({p.ExitCode})"); return 1; }
        }
        Console.WriteLine();
        Console.WriteLine($"| level or screen | game / SpriteBatch, median of {runs} runs | each run's median | per-round ratios: quartiles | per-round ratios: range |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var level in order)
        {
            var list = perLevel[level];
            var all = list.SelectMany(x => x.Rounds).Order().ToList();
            string each = string.Join(", ", list.Select(x => x.Median.ToString("F2", CultureInfo.InvariantCulture)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {Median(list.Select(x => x.Median).ToList()):F2}× | {each} | {Quantile(all, 0.25):F2}–{Quantile(all, 0.75):F2} | {all[0]:F2}–{all[^1]:F2} |"));
        }
        return 0;
    }

    private static double Median(List<double> xs) => Quantile(xs.Order().ToList(), 0.5);

    private static double Quantile(List<double> sorted, double q)
    {
        if (sorted.Count == 0) return double.NaN;
        double at = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }
}
