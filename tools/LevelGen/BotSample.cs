/*
 * Turns a JSON record of played games into a Markdown section that sets the bot's win rate beside
 * the simulator's. Load builds the sample from the file, and Write appends the prose and two
 * tables to the caller's StringBuilder, one grouped by level band and one by runs of five
 * chapters. Both tables go through Row, which receives its group of games and a function that
 * looks up the simulator's rate on fresh deals in the PlayedCurve result.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TileOrchard.LevelGen;

/// <summary>
/// Games the game's own bot played through the automation (tools/bot/compare_sim.py --sample-out), with the
/// simulator's outcome on the same deal: the published curve measured by the game itself on a sample.
/// </summary>
public sealed class BotSample
{
    public const string FILE_NAME = "bot-sample.json";

    public sealed record Game(int level, int seed, bool won, bool simWon);

    public List<Game> games = new();

    /// <summary>
    /// Returns null both when the file is absent and when its games array is empty, so a non-null
    /// result holds at least one game. Malformed JSON or a missing key throws instead.
    /// </summary>
    public static BotSample? Load(string path)
    {
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var sample = new BotSample();
        foreach (var g in doc.RootElement.GetProperty("games").EnumerateArray())
            sample.games.Add(new Game(g.GetProperty("level").GetInt32(), g.GetProperty("seed").GetInt32(), g.GetProperty("won").GetBoolean(), g.GetProperty("simWon").GetBoolean()));
        return sample.games.Count == 0 ? null : sample;
    }

    public void Write(StringBuilder sb, PlayedCurve.Result played)
    {
        // Levels count from 1, so level 1 reads greedy[0]. The mean is taken over games, not
        // levels: a level played at three seeds weighs three times, matching the bot's own share.
        double Expected(List<Game> part) => part.Average(g => played.greedy[g.level - 1]);
        var levels = games.Select(g => g.level).Distinct().Count();
        var seeds = games.Select(g => g.seed).Distinct().Count();
        // Counts shared losses as well as shared wins.
        var agree = games.Count(g => g.won == g.simWon);
        sb.Append("### The game's own bot on a sample\n\n");
        sb.Append($"`python3 tools/bot/compare_sim.py --levels {levels} --seeds {string.Join(" ", games.Select(g => g.seed).Distinct().Order())} --sample-out tools/levels/{FILE_NAME}` plays {levels} levels spread over the game\n");
        sb.Append($"at {seeds} seeds through the built game's automation (the bot of `tools/bot/play_level.py`, no boosters), and the simulator plays\n");
        sb.Append($"the deal the game reported; `dotnet run --project tools/LevelGen -- report` writes the tables. {agree} of {games.Count} games ended the same.\n");
        sb.Append("The sample takes every fifth level, so half of it from 20 on is marked hard levels: hold `bot won` against the simulator's rate\n");
        sb.Append($"on {played.deals} fresh deals of the same levels (the curve above), not against the band's median.\n\n");
        sb.Append("| levels | games | bot won | simulator won, same deals | simulator, fresh deals of the same levels | of them hard levels: bot won |\n|---|---|---|---|---|---|\n");
        foreach (var (from, to, _) in Curve.Bands)
            Row(sb, $"{from}–{to}", games.Where(g => g.level >= from && g.level <= to).ToList(), Expected);
        sb.Append("\n| chapters | games | bot won | simulator won, same deals | simulator, fresh deals of the same levels | of them hard levels: bot won |\n|---|---|---|---|---|---|\n");
        // Each step covers five chapters: c = 6 takes chapters 6 to 10.
        for (var c = 1; c <= Chapters.COUNT; c += 5)
        {
            Row(sb, $"{c}–{c + 4}", games.Where(g => Chapters.Of(g.level) >= c && Chapters.Of(g.level) < c + 5).ToList(), Expected);
        }
        sb.Append('\n');
    }

    private static void Row(StringBuilder sb, string label, List<Game> part, Func<List<Game>, double> expected)
    {
        // An empty group gets no row; the shares below divide by its count, and Average throws on
        // an empty list.
        if (part.Count == 0) return;
        var hard = part.Where(g => Curve.IsHard(g.level)).ToList();
        sb.Append($"| {label} | {part.Count} | {Pct(part.Count(g => g.won) / (double)part.Count)} | {Pct(part.Count(g => g.simWon) / (double)part.Count)} ");
        sb.Append($"| {Pct(expected(part))} | {(hard.Count == 0 ? "–" : $"{hard.Count(g => g.won)} of {hard.Count}")} |\n");
    }

    /// <summary>
    /// Takes a fraction and rounds to a whole percent: 0.456 gives 46%.
    /// </summary>
    private static string Pct(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
