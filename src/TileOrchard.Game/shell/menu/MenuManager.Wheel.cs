/*
 * Routes the menu's spin and chest requests to their popups: one that is set and not destroyed
 * opens, otherwise NotYet logs one line.
 */
using TileOrchard.Game.Progress.Chest;
using TileOrchard.Game.Progress.Spin;

namespace TileOrchard.Game.Shell.Menu;

// The lucky wheel and the star chest of the menu.
public sealed partial class MenuManager
{
    public SpinPopup? spinPopup;
    public ChestPopup? chestPopup;
    public SpinButtonManager? spinButton;
    public StarChestButton? starChestButton;

    private void OnOpenSpinPopup()
    {
        if (spinPopup is { IsDestroyed: false } spin) spin.OpenSpinPopup();
        else NotYet("OpenSpinPopup");
    }

    private void OnOpenChestPopup(bool isFullStar)
    {
        if (chestPopup is { IsDestroyed: false } chest) chest.OpenChestPopup(isFullStar);
        else NotYet("OpenChestPopup " + (isFullStar ? "full" : "not full"));
    }

    /// <summary>
    /// The timetable reaches this at 1.0 s, after showing the chest button at 0.3 s; a null button
    /// is skipped.
    /// </summary>
    partial void OnChestButtonDue() => starChestButton?.SetAnimation();
}
