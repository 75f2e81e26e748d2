using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game;

/// <summary>One occupied place of the seven-place bar.</summary>
public sealed class ItemTileSlot : Component
{
    public static float TILE_SLOT_GAP = 0.27f;
    public const int CAPACITY = 7;

    public ItemTile itemTile = null!;
    public Tweener<Vector3>? moveResetPosSlot_Sequence;

    /// <summary>Local position of place <paramref name="index"/> under the bar parent.</summary>
    public static Vector3 PlacePosition(int index) =>
        new((ItemTile.TILE_SIZE + TILE_SLOT_GAP) * index - 3.675f * ItemTile.TILE_SIZE, 0, 0);

    public void SetItemSlot_Match3()
    {
        itemTile.SetItemTile_Match3(() => Runtime.Destroy(GameObject));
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
