/*
 * Plays level files on fresh deals to measure their win rates, then plots those rates against the
 * target curve. Measure runs the files in parallel and hands back a Result, which Render turns
 * into a PNG. Render paints back to front (grid, targets, boosted dots, plain dots, chapter
 * medians, frame), so moving a step changes what covers what. Rates are fractions from 0 to 1
 * throughout; only the axis labels are percentages.
 */
using SkiaSharp;
using TileOrchard.Game.Play;

namespace TileOrchard.LevelGen;

/// <summary>The curve as played: every shipped level on fresh deals, never the ones the generator picked by.</summary>
public static class PlayedCurve
{
    /// <summary>
    /// Measure takes its count from its deals parameter, so this number counts only where a caller
    /// passes it.
    /// </summary>
    public const int FRESH_DEALS = 2000;

    /// <summary>
    /// The four arrays share one index: entry i of each belongs to the level numbered levels[i].
    /// Render reads levels, greedy and boosted, and leaves lossPoint and deals to other readers.
    /// </summary>
    public sealed record Result(int[] levels, double[] greedy, double[] boosted, double[] lossPoint, int deals);

    public static Result Measure(IReadOnlyList<LevelFile> files, int deals, BoosterStock boosters)
    {
        var greedy = new double[files.Count];
        var boosted = new double[files.Count];
        var loss = new double[files.Count];
        // Each iteration writes only slot i of the arrays, so no lock is needed and the finishing
        // order does not matter.
        Parallel.For(0, files.Count, i =>
        {
            var file = files[i];
            // The seed is a fixed base plus the level number, so a level's deals depend neither on
            // its place in the list nor on thread timing. One generator shared by the iterations
            // would lose that.
            var m = WinRate.Of(file, BoardGeometry.From(file), deals, new Rng(0xFA1F_0000_0000UL + (ulong)file.level), boosters);
            greedy[i] = m.greedy;
            boosted[i] = m.boosted;
            loss[i] = m.lossPoint;
        });
        return new Result(files.Select(f => f.level).ToArray(), greedy, boosted, loss, deals);
    }
}

/// <summary>
/// Draws the measured win rate of every level against the curve it aims for, as a PNG. Only lines, dots and a tiny
/// drawn digit font: no system font, so the picture comes out the same bytes on every machine.
/// </summary>
public static class CurvePlot
{
    public const string FILE_NAME = "curve.png";

    /// <summary>
    /// The margins leave a plot area of 1320 by 496 pixels; the left one holds the rate labels and
    /// the bottom one the level numbers.
    /// </summary>
    private const int W = 1400, H = 560, LEFT = 60, RIGHT = 20, TOP = 20, BOTTOM = 44;

    /// <summary>
    /// Indexed by digit. Each string is a 3 by 5 bitmap read row by row from the top, so a new
    /// glyph needs exactly 15 characters.
    /// </summary>
    private static readonly string[] Digits =
    {
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    };

    public static void Render(PlayedCurve.Result curve, string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        // Level 1 lands on x = 60 and level 1000 on 1380, about 1.32 pixels a level. The parameter
        // is a double so that chapter edges can fall between two levels.
        float X(double level) => LEFT + (float)((level - 1) / 999.0 * (W - LEFT - RIGHT));
        // Canvas y grows downwards, hence 1 - rate: a rate of 1 gives y = 20, 0.5 gives 268 and 0
        // gives 516.
        float Y(double rate) => TOP + (float)((1 - rate) * (H - TOP - BOTTOM));

        using var grid = new SKPaint { Color = new SKColor(0, 0, 0, 30), StrokeWidth = 1 };
        using var ink = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = false };
        foreach (var r in new[] { 0, 25, 50, 75, 100 })
        {
            canvas.DrawLine(LEFT, Y(r / 100.0), W - RIGHT, Y(r / 100.0), grid);
            // Numbers are 10 pixels high, so moving up by 5 centres the label on its grid line.
            DrawNumber(canvas, r, LEFT - 10, Y(r / 100.0) - 5, ink, alignRight: true);
        }
        foreach (var l in new[] { 1, 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000 })
        {
            canvas.DrawLine(X(l), TOP, X(l), H - BOTTOM, grid);
            DrawNumber(canvas, l, X(l), H - BOTTOM + 12, ink, alignRight: false, centre: true);
        }

        // The target: grey line; with boosters: faint blue dots; without: orange, the hard levels red and the easy ones green.
        using var target = new SKPaint { Color = new SKColor(0x55, 0x55, 0x55), StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var pathTarget = new SKPath();
        // The slope under the sawtooth; the hard and easy targets are the faint lines.
        for (var n = 1; n <= 1000; n++)
        {
            var p = new SKPoint(X(n), Y(Curve.GetSlope(n)));
            // The first point has to open the contour; a LineTo on an empty path would draw a
            // stray line from the canvas corner.
            if (pathTarget.IsEmpty) pathTarget.MoveTo(p); else pathTarget.LineTo(p);
        }
        canvas.DrawPath(pathTarget, target);
        using var band = new SKPaint { Color = new SKColor(0x55, 0x55, 0x55, 110), StrokeWidth = 1, IsAntialias = true };
        canvas.DrawLine(LEFT, Y(Curve.HARD), W - RIGHT, Y(Curve.HARD), band);
        canvas.DrawLine(LEFT, Y(Curve.EASY), W - RIGHT, Y(Curve.EASY), band);
        canvas.DrawLine(LEFT, Y(Curve.BOOSTED_FLOOR), W - RIGHT, Y(Curve.BOOSTED_FLOOR), band);

        using var boosted = new SKPaint { Color = new SKColor(0x1E, 0x88, 0xE5, 120), IsAntialias = true };
        using var plain = new SKPaint { Color = new SKColor(0xFB, 0x8C, 0x00, 200), IsAntialias = true };
        using var hard = new SKPaint { Color = new SKColor(0xD3, 0x2F, 0x2F), IsAntialias = true };
        using var easy = new SKPaint { Color = new SKColor(0x2E, 0x7D, 0x32), IsAntialias = true };
        for (var i = 0; i < curve.levels.Length; i++) canvas.DrawCircle(X(curve.levels[i]), Y(curve.boosted[i]), 1.6f, boosted);
        for (var i = 0; i < curve.levels.Length; i++)
        {
            var n = curve.levels[i];
            // Hard is tested before easy, so a level that counted as both would be red.
            canvas.DrawCircle(X(n), Y(curve.greedy[i]), Curve.IsHard(n) || Curve.IsEasy(n) ? 2.6f : 2f, Curve.IsHard(n) ? hard : Curve.IsEasy(n) ? easy : plain);
        }
        // Chapter by chapter: a faint tick where each begins, and the chapter's median without boosters as a dark step.
        using var chapterTick = new SKPaint { Color = new SKColor(0, 0, 0, 14), StrokeWidth = 1 };
        using var chapterMedian = new SKPaint { Color = new SKColor(0x5D, 0x35, 0x1A), StrokeWidth = 3, IsAntialias = true };
        for (var c = 1; c <= Chapters.COUNT; c++)
        {
            int first = Chapters.FirstOf(c), last = Chapters.LastOf(c);
            canvas.DrawLine(X(first - 0.5), TOP, X(first - 0.5), H - BOTTOM, chapterTick);
            // Levels are matched by number, not by position, so the files may come in any order or
            // cover only some chapters. The median below relies on the sort.
            var rates = Enumerable.Range(0, curve.levels.Length).Where(i => curve.levels[i] >= first && curve.levels[i] <= last)
                .Select(i => curve.greedy[i]).Order().ToList();
            // A chapter with no measured level keeps its tick but gets no median, which would
            // otherwise index an empty list.
            if (rates.Count == 0) continue;
            // With 20 rates this averages the entries at 9 and 10; with 5 it takes the one at 2.
            var median = rates.Count % 2 == 1 ? rates[rates.Count / 2] : (rates[rates.Count / 2 - 1] + rates[rates.Count / 2]) / 2;
            canvas.DrawLine(X(first - 0.5), Y(median), X(last + 0.5), Y(median), chapterMedian);
        }
        using var frame = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), StrokeWidth = 1, Style = SKPaintStyle.Stroke };
        canvas.DrawRect(LEFT, TOP, W - LEFT - RIGHT, H - TOP - BOTTOM, frame);

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }

    /// <summary>
    /// Here y is the top of the digits, and alignRight wins over centre. The value must not be
    /// negative, since a minus sign has no glyph.
    /// </summary>
    private static void DrawNumber(SKCanvas canvas, int value, float x, float y, SKPaint ink, bool alignRight, bool centre = false)
    {
        const int px = 2;
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A digit takes three columns plus a blank one, and the last blank is dropped: 100 is 3 *
        // 4 * 2 - 2 = 22 pixels wide.
        var width = text.Length * 4 * px - px;
        var left = alignRight ? x - width : centre ? x - width / 2f : x;
        for (var c = 0; c < text.Length; c++)
        {
            var glyph = Digits[text[c] - '0'];
            for (var i = 0; i < 15; i++)
            {
                // The integer division must come before the multiplication to give a whole row:
                // cell 7 is column 1, row 2, the middle of the glyph.
                if (glyph[i] == '1') canvas.DrawRect(left + (c * 4 + i % 3) * px, y + i / 3 * px, px, px, ink);
            }
        }
    }
}
