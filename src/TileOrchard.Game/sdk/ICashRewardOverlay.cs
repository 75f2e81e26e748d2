namespace TileOrchard.Game.Sdk;

/// <summary>
/// What the bridge needs from the cash-reward overlay of the play scene: the loading mask while an ad is
/// asked for, and the first-withdraw popup when the service says the player reached the withdraw level.
/// The overlay registers itself in <see cref="AndroidInvoker.Overlay"/> when it is created and clears it when
/// it goes; with no overlay (menu scene, headless tests) the bridge simply shows no mask.
/// </summary>
public interface ICashRewardOverlay
{
    void Loading();
    void CloseLoading();
    void OpenFirstWithdraw();
}
