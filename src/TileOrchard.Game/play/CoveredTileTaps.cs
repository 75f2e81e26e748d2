using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Play;

/// <summary>
/// A tap on a tile that something still covers is not lost in silence: a touch area lies behind the whole
/// board (farther than every tile, so any tile that can be taken answers first) and hears the taps no tile
/// took; the covered tile under the finger gives a short shake and a soft click.
/// </summary>
public sealed class CoveredTileTaps : Component, ITouchHandler2D
{
    public const string NAME = "CoveredTileTaps";
    /// <summary>How far the shake swings the picture, in degrees, and how long it lasts.</summary>
    public const float SHAKE_DEGREES = 7f, SHAKE_SECONDS = 0.3f;
    /// <summary>The click is played this much quieter than the game's other sounds.</summary>
    public const float SOFT_VOLUME = 0.35f;

    private TouchArea2D _area = null!;
    private readonly Dictionary<ItemTile, Tweener<float>> _shakes = new();

    /// <summary>The last covered tile that answered a tap (for whoever watches the board).</summary>
    public ItemTile? LastShaken { get; private set; }
    /// <summary>Covered tiles that answered a tap so far.</summary>
    public int Shakes { get; private set; }

    /// <summary>Lays the area behind the board in play; once per board, when play begins.</summary>
    public static CoveredTileTaps? Attach(GameLevelManager board)
    {
        var rt = board.Runtime;
        var existing = rt.Find(NAME)?.GetComponent<CoveredTileTaps>();
        var taps = existing ?? rt.CreateObject(NAME).AddComponent<CoveredTileTaps>();
        taps.Cover(board);
        return taps;
    }

    protected override void Awake() => _area = GameObject.AddComponent<TouchArea2D>();

    private void Cover(GameLevelManager board)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, farZ = float.MinValue;
        float reach = LevelFile.CELL_SIZE / 2 * board.board.LossyScale.X;
        foreach (var tile in board.AllTiles)
        {
            if (tile.IsDestroyed) continue;
            var p = tile.Transform.Position;
            minX = Math.Min(minX, p.X - reach); maxX = Math.Max(maxX, p.X + reach);
            minY = Math.Min(minY, p.Y - reach); maxY = Math.Max(maxY, p.Y + reach);
            farZ = Math.Max(farZ, p.Z);
        }
        if (farZ == float.MinValue)
        {
            _area.Enabled = false;
            return;
        }
        Transform.Position = new Vector3((minX + maxX) / 2, (minY + maxY) / 2, farZ + 10);
        _area.Size = new Vector2(maxX - minX, maxY - minY);
        _area.Enabled = true;
    }

    private bool _pressed;

    void ITouchHandler2D.OnTouchDown(in TouchEvent2D e) => _pressed = true;

    // The release answers, the way a tile takes its tap.
    void ITouchHandler2D.OnTouchUp(in TouchEvent2D e)
    {
        if (!_pressed) return;
        _pressed = false;
        OnTap(e.WorldPosition);
    }

    void ITouchHandler2D.OnTouchCancel(in TouchEvent2D e) => _pressed = false;

    /// <summary>A tap at a world point that no tile took: the covered tile under it, if any, shakes.</summary>
    public void OnTap(Vector2 world)
    {
        if (GameState.Value != GAME_STATE.PLAYING) return;
        var tile = CoveredTileAt(world);
        if (tile == null) return;
        LastShaken = tile;
        Shakes++;
        Shake(tile);
        var sounds = SoundManager.instance;
        if (sounds != null && isSound && sounds.click3 is { } clip) sounds.audioSound.PlayOneShot(clip, SOFT_VOLUME);
    }

    /// <summary>The highest covered tile lying on the board under the point.</summary>
    public static ItemTile? CoveredTileAt(Vector2 world)
    {
        if (GameLevelManager.instance is not { IsDestroyed: false } board) return null;
        float reach = LevelFile.CELL_SIZE / 2 * board.board.LossyScale.X;
        ItemTile? best = null;
        foreach (var tile in board.AllTiles)
        {
            if (tile.IsDestroyed || tile.itemTileState != ITEMTILE_STATE.FLOOR || tile.GetTouch_Avaiable()) continue;
            var p = tile.Transform.Position;
            if (Math.Abs(world.X - p.X) > reach || Math.Abs(world.Y - p.Y) > reach) continue;
            if (best == null || tile.floorIndex > best.floorIndex) best = tile;
        }
        return best;
    }

    private void Shake(ItemTile tile)
    {
        if (_shakes.TryGetValue(tile, out var running)) running.Kill();
        var group = tile.objGroup;
        group.LocalRotation = 0;
        // With motion reduced the tap is answered by the click alone.
        if (Runtime.Effects.ReduceMotion) return;
        _shakes[tile] = group.PunchRotation(SHAKE_DEGREES, SHAKE_SECONDS, vibrato: 6, elasticity: 0.6f).SetLink(tile)
            .OnComplete(() => _shakes.Remove(tile));
    }

    /// <summary>Whether the tile's shake is playing.</summary>
    public bool IsShaking(ItemTile tile) => _shakes.ContainsKey(tile);
}
