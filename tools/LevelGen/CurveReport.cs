/*
 * Builds the whole levels README as one Markdown string and returns it; nothing here writes to
 * disk. Write appends the sections in reading order to a single StringBuilder: prose with tuning
 * constants filled in, the two fixed text blocks, the win-rate tables from the played results, and
 * the size and shape statistics from the levels. WriteChapters adds the chapter table to the same
 * builder halfway through. The tables look levels up by position, so both inputs must be in level
 * order from level 1. The small helpers at the end fix how percentages, medians and shape names
 * read, using the invariant culture where decimals are printed.
 */
using System.Globalization;
using System.Text;
using TileOrchard.Game.Play;

namespace TileOrchard.LevelGen;

/// <summary>Writes tools/levels/README.md: how the levels are made and the curve they follow, band by band.</summary>
public static class CurveReport
{
    /// <summary>
    /// Width of a row in the Sizes table only; 1000 levels give 20 rows. The win-rate table uses
    /// the uneven ranges of Curve.Bands instead, so changing this leaves that table alone.
    /// </summary>
    public const int BAND = 50;

    /// <summary>The README; <paramref name="fallbacks"/> is left out when it is not known (-1), and the bot's sample is shown when there is one.</summary>
    public static string Write(IReadOnlyList<GeneratedLevel> levels, PlayedCurve.Result played, int fallbacks, BotSample? bot = null)
    {
        // Index i of levels and of the played arrays stands for level i + 1. Curve.Bands runs to
        // level 1000 and the chapter table to Chapters.COUNT * Chapters.SIZE, so a shorter set
        // fails with an index error instead of giving a partial report. Line ends are written as
        // \n, not with AppendLine, whose line end depends on the platform and would break the
        // promise of identical bytes.
        var sb = new StringBuilder();
        sb.Append("# Levels\n\n");
        sb.Append("The 1000 boards in `assets/levels/Level{n}.json` are made by `tools/LevelGen` from one fixed seed; regenerating gives the same bytes\n");
        sb.Append("(the level files, this README and `curve.png`). This file is written by the generator too: edit the generator, not this file.\n\n");
        sb.Append("```\n");
        // The commands are plain text, so a renamed command or option has to be changed here by
        // hand.
        sb.Append("dotnet run -c Release --project tools/LevelGen -- generate        # all 1000 files, this README and curve.png\n");
        sb.Append("dotnet run --project tools/LevelGen -- validate                  # non-zero exit on any broken file or broken set rule\n");
        sb.Append("dotnet run --project tools/LevelGen -- simulate [--deals N] [--boosters K] [level...]   # win rates by the simulator\n");
        sb.Append("dotnet run --project tools/LevelGen -- sim-deals FILE            # play deals the game reported (JSON lines), print outcomes\n");
        sb.Append("dotnet run --project tools/LevelGen -- probe 20 500              # how one level's candidates went\n");
        sb.Append("dotnet run --project tools/LevelGen -- fairness [deals]          # a search for any winning order on fresh deals (slow)\n");
        sb.Append("dotnet run --project tools/LevelGen -- preview 1 2 10 100 500 1000   # PNGs in tools/levels/previews/\n");
        sb.Append("dotnet run --project tools/LevelGen -- contact 2 25 50           # a contact sheet of those chapters, tools/levels/chapters.png\n");
        sb.Append("dotnet run --project tools/LevelGen -- report                    # this README and curve.png again from the shipped files\n");
        sb.Append("python3 tools/bot/compare_sim.py                                 # the game's bot against the simulator on 50 levels x 3 seeds\n");
        sb.Append("python3 tools/bot/compare_sim.py --levels 200 --seeds 1 2 3 --sample-out tools/levels/bot-sample.json   # the bot's sample for the tables\n");
        sb.Append("```\n\n");
        // The block ends with an empty line of its own, so the next heading can follow directly.
        sb.Append(FileFormat);
        // The prose from here on mixes figures filled in from constants, which follow the code by
        // themselves, with figures typed into the sentences, such as the play area's 10.2 by 9.6
        // or the seven-place bar. A change to a typed one needs an edit here as well.
        sb.Append("## How boards are drawn\n\n");
        sb.Append("The lowest floor is a silhouette: a shape drawn at any size (heart, diamond, disc, ring, pyramid, hourglass, bow tie, cross, arrow,\n");
        sb.Append("flower, mushroom, frame, vase, crown, tree), or a hand-drawn glyph at full size: the symmetric H, T, U, X, A, M, Y, V, W, smile, house\n");
        sb.Append("and cat, and the lopsided letters B, C, D, E, F, G, J, K, L, N, P, R, S, Z, O, animals (fish, bird, rabbit, turtle, snail, duck, owl,\n");
        sb.Append("butterfly, whale) and objects (key, anchor, umbrella, bell, cup, star, moon, apple, cherry, boat, rocket). A base that would fill\n");
        sb.Append("the play area is drawn now and then as two clusters side by side or three (two above, one below), the same shape mirrored or two\n");
        sb.Append("different ones. Each floor above rests fully on the one below: shifted half a cell across, up or both, or straight on top (then thinned\n");
        sb.Append("to its inside, its outline, a checker or a smaller silhouette); on deep stacks the upper floors keep to the inside, so the extra depth\n");
        sb.Append($"sits under the middle and the edges stay open. Some boards from level 25 get side piles: one tile on each of the lowest {Generator.MIN_PILE} to {Generator.MAX_PILE}\n");
        sb.Append("floors, standing against the widest row of a narrower base, each set off from the one below by the floor's half-cell step, out and\n");
        sb.Append("in again (eight floors are the most a level may have, so a pile is eight tiles at most); most come as a mirrored pair, one each side,\n");
        sb.Append("so the piles belong to the picture. Tiles are trimmed from the top floor until the count is a multiple of 3: in mirror\n");
        sb.Append("pairs on a symmetric board, from the outer edge on a lopsided one. Every board fits the play area at its own scale: tile centres\n");
        sb.Append("spread at most 10.2 across and 9.6 up, and no column spans more than 8 rows. Small boards get scale 1.25. A lopsided board\n");
        sb.Append("(a pile on one side) gets a `board.position` that centres its tiles, so they reach at most 5.1 either side of the middle.\n\n");
        sb.Append("No lowest floor comes back within " + LevelValidator.LOWEST_FLOOR_GAP + " levels, turned, mirrored or nearly the same (see Chapters), and no whole stack\n");
        sb.Append("comes back at all; the validator checks them.\n\n");
        sb.Append("## Tuned by play\n\n");
        sb.Append("Items are dealt at random when a level starts, so a level's difficulty is a win rate over deals. The simulator (`Simulator.cs`) plays a\n");
        sb.Append("dealt board by the game's rules: covers from the real tile positions, the seven-place bar (a take goes next to the last tile of its\n");
        sb.Append("item), three of a kind clear, a bar of seven without a triple loses. Its player is the greedy reference player, the same as the bot of\n");
        sb.Append("`tools/bot/play_level.py` rank for rank: a tile that finishes a triple, else one that makes a pair, else the item with the most free\n");
        sb.Append("tiles, the highest floor first, and with the bar nearly full only what is safe. No boosters. The booster-using player plays the same,\n");
        sb.Append($"but when its best take would leave the bar one short of full it first spends a suggest (the game's own hint search) and then a shuffle,\n");
        sb.Append("and after a shuffle it looks at the new board before it takes. It brings ");
        // Both counts come from the same LevelMaker.Boosters pair, so the text follows a change to
        // the booster player's stock; the unlock levels 3 and 4 are typed in.
        sb.Append($"{LevelMaker.Boosters.suggests} suggests and {LevelMaker.Boosters.shuffles} shuffles: what a new save holds when they unlock on levels 3 and 4\n");
        sb.Append("(a test holds the two to the save's defaults). Nothing the star chest, the wheel, the shop or a video adds is counted, so the\n");
        sb.Append("floor holds for a player who never adds a booster. Undo is left out. A test replays sampled games of the simulator through the game's own board and gets\n");
        sb.Append("the same outcome, and `tools/bot/compare_sim.py` does the same through the automation.\n\n");
        sb.Append($"For every level the generator draws {LevelMaker.CANDIDATES} candidate boards a round ({2 * LevelMaker.CANDIDATES} for a hard level) over a range of difficulty (fewer or more kinds, tiles and floors\n");
        sb.Append($"around the size the level grows to; half of them smaller boards at the same depth and kinds), plays each on {LevelMaker.DEALS} deals, and narrows\n");
        sb.Append($"the range toward the target for {LevelMaker.ROUNDS} rounds or more. A candidate near the target is played on {LevelMaker.CONFIRM_DEALS} deals more. The booster floor is\n");
        // One optional decimal is kept here, where Pct would round to a whole percent: a share of
        // 0.925 prints as 92.5 and one of 0.95 as 95. The invariant culture keeps the decimal mark
        // a point on every machine.
        sb.Append($"a hard rule: a candidate won less than {(LevelMaker.BOOSTED_AIM * 100).ToString("0.#", CultureInfo.InvariantCulture)}% with boosters counts only when none is, and the chosen one must win at least\n");
        sb.Append($"{(LevelMaker.VERIFIED_FLOOR * 100).ToString("0.#", CultureInfo.InvariantCulture)}% with boosters on {LevelMaker.VERIFY_DEALS} deals of its own as well, else the next one is\n");
        sb.Append("tried; its rates are then those of its own deals. A level goes on for up to\n");
        sb.Append($"{LevelMaker.MAX_ROUNDS} rounds, and up to {LevelMaker.MAX_SEARCHES} fresh searches, while no candidate keeps the floor within {Pct(LevelMaker.SETTLED)} of its target (a hard level: within\n");
        // The range printed is the hard target less and plus the tolerance. Curve.HARD is 0.20, so
        // a tolerance of 0.05 would read 15%–25%.
        sb.Append($"{Pct(LevelMaker.HARD_SETTLED)} of {Pct(Curve.HARD - LevelMaker.HARD_TOLERANCE)}–{Pct(Curve.HARD + LevelMaker.HARD_TOLERANCE)}). Small boards with many kinds are what make a level hard without boosters and still won with\n");
        sb.Append("them: the game is short, so the bar runs full only a few times, and each time a suggest or a shuffle mends it.\n");
        sb.Append($"Before the first losable level only a board that won every deal counts (then every one of {LevelMaker.SURE_VERIFY_DEALS} deals of its own). Fair openings: a level deals at most one kind per {LevelValidator.OPEN_TILES_PER_KIND.ToString(CultureInfo.InvariantCulture)} tiles\n");
        sb.Append("free at the start. A hard level below 15% counts that shortfall once more, so hard stays hard without becoming a lottery, and an\n");
        sb.Append($"easy level below {Pct(LevelMaker.EASY_AIM)} counts its shortfall three times more, so the breather after a hard level is one. A game\n");
        sb.Append("the plain player wins counts as won with boosters too (the booster player is only asked when the plain one loses).\n");
        sb.Append("Then, in level order, each level takes its best candidate that keeps the rules of the set with the levels before it");
        // Zero is a real count and is printed; only a negative value, meaning not known, ends the
        // sentence without the bracket.
        sb.Append(fallbacks >= 0 ? $" ({fallbacks} levels took a later one).\n" : ".\n");
        sb.Append("All of it, the 1000 levels, the measured curve and the plot, takes about a minute and a half with 6 threads (`LEVELGEN_THREADS=6`).\n\n");
        sb.Append(ChapterText);
        sb.Append("![an early, a middle and a late chapter](chapters.png)\n\n");
        sb.Append("## The curve\n\n");
        sb.Append("The target, as win rate of the greedy player without boosters: about 100% for levels 1 to 15 and no level lost before level\n");
        sb.Append($"{Curve.FIRST_LOSABLE}; then a slope down band by band, with a sawtooth on top: every tenth level from {Curve.FIRST_LOSABLE} on is a marked hard level\n");
        // The limit on the step down comes from Curve.Target, which holds the level after an easy
        // one at 0.93 - 0.40 + 0.02 = 0.55 or higher. Level 802 has a slope of about 0.40, so it
        // aims for 0.55 and drops 0.38 from level 801.
        sb.Append($"(target {Pct(Curve.HARD)}) and the next an easy one ({Pct(Curve.EASY)}); the level after the easy one comes down at most {Pct(Curve.MAX_STEP)}.\n");
        sb.Append($"With boosters every level should be won {Pct(Curve.BOOSTED_FLOOR)} of the time or more.\n\n");
        sb.Append($"Measured by the simulator on {played.deals} fresh deals per level (deals the generator never picked by):\n\n");
        sb.Append("![win rate per level](curve.png)\n\n");
        sb.Append("Orange: win rate without boosters, red the hard levels, green the easy ones; blue: with boosters; grey line: the target\n");
        sb.Append($"under the sawtooth; the faint lines mark the hard levels' {Pct(Curve.HARD)}, the boosted floor of {Pct(Curve.BOOSTED_FLOOR)} and the easy levels' {Pct(Curve.EASY)};\n");
        sb.Append("dark brown steps: each chapter's median without boosters, between faint ticks where the chapters begin.\n\n");
        sb.Append("| levels | target median | median | min / max | hard levels | easy levels | with boosters: median / min | losses come at |\n");
        sb.Append("|---|---|---|---|---|---|---|---|\n");
        // Here median is the target from Curve.Bands; the measured one is worked out from the
        // played rates and printed in the column beside it.
        foreach (var (from, to, median) in Curve.Bands)
        {
            // Turns level numbers into array positions: the band 16 to 50 gives Range(15, 35),
            // positions 15 to 49. The filters below add 1 again because Curve's tests take level
            // numbers.
            var idx = Enumerable.Range(from - 1, to - from + 1).ToList();
            var g = idx.Select(i => played.greedy[i]).ToList();
            // Empty for the band 1 to 15, since the first marked hard level is 20; the band 16 to
            // 50 has 20, 30, 40 and 50. The same goes for the easy levels, which start at 21.
            var hard = idx.Where(i => Curve.IsHard(i + 1)).Select(i => played.greedy[i]).ToList();
            var easy = idx.Where(i => Curve.IsEasy(i + 1)).Select(i => played.greedy[i]).ToList();
            var b = idx.Select(i => played.boosted[i]).ToList();
            // A level won on every deal is left out, so the median speaks only for levels where
            // some game was lost.
            var loss = idx.Where(i => played.greedy[i] < 1).Select(i => played.lossPoint[i]).ToList();
            sb.Append($"| {from}–{to} | {Pct(median)} | {Pct(MedianOf(g))} | {Pct(g.Min())} / {Pct(g.Max())} ");
            // The dash is needed as well as tidy: both Min and MedianOf throw on an empty list.
            // The easy and loss columns are guarded for the same reason.
            sb.Append($"| {(hard.Count == 0 ? "–" : $"{Pct(MedianOf(hard))} ({Pct(hard.Min())}–{Pct(hard.Max())})")} ");
            sb.Append($"| {(easy.Count == 0 ? "–" : $"{Pct(MedianOf(easy))} (from {Pct(easy.Min())})")} ");
            sb.Append($"| {Pct(MedianOf(b))} / {Pct(b.Min())} | {(loss.Count == 0 ? "–" : $"{Pct(MedianOf(loss))} of the board")} |\n");
        }
        sb.Append("\n`hard levels` and `easy levels`: median and range of the marked levels in the band; `losses come at`: the median share of\n");
        sb.Append("the board taken when a lost game ended, over the levels of the band that lose at all.\n\n");
        // The explicit default of -1 tells nothing found apart from position 0, which is level 1;
        // the plain default would be 0 and report level 1 as lost. The test uses the raw rate,
        // since a rate of 0.996 already prints as 100%.
        var firstLost = Enumerable.Range(0, played.levels.Length).FirstOrDefault(i => played.greedy[i] < 1, -1);
        sb.Append($"First level lost in any fresh deal: {(firstLost < 0 ? "none" : played.levels[firstLost].ToString(CultureInfo.InvariantCulture))}. ");
        // Starts at 1 because each level is compared with the one before it. A pair is dropped
        // when either side is near a hard level, so between levels 20 and 30 the pairs checked run
        // from 23–24 to 27–28. A difference of exactly MAX_STEP is allowed.
        var steps = Enumerable.Range(1, played.levels.Length - 1)
            .Where(i => !Near(played.levels[i]) && !Near(played.levels[i - 1]) && Math.Abs(played.greedy[i] - played.greedy[i - 1]) > Curve.MAX_STEP).ToList();
        // The count covers every such pair, while the list in brackets stops after twenty to keep
        // the line readable.
        sb.Append($"Neighbours more than {Pct(Curve.MAX_STEP)} apart away from the hard levels: {steps.Count}{(steps.Count == 0 ? "" : " (" + string.Join(", ", steps.Take(20).Select(i => $"{played.levels[i - 1]}–{played.levels[i]}")) + ")")}. ");
        var weak = Enumerable.Range(0, played.levels.Length).Where(i => played.boosted[i] < Curve.BOOSTED_FLOOR).ToList();
        // The list stops after thirty levels and then shows an ellipsis; the count before it is
        // still the full one. Being below the floor is judged on the unrounded rate, so a level at
        // 0.896 is listed and reads 90%.
        sb.Append($"Levels won less than {Pct(Curve.BOOSTED_FLOOR)} with boosters: {weak.Count}{(weak.Count == 0 ? "" : " (" + string.Join(", ", weak.Take(30).Select(i => $"{played.levels[i]}: {Pct(played.boosted[i])}")) + (weak.Count > 30 ? ", …" : "") + ")")}.\n\n");
        sb.Append("Hard levels (without boosters / with): ");
        sb.Append(string.Join(", ", Enumerable.Range(0, played.levels.Length).Where(i => Curve.IsHard(played.levels[i]))
            .Select(i => $"{played.levels[i]} {Pct(played.greedy[i])}/{Pct(played.boosted[i])}"))).Append(".\n\n");
        sb.Append("Easy levels: ");
        sb.Append(string.Join(", ", Enumerable.Range(0, played.levels.Length).Where(i => Curve.IsEasy(played.levels[i]))
            .Select(i => $"{played.levels[i]} {Pct(played.greedy[i])}"))).Append(".\n\n");
        // Has to come before the bot's section and Sizes, because its intro points to the same
        // fresh deals as above.
        WriteChapters(sb, levels, played);
        bot?.Write(sb, played);
        sb.Append("## Sizes\n\n");
        sb.Append("Tiles, floors, kinds and cover depth (the longest chain of tiles each covering the next) per band of 50 levels, as min / median / max;\n");
        sb.Append("`open` is min / median of the tiles nothing covers at the start, `open / kind` the lowest ratio in the band.\n\n");
        sb.Append("| levels | tiles | floors | kinds | depth | open | open / kind |\n");
        sb.Append("|---|---|---|---|---|---|---|\n");
        // The row label is worked out from the number of levels taken, so a last band with fewer
        // than BAND levels would show its true last level.
        for (var start = 1; start <= levels.Count; start += BAND)
        {
            var band = levels.Skip(start - 1).Take(BAND).ToList();
            sb.Append($"| {start}–{start + band.Count - 1} ");
            sb.Append($"| {Stats(band.Select(l => l.tiles))} ");
            sb.Append($"| {Stats(band.Select(l => l.file.floors.Count))} ");
            sb.Append($"| {Stats(band.Select(l => l.file.itemKinds.Count))} ");
            sb.Append($"| {Stats(band.Select(l => l.depth))} ");
            sb.Append($"| {band.Min(l => l.open)} / {Median(band.Select(l => l.open))} ");
            // The ratio is taken per level and then the lowest is picked, so it need not belong to
            // the level with the fewest open tiles: 12 open with 8 kinds gives 1.50, below 10 open
            // with 5 kinds at 2.00. The cast to double prevents whole-number division.
            sb.Append($"| {band.Min(l => l.open / (double)l.file.itemKinds.Count).ToString("0.00", CultureInfo.InvariantCulture)} |\n");
        }
        // Lopsidedness is measured from the tile positions, while piles and clusters are
        // recognised by words in the shape name. Renaming a shape can therefore change the next
        // two counts but not this one. A board may be counted in more than one of the three.
        var lopsided = levels.Count(l => !IsSymmetric(l.file));
        sb.Append($"\nLopsided (not mirror-symmetric) boards: {lopsided}; with side piles: {levels.Count(l => l.shapeName.Contains("pile", StringComparison.Ordinal))}; ");
        sb.Append($"of clusters: {levels.Count(l => l.shapeName.StartsWith("two ", StringComparison.Ordinal) || l.shapeName.Contains(" and ", StringComparison.Ordinal) || l.shapeName.StartsWith("three", StringComparison.Ordinal))}.\n");
        sb.Append("\n## Shapes used\n\n");
        // Shapes used equally often are ordered by name with an ordinal comparison, so the list
        // comes out the same on every run and under every culture.
        var shapes = levels.GroupBy(l => BaseName(l.shapeName)).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal);
        sb.Append(string.Join(", ", shapes.Select(g => $"{g.Key} {g.Count()}"))).Append("\n");
        return sb.ToString();
    }

    /// <summary>
    /// Filled in once when the class is initialised, as its values include method calls and so
    /// cannot be a constant. The floor and kind figures come from the Chapters formulas: the last
    /// chapter's fewest floors are 2 + 49 * 5 / 49 = 7. Changing a formula updates the text, but
    /// figures typed into it, such as the breather's 2 fewer kinds, stay as they are.
    /// </summary>
    private static readonly string ChapterText = $"""
        ## Chapters

        The levels come in {Chapters.COUNT} chapters of {Chapters.SIZE}, named and themed in `assets/content/chapters.json` (written with the levels; the
        level list shows a header per chapter and the win popup the chapter's name). A chapter opens with a breather (the easy level after the
        last one's finale), has a marked hard level in its middle and ends on one; every {Chapters.BIG_EVERY}th chapter's finale from chapter {2 * Chapters.BIG_EVERY} on is a big board of
        {Chapters.BIG_TILES} tiles or more, announced in the table (`bigBoard`) and on the chapter's header. No other level deals more than {Chapters.MOST_TILES}.
        Boards grow smoothly inside a chapter: two neighbouring ordinary levels differ by at most {Chapters.MAX_GROWTH * 100:0}% of the smaller one's tiles,
        or by {Chapters.MIN_STEP} tiles where that is more; only a chapter's first level, a hard level and the breather after it may jump. Each
        level is drawn near the size of the one before it, so the rule holds by construction, and the validator checks it.
        Difficulty climbs in more than one way: a chapter's boards stack between {Chapters.FewestFloors(1)} and {Chapters.MostFloors(1)} floors at first and
        {Chapters.FewestFloors(Chapters.COUNT)} to {Chapters.MostFloors(Chapters.COUNT)} in the last chapter (a hard level one more), and deal at least
        {Chapters.FewestKinds(1)} kinds at first and {Chapters.FewestKinds(Chapters.COUNT)} in the last, and at most {Chapters.KIND_SPREAD} more than that (a hard level
        {Chapters.HARD_EXTRA_KINDS} more again, a breather 2 fewer), and an ordinary level keeps at least {Chapters.LEAST_SHARE * 100:0}% of the size its level number
        grows to, so depth, cover and kinds rise chapter by chapter, in steps no larger than from one band to the next (a test checks it).

        Pictures: no lowest floor within {PictureRules.GAP} levels is an earlier one again, mirrored or turned by quarters, and none lies on an
        earlier one by {PictureRules.MOST_OVERLAP * 100:0}% or more (at the best fit of its eight poses, centre on centre or a cell off); no picture
        family draws more than {PictureRules.FAMILY_SHARE * 100:0}% of the levels. Side piles stand against the base's widest row, a pair of them
        mirrored across the board, so they are part of the picture.


        """;

    /// <summary>
    /// Appends one row per chapter and reads levels and played at the same positions, so both must
    /// hold every chapter in full. Each row is put together from several pieces, which must keep
    /// adding up to the 13 columns of the header.
    /// </summary>
    private static void WriteChapters(StringBuilder sb, IReadOnlyList<GeneratedLevel> levels, PlayedCurve.Result played)
    {
        sb.Append("### By chapter\n\n");
        sb.Append("Win rates by the simulator on the same fresh deals as above; `first` is the chapter's opening breather, `hard` its tenth and twentieth\n");
        sb.Append("levels; `cover` is how many tiles lie over a tile at the start, on average over the board. Tiles as min / median / max, the rest as medians.\n\n");
        sb.Append("| chapter | name | levels | median | first | hard | with boosters: min | tiles | floors | depth | cover | kinds | big board |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        for (var c = 1; c <= Chapters.COUNT; c++)
        {
            // Chapter 3 gives first 41 and last 60, so the positions run from 40 to 59.
            int first = Chapters.FirstOf(c), last = Chapters.LastOf(c);
            var idx = Enumerable.Range(first - 1, Chapters.SIZE).ToList();
            var chapter = idx.Select(i => levels[i]).ToList();
            var big = ChapterFile.BigBoardOf(c, levels);
            sb.Append($"| {c} | {Chapters.Table[c - 1].name} | {first}–{last} | {Pct(MedianOf(idx.Select(i => played.greedy[i]).ToList()))} ");
            // The tenth level is number first + 9 and so sits at position first + 8. In chapter 1
            // that is level 10, which Curve.IsHard does not mark because it comes before level 20.
            sb.Append($"| {Pct(played.greedy[first - 1])} | {Pct(played.greedy[first + 8])} / {Pct(played.greedy[last - 1])} ");
            sb.Append($"| {Pct(idx.Min(i => played.boosted[i]))} | {Stats(chapter.Select(l => l.tiles))} ");
            sb.Append($"| {Median(chapter.Select(l => l.file.floors.Count))} | {Median(chapter.Select(l => l.depth))} ");
            // Cover is not stored with the level: the board geometry is built again from each
            // level's file to get it. Being a fraction, it goes through MedianOf, which averages
            // the middle two of a chapter's 20 values, while the whole-number columns use Median.
            sb.Append($"| {MedianOf(chapter.Select(l => BoardGeometry.From(l.file).GetCover()).ToList()).ToString("0.00", CultureInfo.InvariantCulture)} | {Median(chapter.Select(l => l.file.itemKinds.Count))} ");
            // The pattern matches only when the chapter has a big board and unwraps its level
            // number, which is then used less one as a position. Other chapters get a dash.
            sb.Append($"| {(big is { } b ? $"{b} ({levels[b - 1].tiles} tiles)" : "–")} |\n");
        }
        sb.Append('\n');
    }

    /// <summary>
    /// A raw literal drops the line break before its closing quotes, so the two blank lines at the
    /// end leave a single empty line in the output. Removing one would join the next heading to
    /// this text.
    /// </summary>
    private const string FileFormat = """
        ## File format

        - `level`: the level number (must match the file name).
        - `board`: `scale` and `position` (x, y) of the board node in the play area.
        - `itemKinds`: the item types dealt, 1 to 20, each listed once, 3 to 20 of them. The builder deals whole triples, cycling through them in a random order.
        - `config`: every `ConfigLevelGame` field; the two score steps are fixed and must keep their values, and `listScrore_Stars`
          holds four thresholds from 0 to 100, none lower than the one before. A field left out keeps its default.
        - `floors` (2 to 8), lowest first: `xMin`, `yMin`, `offset` (the floor node's local position in board units) and `rows`,
          top row first: row r of k rows is y = yMin + k − 1 − r, character i is x = xMin + i; `#` is a tile, `.` is empty.
          A cell (x, y) sits at offset + 1.2·(x, y). Offsets of 0.6 put a floor half a cell off the one below, so one tile covers up to four.

        Level 1 is the tutorial: two floors, three kinds, and floor 1 leaves (0, 0), (−1, 0), (−2, 0) empty for the triple the
        board builder adds there; floor 1's offset of (1.2, 0) centres those three tiles on the board. Its tile counts below include that triple.


        """;

    /// <summary>
    /// True for levels ending in 9, 0, 1 or 2 from 19 on: the level before a hard one, the hard
    /// one, the easy one after it and the level that climbs back down. Large steps between these
    /// are part of the sawtooth.
    /// </summary>
    private static bool Near(int n) => Curve.IsHard(n) || Curve.IsHard(n - 1) || Curve.IsHard(n + 1) || Curve.IsEasy(n) || Curve.IsEasy(n - 1);

    /// <summary>
    /// Looks for a mirror image about x = 0. Only x and y are compared, so a tile may find its
    /// partner on another floor.
    /// </summary>
    private static bool IsSymmetric(LevelFile file)
    {
        // Cells are 1.2 apart and floors may shift by 0.6, so dividing by 0.6 turns centres into
        // whole half-cell steps. A centre at 1.8 becomes 3 and its mirror -3, and the set lookup
        // is then free of floating-point error.
        var centres = LevelValidator.GetTileCentres(file).Select(c => ((int)Math.Round(c.X / 0.6), (int)Math.Round(c.Y / 0.6))).ToHashSet();
        return centres.All(c => centres.Contains((-c.Item1, c.Item2)));
    }

    /// <summary>
    /// Groups names for the shape list. What follows the first " + " is cut off before the cluster
    /// test, so a shape with an addition counts with the plain shape, and cluster boards are folded
    /// together instead of listing each combination by itself.
    /// </summary>
    private static string BaseName(string name)
    {
        var plus = name.IndexOf(" + ", StringComparison.Ordinal);
        var n = plus < 0 ? name : name[..plus];
        return n.StartsWith("two ", StringComparison.Ordinal) || n.Contains(" and ", StringComparison.Ordinal) ? "two clusters"
            : n.StartsWith("three", StringComparison.Ordinal) ? "three clusters" : n;
    }

    /// <summary>
    /// Rounds to a whole percent, halves away from zero, so the last band's target of 0.375 reads
    /// 38%. For display only: comparisons use the raw rates.
    /// </summary>
    private static string Pct(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// For rates: with an even count it averages the two middle values, so 0.2, 0.3, 0.4 and 0.5
    /// give 0.35. The list must not be empty. It sorts a copy, leaving the caller's list in level
    /// order.
    /// </summary>
    private static double MedianOf(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Gives min / median / max and needs at least one value: 9, 3, 6 and 12 print as 3 / 9 / 12.
    /// </summary>
    private static string Stats(IEnumerable<int> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return $"{sorted[0]} / {Median(sorted)} / {sorted[^1]}";
    }

    /// <summary>
    /// For counts: with an even number of values it takes the upper of the middle two and does not
    /// average, so the result is a whole number that occurs in the data. 4, 5, 6 and 7 give 6.
    /// Throws on an empty sequence.
    /// </summary>
    private static int Median(IEnumerable<int> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
