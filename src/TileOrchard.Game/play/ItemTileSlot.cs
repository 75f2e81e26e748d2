using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Audio;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Play;

/// <summary>
/// One place of the seven-place bar. The board makes its seven places once, with the board, and hands them
/// out and takes them back (<see cref="GameLevelManager.AddItemSlot"/>); a place carries one tile at a time.
/// The tile's flight into the place, the flip of its picture on the way and its pop when a triple clears are
/// the place's: built once, paused, and played again on whichever tile the place carries.
/// </summary>
public sealed class ItemTileSlot : Component
{
    public static float TILE_SLOT_GAP = 0.27f;
    public const int CAPACITY = 7;

    public ItemTile itemTile = null!;
    public Tweener<Vector3>? moveResetPosSlot_Sequence;

    // What the kept animations move: the carried tile's node and picture, set when the place takes a tile
    // and left as they are afterwards (the animations are paused when the place is given back).
    private Transform _tile = null!, _picture = null!;
    private Sequence? _flight, _flip, _pop;
    private Action? _landed, _popped;

    // The flip's and the pop's second tween (in timeline order) tilt the picture: a new tilt each time.
    private const int TiltChild = 1;

    /// <summary>Local position of place <paramref name="index"/> under the bar parent.</summary>
    public static Vector3 PlacePosition(int index) =>
        new((ItemTile.TILE_SIZE + TILE_SLOT_GAP) * index - 3.675f * ItemTile.TILE_SIZE, 0, 0);

    /// <summary>Builds the place's kept animations, paused, so taking a tile builds nothing.</summary>
    internal void Prepare()
    {
        // Room for the tile it will carry: the first tile of each place is given to it during play.
        Transform.ReserveChildren(1);
        var tw = Runtime.Tweens;
        _flight = tw.Sequence().SetLink(this).SetAutoKill(false);
        _flight.InsertCallback(0.1f, static () => SoundManager.instance?.PlaySound_Wind());
        _flight.Insert(0, tw.To(() => _tile.LocalPosition, v => _tile.LocalPosition = v, Vector3.Zero, 0.3f).SetEase(Ease.OutQuad));
        // A board drawn larger or smaller than the bar: the tile takes the bar's size on the way (a tile
        // already at the bar's size keeps it).
        _flight.Insert(0, tw.To(() => _tile.LocalScale, v => _tile.LocalScale = v, Vector3.One, 0.3f).SetEase(Ease.OutQuad));
        _flight.OnComplete(_landed = Landed);
        _flight.Pause();
        _flip = PictureTurn(0.1f, 1.1f, 0.2f, 1f);
        _pop = PictureTurn(0.1f, 1.1f, 0.2f, 0f);
        _pop.OnComplete(_popped = Popped);
        moveResetPosSlot_Sequence = Transform.LocalMoveTo(Transform.LocalPosition, 0.2f).SetEase(Ease.OutQuad).SetLink(this).SetAutoKill(false);
        moveResetPosSlot_Sequence.Pause();
    }

    /// <summary>Up to <paramref name="peak"/> with a tilt, then to <paramref name="end"/> and straight again.</summary>
    private Sequence PictureTurn(float first, float peak, float second, float end)
    {
        var tw = Runtime.Tweens;
        var seq = tw.Sequence().SetLink(this).SetAutoKill(false);
        seq.Insert(0, tw.To(() => _picture.LocalScale, v => _picture.LocalScale = v, new Vector3(peak), first).SetEase(Ease.OutQuad));
        seq.Insert(0, tw.To(() => _picture.LocalRotation, v => _picture.LocalRotation = v, 0f, first).SetEase(Ease.OutQuad));
        seq.Insert(first, tw.To(() => _picture.LocalScale, v => _picture.LocalScale = v, new Vector3(end), second).SetEase(Ease.InQuad));
        seq.Insert(first, tw.To(() => _picture.LocalRotation, v => _picture.LocalRotation = v, 0f, second).SetEase(Ease.InQuad));
        seq.Pause();
        return seq;
    }

    internal bool IsPrepared => _flight is { IsActive: true } && _flip is { IsActive: true } && _pop is { IsActive: true } && moveResetPosSlot_Sequence is { IsActive: true };

    /// <summary>Takes <paramref name="tile"/> into this place.</summary>
    internal void Carry(ItemTile tile)
    {
        if (!IsPrepared) Prepare();
        itemTile = tile;
        _tile = tile.Transform;
        _picture = tile.objGroup;
    }

    /// <summary>Flies the carried tile in: the picture flips with <paramref name="tilt"/>, the tile moves to
    /// the middle of the place at the depth <paramref name="z"/>.</summary>
    internal void Fly(float tilt, float z)
    {
        _flip!.Restart();
        ((Tweener<float>)_flip.ChildAt(TiltChild)).ChangeEndValue(tilt);
        _flight!.Restart();
        ((Tweener<Vector3>)_flight.ChildAt(0)).ChangeEndValue(new Vector3(0, 0, z));
    }

    /// <summary>Stops the flight and the flip where they are.</summary>
    internal void StopFlight()
    {
        _flight?.Pause();
        _flip?.Pause();
    }

    /// <summary>Stops the flip only: a tile still in flight goes on to its place.</summary>
    internal void StopFlip() => _flip?.Pause();

    private void Landed()
    {
        var tile = itemTile;
        tile.itemTileState = ITEMTILE_STATE.SLOT;
        SoundManager.instance?.PlaySound_BlockMoveFinish();
        GameLevelManager.instance?.SetMoveItemSlot_Finished(tile);
    }

    public void SetItemSlot_Match3() => itemTile.SetItemTile_Match3(this);

    /// <summary>Pops the carried tile's picture with <paramref name="tilt"/>; at the end the tile goes and the place is free.</summary>
    internal Sequence Pop(float tilt)
    {
        _pop!.Restart();
        ((Tweener<float>)_pop.ChildAt(TiltChild)).ChangeEndValue(tilt);
        return _pop;
    }

    private void Popped()
    {
        var tile = itemTile;
        GameLevelManager.instance?.ReleasePlace(this);
        Runtime.Destroy(tile.GameObject);
    }

    /// <summary>Back to the board's free places: the animations stop and the tile is forgotten.</summary>
    internal void Release()
    {
        _flight?.Pause();
        _flip?.Pause();
        _pop?.Pause();
        // A layout still moving the place would carry its next tile along from where it is now.
        moveResetPosSlot_Sequence?.Pause();
        itemTile?.LeavePlace(this);
        itemTile = null!;
    }

    public void ResetPosSlot(int indexSlot)
    {
        itemTile.SetOrderLayer_Move(indexSlot);
        // Every take lays out the whole bar again: each place keeps its move and plays it again from where it is.
        if (moveResetPosSlot_Sequence?.Restart() == true)
            moveResetPosSlot_Sequence.ChangeEndValue(PlacePosition(indexSlot));
        else
            moveResetPosSlot_Sequence = Transform.LocalMoveTo(PlacePosition(indexSlot), 0.2f).SetEase(Ease.OutQuad).SetLink(this).SetAutoKill(false);
    }
}
