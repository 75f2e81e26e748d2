/*
 * Paints levels as images, one to a PNG or many together on a contact sheet. Render and
 * RenderContactSheet both get their pictures from Draw, which builds the board geometry, deals
 * items on it once and paints header, play area and tiles; Save then encodes the result. The
 * picture size comes from constants and not from the level, and the sheet relies on that to give
 * its thumbnails one common size. Draw hands over an image that its caller has to dispose.
 */
using SkiaSharp;
using TileOrchard.Game.Play;

namespace TileOrchard.LevelGen;

/// <summary>
/// Draws a level the way the board will look: floors bottom up, every tile a rounded square in its floor's
/// colour, covered tiles under the same shade the game puts on them, and one sample deal's items as dots.
/// </summary>
public static class Preview
{
    private const float PIXELS_PER_UNIT = 52f;
    /// <summary>
    /// In board units, before the board's own scale is applied; at scale 1 a tile is about 58
    /// pixels wide.
    /// </summary>
    private const float TILE_SIDE = 1.12f;
    /// <summary>
    /// Pixels kept free at the top for the caption; the board is centred in the height that remains
    /// below.
    /// </summary>
    private const int HEADER = 64;

    // Floor rims from warm to cool, so a floor can be told apart at a glance.
    private static readonly SKColor[] FloorColours =
    {
        new(0xE5, 0x8E, 0x5A), new(0xE9, 0xB9, 0x4A), new(0x9C, 0xC9, 0x5B), new(0x4F, 0xB8, 0x9C),
        new(0x4E, 0x9C, 0xD8), new(0x7E, 0x7C, 0xDE), new(0xB8, 0x6F, 0xCF), new(0xE0, 0x6F, 0x9A),
    };

    /// <summary>
    /// Item kinds count from 1, so kind k takes entry k - 1. There are 20 colours, and kind 21
    /// shares the one of kind 1.
    /// </summary>
    private static readonly SKColor[] ItemColours =
    {
        new(0xE5, 0x39, 0x35), new(0xFB, 0x8C, 0x00), new(0xFD, 0xD8, 0x35), new(0x7C, 0xB3, 0x42),
        new(0x2E, 0x7D, 0x32), new(0x00, 0xAC, 0xC1), new(0x1E, 0x88, 0xE5), new(0x39, 0x49, 0xAB),
        new(0x8E, 0x24, 0xAA), new(0xD8, 0x1B, 0x60), new(0x6D, 0x4C, 0x41), new(0x54, 0x6E, 0x7A),
        new(0xF0, 0x62, 0x92), new(0xAF, 0xB4, 0x2B), new(0xFF, 0xA7, 0x26), new(0x26, 0xA6, 0x9A),
        new(0x5C, 0x6B, 0xC0), new(0xAB, 0x47, 0xBC), new(0x8D, 0x6E, 0x63), new(0x26, 0x32, 0x38),
    };

    public static void Render(LevelFile file, string path)
    {
        using var image = Draw(file);
        Save(image, path);
    }

    /// <summary>
    /// Replaces a file already at the path. The image stays the caller's to dispose.
    /// </summary>
    public static void Save(SKImage image, string path)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // File.Create does not make missing folders, so this has to come first; it does nothing
        // when the folder exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }

    /// <summary>The level's picture, header and board.</summary>
    public static SKImage Draw(LevelFile file)
    {
        var board = BoardGeometry.From(file);
        // Seeding by level number makes the sample deal repeatable: drawing the same file again
        // shows the same dots.
        var kinds = Dealer.Deal(file, board, new Rng(0x5EED_0000UL + (ulong)file.level));
        var scale = file.board.scale;
        // The span is measured between tile centres, so the extra 2.2 units hold the half tile
        // that sticks out at either end (1.12 together) and leave about half a unit of margin on
        // each side.
        var width = (int)Math.Ceiling((LevelValidator.MAX_SPAN_X + 2.2f) * PIXELS_PER_UNIT);
        var height = (int)Math.Ceiling((LevelValidator.MAX_SPAN_Y + 2.2f) * PIXELS_PER_UNIT) + HEADER;

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        using (var bg = new SKPaint())
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                new[] { new SKColor(0xFF, 0xF3, 0xE0), new SKColor(0xD6, 0xEE, 0xF5) }, SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, bg);
        }

        DrawHeader(canvas, file, board, width);
        // The play area the board must fit, drawn faintly so a too-wide board would show at once.
        using (var area = new SKPaint { Color = new SKColor(0, 0, 0, 22), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
        {
            // The outermost tiles reach half a side beyond their centres, hence the added
            // TILE_SIDE / 2. The board's scale is left out here, so the frame is the same for each
            // level.
            var half = new SKSize((LevelValidator.MAX_SPAN_X / 2 + TILE_SIDE / 2) * PIXELS_PER_UNIT, (LevelValidator.MAX_SPAN_Y / 2 + TILE_SIDE / 2) * PIXELS_PER_UNIT);
            canvas.DrawRoundRect(new SKRect(width / 2f - half.Width, HEADER + (height - HEADER) / 2f - half.Height,
                width / 2f + half.Width, HEADER + (height - HEADER) / 2f + half.Height), 18, 18, area);
        }

        // Centre the board's bounding box in the picture; in the game the scene places the board node.
        var min = new System.Numerics.Vector2(float.MaxValue);
        // Both corners start at the opposite extreme, so the first centre replaces them.
        var max = new System.Numerics.Vector2(float.MinValue);
        foreach (var c in board.centre)
        {
            min = System.Numerics.Vector2.Min(min, c);
            max = System.Numerics.Vector2.Max(max, c);
        }
        var mid = (min + max) / 2;
        // Board y grows upwards and canvas y downwards, so y is subtracted. At scale 1, a tile one
        // unit right of and one unit above the middle lands 52 pixels right of and 52 above the
        // centre of the area below the header.
        SKPoint ToPixel(System.Numerics.Vector2 p) => new(
            width / 2f + (p.X - mid.X) * scale * PIXELS_PER_UNIT,
            HEADER + (height - HEADER) / 2f - (p.Y - mid.Y) * scale * PIXELS_PER_UNIT);

        var topFloor = board.floorCount - 1;
        var side = TILE_SIDE * scale * PIXELS_PER_UNIT;
        // Floor by floor; inside a floor the game draws lower and further-right tiles over their neighbours.
        var order = Enumerable.Range(0, board.count)
            .OrderBy(i => board.floor[i])
            .ThenBy(i => board.centre[i].X - 20 * board.centre[i].Y)
            .ToArray();
        // The paints are made once and reused for the tiles. Those for face, rim, dot and shade
        // must get their colour before each draw, or they would keep the one of the tile before.
        using var shadow = new SKPaint { Color = new SKColor(0x40, 0x30, 0x20, 70), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        using var face = new SKPaint { IsAntialias = true };
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2f, side * 0.07f) };
        using var dot = new SKPaint { IsAntialias = true };
        using var shade = new SKPaint { IsAntialias = true };
        foreach (var i in order)
        {
            var f = board.floor[i];
            var p = ToPixel(board.centre[i]);
            var rect = new SKRect(p.X - side / 2, p.Y - side / 2, p.X + side / 2, p.Y + side / 2);
            var radius = side * 0.2f;
            var shadowRect = rect;
            // SKRect is a struct, so this moves the copy and leaves the tile's own rectangle in
            // place. The shadow goes down before the face, which hides all but its lower right
            // edge.
            shadowRect.Offset(side * 0.05f, side * 0.09f);
            canvas.DrawRoundRect(shadowRect, radius, radius, shadow);
            // Lower floors sit in a darker cream, so depth reads even where nothing covers a tile.
            var darken = 1f - 0.035f * (topFloor - f);
            // The top floor keeps the full colour; on a board of three floors the lowest gets 1 -
            // 0.035 * 2 = 0.93 of it.
            face.Color = Scale(new SKColor(0xFF, 0xF8, 0xE7), darken);
            canvas.DrawRoundRect(rect, radius, radius, face);
            var floorColour = FloorColours[f % FloorColours.Length];
            // A tutorial tile has the same red rim on any floor, without the darkening.
            rim.Color = board.tutorial[i] ? new SKColor(0xD4, 0x2A, 0x2A) : Scale(floorColour, darken);
            var inner = rect;
            // A stroke is centred on its outline, so shrinking by half its width keeps the rim
            // inside the tile.
            inner.Inflate(-rim.StrokeWidth / 2, -rim.StrokeWidth / 2);
            canvas.DrawRoundRect(inner, radius * 0.85f, radius * 0.85f, rim);
            dot.Color = ItemColours[(kinds[i] - 1) % ItemColours.Length];
            canvas.DrawCircle(p.X, p.Y, side * 0.22f, dot);
            // Only tiles with something above them are shaded. The shade comes last so that it
            // dims the rim and the dot along with the face.
            if (board.above[i].Length > 0)
            {
                // The in-game shade: 0.2 on the top floor, 0.065 more for each floor further down.
                var alpha = 0.2f + 0.065f * (topFloor - f);
                // Two floors below the top, alpha is 0.33 and the byte 84. The value fits a byte
                // down to twelve floors below the top.
                shade.Color = new SKColor(0x20, 0x18, 0x10, (byte)(alpha * 255));
                canvas.DrawRoundRect(rect, radius, radius, shade);
            }
        }

        // The snapshot stays valid after the surface is disposed on return.
        return surface.Snapshot();
    }

    /// <summary>
    /// A contact sheet: each chapter a band of its twenty levels in order (two rows of ten), under a line with the
    /// chapter's number, name and levels.
    /// </summary>
    public static void RenderContactSheet(IReadOnlyList<(int number, string name, IReadOnlyList<LevelFile> files)> chapters, string path)
    {
        const float thumb = 0.3f;
        const int columns = 10, title = 44, gap = 16;
        // Drawn only to learn the picture size, so the first chapter must hold at least one file.
        using var first = Draw(chapters[0].files[0]);
        int tw = (int)(first.Width * thumb), th = (int)(first.Height * thumb);
        // Rounds up: 20 files give 2 rows and 21 give 3. The largest chapter sets the count for
        // all, which keeps the bands equally high and lets c * band find the top of each.
        var rows = (chapters.Max(c => c.files.Count) + columns - 1) / columns;
        var band = title + rows * th + gap;
        using var surface = SKSurface.Create(new SKImageInfo(columns * tw, chapters.Count * band, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        var fontPath = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSansMono-Bold.ttf" }.FirstOrDefault(File.Exists);
        // With neither font file present, typeface and font stay null; the sheet then has no
        // chapter lines but keeps their space and its thumbnails.
        using var typeface = fontPath == null ? null : SKTypeface.FromFile(fontPath);
        using var font = typeface == null ? null : new SKFont(typeface, 26);
        using var ink = new SKPaint { Color = new SKColor(0x4A, 0x35, 0x28), IsAntialias = true };
        using var sampling = new SKPaint { IsAntialias = true };
        for (var c = 0; c < chapters.Count; c++)
        {
            var (number, name, files) = chapters[c];
            var top = c * band;
            // The line names the first and last level, so a chapter needs at least one file here,
            // and its files must be in level order for the range to read right.
            if (font != null)
                canvas.DrawText($"Chapter {number} · {name} · levels {files[0].level}–{files[^1].level}", 12, top + 32, SKTextAlign.Left, font, ink);
            for (var i = 0; i < files.Count; i++)
            {
                // Disposed on each turn, so full-size pictures do not pile up while the sheet is
                // built.
                using var image = Draw(files[i]);
                // File 13 goes to column 3 of row 1, the second row of its band.
                var dest = SKRect.Create(i % columns * tw, top + title + i / columns * th, tw, th);
                // The thumbnails shrink to 0.3 of full size, where mipmaps keep thin rims and
                // small dots from breaking up as they would with linear filtering alone.
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            }
        }
        using var sheet = surface.Snapshot();
        Save(sheet, path);
    }

    private static void DrawHeader(SKCanvas canvas, LevelFile file, BoardGeometry board, int width)
    {
        var fontPath = new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansMono-Bold.ttf",
        }.FirstOrDefault(File.Exists);
        // Without a font the picture still shows the board; the caption is a convenience.
        if (fontPath == null) return;
        using var typeface = SKTypeface.FromFile(fontPath);
        using var font = new SKFont(typeface, 24);
        using var small = new SKFont(typeface, 15);
        using var ink = new SKPaint { Color = new SKColor(0x4A, 0x35, 0x28), IsAntialias = true };
        canvas.DrawText($"Level {file.level}", 20, 36, SKTextAlign.Left, font, ink);
        var uncovered = board.CountUncovered();
        canvas.DrawText($"{board.count} tiles · {file.floors.Count} floors · {file.itemKinds.Count} kinds · depth {board.GetCoverDepth()} · {uncovered} open",
            20, 56, SKTextAlign.Left, small, ink);
        // Each floor takes 22 pixels, an 18 pixel swatch and a gap of 4, and the row is set 20
        // from the right edge: five floors start at width - 130.
        var legendX = width - 20f - 22f * file.floors.Count;
        for (var f = 0; f < file.floors.Count; f++)
        {
            // Uses the same index and wrap as the tile rims, so swatch and rim agree; a ninth
            // floor repeats the first colour in both.
            using var swatch = new SKPaint { Color = FloorColours[f % FloorColours.Length], IsAntialias = true };
            canvas.DrawRoundRect(new SKRect(legendX + 22 * f, 22, legendX + 22 * f + 18, 40), 4, 4, swatch);
            canvas.DrawText((f + 1).ToString(), legendX + 22 * f + 9, 56, SKTextAlign.Center, small, ink);
        }
    }

    /// <summary>
    /// Expects k from 0 to 1, so that each channel still fits a byte; fractions are cut off and
    /// alpha is kept.
    /// </summary>
    private static SKColor Scale(SKColor c, float k) =>
        new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);
}
