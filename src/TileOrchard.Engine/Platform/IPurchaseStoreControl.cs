namespace TileOrchard.Engine;

/// <summary>A store whose open purchase tests and bots can answer as the player would.</summary>
public interface IPurchaseStoreControl
{
    /// <summary>The purchase waiting for the player, or null.</summary>
    PendingPurchase? OpenPurchase { get; }
    /// <summary>Answers the open purchase as Buy or Cancel on its sheet would; false when none is open.</summary>
    bool Answer(bool buy);
}
