using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Play;

/// <summary>
/// The board's side of the first tutorial: the hand stands on the first of the three prepared tiles,
/// moves on to the next one with every take, and when the last one is taken the tutorial is finished
/// and the bar comes back down from the tutorial layer.
/// </summary>
public sealed partial class GameLevelManager
{
    /// <summary>The board's pointer is drawn over the tutorial tiles, even over one flying to the bar.</summary>
    public const string TUT1_HAND_LAYER = "TutMove";
    public const int TUT1_HAND_ORDER = 1000;
    /// <summary>The layer the bar is built in (see the level template); it comes back there after the tutorial.</summary>
    public const string SLOT_BG_LAYER = "Slot";

    public void ShowTut1_HandGuild()
    {
        if (listItemTile_Tutorials.Count == 0) return;
        var first = listItemTile_Tutorials[0].Transform.Position;
        handGuild = HandGuide.PlaceAt(this, handGuild, HandGuide.HAND_GUIDE, new Vector3(first.X, first.Y, 0));
        var hand = handGuild?.GetComponent<HandGuide>()?.hand;
        if (hand == null) return;
        hand.SortingLayerName = TUT1_HAND_LAYER;
        hand.SortingOrder = TUT1_HAND_ORDER;
    }

    /// <summary>A tutorial tile was taken: point at the next one, or end the tutorial after the last.</summary>
    public void SetNextTut1(ItemTile tile)
    {
        listItemTile_Tutorials.Remove(tile);
        if (listItemTile_Tutorials.Count > 0)
        {
            ShowTut1_HandGuild();
            return;
        }
        RemoveTut1Hand();
        GamePlayManager.instance?.HideTut1(true);
        slotBG.SortingLayerName = SLOT_BG_LAYER;
    }

    /// <summary>The cash-out guide takes over level 1: the tutorial tiles turn ordinary, unfinished.</summary>
    public void HideTut1ByWithdraw()
    {
        foreach (var tile in listItemTile_Tutorials) tile.ResetItemTileTut();
        listItemTile_Tutorials.Clear();
        RemoveTut1Hand();
        GamePlayManager.instance?.HideTut1(false);
        slotBG.SortingLayerName = SLOT_BG_LAYER;
    }

    private void RemoveTut1Hand()
    {
        if (handGuild is { IsDestroyed: false }) Runtime.Destroy(handGuild);
        handGuild = null;
    }
}
