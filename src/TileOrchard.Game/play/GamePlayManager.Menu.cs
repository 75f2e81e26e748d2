using TileOrchard.Engine;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Play;

// What the play screen shares with the menu: the rating prompt and the Esc key.
public sealed partial class GamePlayManager
{
    /// <summary>The play screen's rating prompt (opened by controls the scene binds).</summary>
    public RatePopup? ratePopup;

    public void OpenRatePopup() => Timers.After(this, 0.5f, () => ratePopup?.OpenRatePopup());

    /// <summary>Esc with no popup open: the pause button's tap, while that button is there to be tapped.</summary>
    private void EscapePause()
    {
        if (GameState.Value != GAME_STATE.PLAYING) return;
        if (btnPause == null || !btnPause.GameObject.ActiveInHierarchy || !btnPause.Interactable) return;
        if (lockGroup != null && lockGroup.ActiveInHierarchy) return;
        // A tutorial's veil lies over the pause button: no finger can reach it, nor can Esc.
        if (Showing(tut1Obj) || Showing(tut2Obj) || Showing(tut3Obj) || Showing(tut4Obj)) return;
        TouchPause();
    }

    private static bool Showing(GameObject? go) => go != null && go.ActiveInHierarchy;
}
