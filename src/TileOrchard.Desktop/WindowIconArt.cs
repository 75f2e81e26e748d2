using System.Text.Json;
using StbImageSharp;
using TileOrchard.Engine.MonoGame;

namespace TileOrchard.Desktop;

/// <summary>The window's icon, made from the game's own art: a red apple on a tile face, as on the board.</summary>
internal static class WindowIconArt
{
    private const int Size = 256;

    /// <summary>The icon from assets/atlas/fruit.png; null when the atlas cannot be read (the window keeps the system's icon).</summary>
    public static WindowIcon? Compose(string assetRoot)
    {
        try
        {
            var atlas = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(assetRoot, "atlas", "fruit.png")), ColorComponents.RedGreenBlueAlpha);
            using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(assetRoot, "atlas", "fruit.json")));
            var sprites = index.RootElement.GetProperty("sprites");
            var face = Rect(sprites.GetProperty("tile_face"));
            var fruit = Rect(sprites.GetProperty("1"));
            var icon = new byte[Size * Size * 4];
            int fx = (Size - face.W) / 2, fy = (Size - face.H) / 2;
            Over(icon, atlas, face, fx, fy);
            // The picture's centre sits on the face's pivot, the middle of its top surface (pivot y counts from the bottom).
            var pivot = sprites.GetProperty("tile_face");
            int cx = fx + (int)(face.W * pivot.GetProperty("pivotX").GetDouble());
            int cy = fy + (int)(face.H * (1 - pivot.GetProperty("pivotY").GetDouble()));
            Over(icon, atlas, fruit, cx - fruit.W / 2, cy - fruit.H / 2);
            return new WindowIcon(Size, Size, icon);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private readonly record struct Box(int X, int Y, int W, int H);

    private static Box Rect(JsonElement s) =>
        new(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());

    /// <summary>Draws the atlas box at (x, y) over what the icon holds (straight alpha, "over").</summary>
    private static void Over(byte[] dst, ImageResult atlas, Box src, int x, int y)
    {
        for (int row = 0; row < src.H; row++)
        {
            int dy = y + row;
            if (dy < 0 || dy >= Size) continue;
            for (int col = 0; col < src.W; col++)
            {
                int dx = x + col;
                if (dx < 0 || dx >= Size) continue;
                int s = ((src.Y + row) * atlas.Width + src.X + col) * 4, d = (dy * Size + dx) * 4;
                float sa = atlas.Data[s + 3] / 255f, da = dst[d + 3] / 255f;
                float oa = sa + da * (1 - sa);
                if (oa <= 0) continue;
                for (int c = 0; c < 3; c++)
                    dst[d + c] = (byte)Math.Round((atlas.Data[s + c] * sa + dst[d + c] * da * (1 - sa)) / oa);
                dst[d + 3] = (byte)Math.Round(oa * 255);
            }
        }
    }
}
