using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Play;

/// <summary>
/// Keeps a level's tiles between the top controls and the bar. The top row of controls is deeper while the
/// cash-reward layer is up (its counters push the star bar down a row, and the cash-out head stands under
/// pause), and a tall board would then reach under them, where a tap meant for a tile would hit a button.
/// A board that already fits stays exactly where its level puts it; one that does not is moved down, and
/// scaled down about its own centre only when moving is not enough. A small board (the first levels' few
/// tiles) would sit in a large empty space: its tiles grow about their centre, up to a comfortable size and
/// as far as the room and the screen's sides allow, and it sits on a soft tray sized to it.
/// </summary>
public static class PlayAreaFit
{
    /// <summary>How far down from the top edge the controls reach, in reference canvas units.</summary>
    public const float HUD_DEPTH = 240f;
    /// <summary>The same with the cash-reward layer up.</summary>
    public const float HUD_DEPTH_CASH = 380f;
    /// <summary>Clearance kept above the bar's top, in world units, from the bar's centre line.</summary>
    public const float BAR_CLEARANCE = 1.05f;
    /// <summary>Half a tile (with its shadow) beyond its cell centre, in board units before the board's scale.</summary>
    public const float TILE_REACH = 0.66f;
    /// <summary>A board at most this many cells across and down is a small one, whose tiles may grow.</summary>
    public const float SMALL_CELLS = 5f;
    /// <summary>The largest a small board's cell grows to, in world units (about a sixth of a 9:16 screen's width).</summary>
    public const float MAX_CELL = 1.95f;
    /// <summary>Room kept free at each side of the screen, in world units.</summary>
    public const float SIDE_MARGIN = 0.45f;
    /// <summary>A growth smaller than this is not worth it: the board stays as its level draws it.</summary>
    public const float MIN_GROWTH = 1.05f;
    /// <summary>The small board's tray: its name, and how far it reaches beyond the tiles, in world units.</summary>
    public const string TRAY = "BoardTray";
    public const float TRAY_MARGIN = 0.3f;

    /// <summary>
    /// The factor a small board grows by: its cell <paramref name="cell"/> (world units) toward
    /// <see cref="MAX_CELL"/>, its tiles' <paramref name="width"/> and <paramref name="height"/> (with their reach)
    /// kept within <paramref name="roomWidth"/> and <paramref name="roomHeight"/>. 1 for a board that is not
    /// small (<paramref name="cellsAcross"/>, <paramref name="cellsDown"/> over <see cref="SMALL_CELLS"/>) or would
    /// hardly grow.
    /// </summary>
    public static float Grow(float cellsAcross, float cellsDown, float cell, float width, float height, float roomWidth, float roomHeight)
    {
        if (cellsAcross > SMALL_CELLS + 0.01f || cellsDown > SMALL_CELLS + 0.01f) return 1f;
        if (!(cell > 0f) || !(width > 0f) || !(height > 0f) || !(roomWidth > 0f) || !(roomHeight > 0f)) return 1f;
        float k = MathF.Min(MAX_CELL / cell, MathF.Min(roomWidth / width, roomHeight / height));
        return k >= MIN_GROWTH ? k : 1f;
    }

    /// <summary>
    /// The shift (world units, up positive) and the scale factor that bring tiles spanning
    /// [<paramref name="bottom"/>, <paramref name="top"/>] into [<paramref name="floor"/>, <paramref name="ceiling"/>],
    /// the scale taken about <paramref name="pivot"/>. (0, 1) when they fit.
    /// </summary>
    public static (float Shift, float Scale) Solve(float bottom, float top, float floor, float ceiling, float pivot)
    {
        if (!(top > bottom) || !(ceiling > floor)) return (0f, 1f);
        if (bottom >= floor && top <= ceiling) return (0f, 1f);
        float height = top - bottom, room = ceiling - floor;
        if (height <= room) return (top > ceiling ? ceiling - top : floor - bottom, 1f);
        float s = room / height;
        float b = pivot + s * (bottom - pivot), t = pivot + s * (top - pivot);
        return ((floor + ceiling) / 2 - (b + t) / 2, s);
    }

    /// <summary>The world heights between which tiles may lie on this screen.</summary>
    public static (float Floor, float Ceiling) Room(Camera camera, float slotY, bool cashLayer)
    {
        float screenTop = camera.Transform.Position.Y + camera.OrthographicSize;
        float depth = cashLayer ? HUD_DEPTH_CASH : HUD_DEPTH;
        return (slotY + BAR_CLEARANCE, screenTop - depth * PlayScene.WORLD_PER_CANVAS);
    }

    /// <summary>Moves (and if need be scales) the level's board so its tiles lie in the room; logs a change.</summary>
    public static void Apply(GameLevelManager glm, Camera? camera, float slotY, bool cashLayer)
    {
        var board = glm.board;
        if (camera == null || board == null || glm.listTileMaps.Count == 0) return;
        float bottom = float.MaxValue, top = float.MinValue, left = float.MaxValue, right = float.MinValue;
        float scale = board.LossyScale.Y;
        void Cell(int floor, int x, int y)
        {
            var offset = glm.listFloors[floor].LocalPosition;
            float cy = board.Position.Y + scale * (offset.Y + LevelFile.CELL_SIZE * y);
            float cx = board.Position.X + scale * (offset.X + LevelFile.CELL_SIZE * x);
            bottom = MathF.Min(bottom, cy - scale * TILE_REACH);
            top = MathF.Max(top, cy + scale * TILE_REACH);
            left = MathF.Min(left, cx - scale * TILE_REACH);
            right = MathF.Max(right, cx + scale * TILE_REACH);
        }
        for (int i = 0; i < glm.listTileMaps.Count && i < glm.listFloors.Count; i++)
        {
            var grid = glm.listTileMaps[i];
            for (int y = grid.yMin; y < grid.yMax; y++)
                for (int x = grid.xMin; x < grid.xMax; x++)
                    if (grid.HasTile(x, y)) Cell(i, x, y);
        }
        // The first level deals three tiles more than its grids hold.
        if (GamePlayManager.instance?.level == 1 && GameLevelManager.FIRST_LEVEL_TRIPLE_FLOOR < glm.listFloors.Count)
            foreach (var (x, y) in GameLevelManager.FirstLevelTriple) Cell(GameLevelManager.FIRST_LEVEL_TRIPLE_FLOOR, x, y);
        if (top < bottom) return;
        var (floor, ceiling) = Room(camera, slotY, cashLayer);
        if (GrowSmall(glm, camera, left, right, bottom, top, floor, ceiling) is { } grown) (bottom, top) = grown;
        var (shift, k) = Solve(bottom, top, floor, ceiling, board.Position.Y);
        if (shift == 0f && k == 1f) return;
        Place(glm, board, k, shift, floor, ceiling);
    }

    /// <summary>Grows a small board about its tiles' centre; the tiles' new bottom and top, or null when it stays.</summary>
    private static (float Bottom, float Top)? GrowSmall(GameLevelManager glm, Camera camera, float left, float right, float bottom, float top,
        float floor, float ceiling)
    {
        var board = glm.board!;
        float scale = board.LossyScale.Y, reach = 2 * scale * TILE_REACH, cell = scale * LevelFile.CELL_SIZE;
        float width = right - left, height = top - bottom;
        var centre = new Vector2((left + right) / 2, (bottom + top) / 2);
        // The sides of the screen hold the board about its own centre, which may stand off the middle.
        float halfRoom = camera.HalfWidth - SIDE_MARGIN - MathF.Abs(centre.X - camera.Transform.Position.X);
        float k = Grow((width - reach) / cell + 1, (height - reach) / cell + 1, cell, width, height, 2 * halfRoom, ceiling - floor);
        if (k == 1f) return null;
        var p = board.Position;
        board.LocalScale *= new Vector3(k, k, 1);
        board.Position = new Vector3(centre.X + k * (p.X - centre.X), centre.Y + k * (p.Y - centre.Y), p.Z);
        glm.Runtime.Log.Write($"PlayAreaFit: a small board grown {k:0.###} about its centre");
        Tray(glm, centre, new Vector2(k * width, k * height));
        return (centre.Y - k * height / 2, centre.Y + k * height / 2);
    }

    /// <summary>The soft tray under a small board's tiles, over the scene (drawn before every floor).</summary>
    private static void Tray(GameLevelManager glm, Vector2 centre, Vector2 tiles)
    {
        if (GameSprites.UISpriteOrNull("board_tray") is not { } sprite) return;
        var go = glm.GameObject.CreateChild(TRAY);
        go.Transform.Position = new Vector3(centre.X, centre.Y, glm.board!.Position.Z + 1);
        var tray = go.AddComponent<SpriteRenderer>();
        tray.Sprite = sprite;
        tray.DrawMode = SpriteDrawMode.Sliced;
        tray.Size = tiles + new Vector2(2 * TRAY_MARGIN, 2 * TRAY_MARGIN);
        tray.SortingLayerName = "Default";
    }

    private static void Place(GameLevelManager glm, Transform board, float k, float shift, float floor, float ceiling)
    {
        board.LocalScale *= new Vector3(k, k, 1);
        board.Position += new Vector3(0, shift, 0);
        if (glm.Transform.Find(TRAY) is { } tray) tray.Position += new Vector3(0, shift, 0);
        glm.Runtime.Log.Write($"PlayAreaFit: board moved {shift:0.###} and scaled {k:0.###} to lie between {floor:0.##} and {ceiling:0.##}");
    }
}
