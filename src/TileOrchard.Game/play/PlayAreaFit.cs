using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Play;

/// <summary>
/// Keeps a level's tiles between the top controls and the bar. The top row of controls is deeper while the
/// cash-reward layer is up (its counters push the star bar down a row, and the cash-out head stands under
/// pause), and a tall board would then reach under them, where a tap meant for a tile would hit a button.
/// A board that already fits stays exactly where its level puts it; one that does not is moved down, and
/// scaled down about its own centre only when moving is not enough.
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
        float bottom = float.MaxValue, top = float.MinValue;
        float scale = board.LossyScale.Y;
        for (int i = 0; i < glm.listTileMaps.Count && i < glm.listFloors.Count; i++)
        {
            var grid = glm.listTileMaps[i];
            var offset = glm.listFloors[i].LocalPosition;
            for (int y = grid.yMin; y < grid.yMax; y++)
                for (int x = grid.xMin; x < grid.xMax; x++)
                {
                    if (!grid.HasTile(x, y)) continue;
                    float cy = board.Position.Y + scale * (offset.Y + LevelFile.CELL_SIZE * y);
                    bottom = MathF.Min(bottom, cy - scale * TILE_REACH);
                    top = MathF.Max(top, cy + scale * TILE_REACH);
                }
        }
        if (top < bottom) return;
        var (floor, ceiling) = Room(camera, slotY, cashLayer);
        var (shift, k) = Solve(bottom, top, floor, ceiling, board.Position.Y);
        if (shift == 0f && k == 1f) return;
        board.LocalScale *= new Vector3(k, k, 1);
        board.Position += new Vector3(0, shift, 0);
        glm.Runtime.Log.Write($"PlayAreaFit: board moved {shift:0.###} and scaled {k:0.###} to lie between {floor:0.##} and {ceiling:0.##}");
    }
}
