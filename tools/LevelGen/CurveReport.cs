using System.Text;
using TileOrchard.Game;

namespace TileOrchard.LevelGen;

/// <summary>Writes tools/levels/README.md: how the levels are made and the curve they follow, band by band.</summary>
public static class CurveReport
{
    public const int BAND = 50;

    public static string Write(IReadOnlyList<GeneratedLevel> levels, string fairness)
    {
        var sb = new StringBuilder();
        sb.Append("# Levels\n\n");
        sb.Append("The 1000 boards in `assets/levels/Level{n}.json` are made by `tools/LevelGen` from one fixed seed; regenerating gives the same bytes.\n");
        sb.Append("This file is written by the generator too: edit the generator, not this file.\n\n");
        sb.Append("```\n");
        sb.Append("dotnet run --project tools/LevelGen -- generate                  # all 1000 files and this README\n");
        sb.Append("dotnet run --project tools/LevelGen -- validate                  # non-zero exit on any broken file\n");
        sb.Append("dotnet run --project tools/LevelGen -- preview 1 2 10 100 500 1000   # PNGs in tools/levels/previews/\n");
        sb.Append("```\n\n");
        sb.Append("## File format\n\n");
        sb.Append("- `level`: the level number (must match the file name).\n");
        sb.Append("- `board`: `scale` and `position` (x, y) of the board node in the play area.\n");
        sb.Append($"- `itemKinds`: the item types dealt, {LevelValidator.MIN_ITEM_KIND} to {LevelValidator.MAX_ITEM_KIND}, each listed once, {LevelValidator.MIN_KINDS} to {LevelValidator.MAX_KINDS} of them. ");
        sb.Append("The builder deals whole triples, cycling through them in a random order.\n");
        sb.Append("- `config`: every `ConfigLevelGame` field; the two score steps are fixed and must keep their values, and `listScrore_Stars`\n");
        sb.Append("  holds four thresholds from 0 to 100, none lower than the one before. A field left out keeps its default.\n");
        sb.Append($"- `floors` ({LevelValidator.MIN_FLOORS} to {LevelValidator.MAX_FLOORS}), lowest first: `xMin`, `yMin`, `offset` (the floor node's local position in board units) and `rows`,\n");
        sb.Append("  top row first: row r of k rows is y = yMin + k − 1 − r, character i is x = xMin + i; `#` is a tile, `.` is empty.\n");
        sb.Append("  A cell (x, y) sits at offset + 1.2·(x, y). Offsets of 0.6 put a floor half a cell off the one below, so one tile covers up to four.\n\n");
        sb.Append("Level 1 is the tutorial: two floors, three kinds, and floor 1 leaves (0, 0), (−1, 0), (−2, 0) empty for the triple the\n");
        sb.Append("board builder adds there; floor 1's offset of (1.2, 0) centres those three tiles on the board. Its tile counts below include that triple.\n\n");
        sb.Append("## How boards are drawn\n\n");
        sb.Append("The lowest floor is a mirror-symmetric silhouette (heart, diamond, disc, ring, pyramid, hourglass, bow tie, cross, arrow, flower,\n");
        sb.Append("octagon, frame, vase, crown, tree, or a hand-drawn letter or glyph: H, T, U, X, A, M, Y, V, W, smile, house, cat). Each floor\n");
        sb.Append("above rests fully on the one below: shifted half a cell across, up or both (each tile on two or four below), or straight on top\n");
        sb.Append("(then thinned to its inside, its outline, a checker or a smaller silhouette). Tiles are trimmed from the top floor in mirror\n");
        sb.Append("pairs until the count is a multiple of 3. Every board fits the play area at its own scale: tile centres spread at most 10.2 across\n");
        sb.Append("and 9.6 up, and no column spans more than 8 rows, so the play-test fit never has to shrink it. Small boards get scale 1.25.\n\n");
        sb.Append("## Fairness\n\n");
        sb.Append("Items are dealt at random when a level starts, so a board is only fair if the deals players get can be won. For every level the\n");
        sb.Append($"generator deals the board the way the builder does ({LevelMaker.DEALS} deals per level, {LevelMaker.DEEP_DEALS} from level {LevelMaker.DEEP_FROM},\n");
        sb.Append($"{LevelMaker.HARD_DEALS} for levels {Generator.HARD_BAND_START} to 1000, all of which must be won)\n");
        sb.Append("and searches each for an order of takes that clears it with the seven-place bar and no booster (a depth-first search that tries\n");
        sb.Append($"triple-completing takes first and remembers lost states, at most {LevelMaker.NODE_BUDGET} nodes a deal). Every win it reports is played\n");
        sb.Append("again by a separate replay that recomputes covers from the tile positions and runs the bar by its rules. A board with any deal that is not\n");
        sb.Append("won is thrown away and drawn again; after every four failed tries it deals one kind fewer. Special tiles are left out of the check:\n");
        sb.Append("they are dealt in triples and match like one more kind.\n\n");
        sb.Append($"Every fifth level (4, 9, 14, …) is a breather: fewer tiles, floors and kinds. Levels {Generator.HARD_BAND_START} to 1000, which are replayed at\n");
        sb.Append($"random after the first pass, stay hard: {Generator.HARD_FLOORS} or {LevelValidator.MAX_FLOORS} floors and {Generator.HARD_KINDS} to {LevelValidator.MAX_KINDS} kinds ");
        sb.Append($"(breathers {Generator.HARD_BREATHER_FLOORS} floors and {Generator.HARD_BREATHER_KINDS} kinds at least).\n\n");
        sb.Append("## Curve\n\n");
        sb.Append("Tiles, floors, kinds and cover depth (the longest chain of tiles each covering the next) per band of 50 levels, as min / median / max;\n");
        sb.Append("`open` is the median number of tiles nothing covers at the start; `deals won` counts the sampled deals the search cleared.\n\n");
        sb.Append("| levels | tiles | floors | kinds | depth | open | deals won |\n");
        sb.Append("|---|---|---|---|---|---|---|\n");
        for (var start = 1; start <= levels.Count; start += BAND)
        {
            var band = levels.Skip(start - 1).Take(BAND).ToList();
            sb.Append($"| {start}–{start + band.Count - 1} ");
            sb.Append($"| {Stats(band.Select(l => l.tiles))} ");
            sb.Append($"| {Stats(band.Select(l => l.file.floors.Count))} ");
            sb.Append($"| {Stats(band.Select(l => l.file.itemKinds.Count))} ");
            sb.Append($"| {Stats(band.Select(l => l.depth))} ");
            sb.Append($"| {Median(band.Select(l => BoardGeometry.From(l.file).CountUncovered()))} ");
            sb.Append($"| {band.Sum(l => l.dealsSolved)} / {band.Sum(l => l.dealsTried)} |\n");
        }
        sb.Append("\n## Fresh deals\n\n");
        sb.Append("After generation the finished files are played again on deals the check above never saw (`-- fairness [deals]` reruns this):\n\n");
        sb.Append(fairness);
        var redrawn = levels.Count(l => l.attempts > 1);
        var fewerKinds = levels.Count(l => l.kindsDropped > 0);
        sb.Append($"\nBoards drawn again because a sampled deal was not won: {redrawn} levels; dealt fewer kinds than the curve asks: {fewerKinds} levels.\n");
        sb.Append("\n## Shapes used\n\n");
        var shapes = levels.GroupBy(l => l.shapeName).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal);
        sb.Append(string.Join(", ", shapes.Select(g => $"{g.Key} {g.Count()}"))).Append("\n");
        return sb.ToString();
    }

    private static string Stats(IEnumerable<int> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return $"{sorted[0]} / {Median(sorted)} / {sorted[^1]}";
    }

    private static int Median(IEnumerable<int> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
