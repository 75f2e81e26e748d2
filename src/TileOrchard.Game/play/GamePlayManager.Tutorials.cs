using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Play;

/// <summary>
/// The in-play tutorials of the first four levels: level 1 leads the finger through three prepared tiles
/// (the board runs the steps, see <see cref="GameLevelManager.SetNextTut1"/>), levels 2 to 4 hold the
/// board under a veil until the player presses the booster the hand points at. Each is shown until its
/// stored flag says it was finished; hiding one for the cash-out guide does not finish it.
/// </summary>
public sealed partial class GamePlayManager
{
    /// <summary>The overlays of the four tutorials; built with the first one that is shown.</summary>
    public GameObject? tut1Obj, tut2Obj, tut3Obj, tut4Obj;

    // Where each booster button stands in its row when no tutorial has lifted it.
    public const int UNDO_CHILD_INDEX = 1;
    public const int SUGGEST_CHILD_INDEX = 2;
    public const int SHUFFLE_CHILD_INDEX = 3;

    private Canvas? _tutCanvas;

    private void EnsureTutorialOverlays()
    {
        if (_tutCanvas is { IsDestroyed: false }) return;
        _tutCanvas = TutorialOverlays.Build(this);
    }

    /// <summary>Play begins: each tutorial that is due comes up, the first one first.</summary>
    public void ShowDueTutorials()
    {
        if (CheckTutorial_1()) ShowTut1();
        if (CheckTutorial_2()) ShowTut2();
        if (CheckTutorial_3()) ShowTut3();
        if (CheckTutorial_4()) ShowTut4();
    }

    // ---- level 1: the first take ----------------------------------------------------------------

    public void ShowTut1()
    {
        var board = GameLevelManager.instance;
        // Without marked tiles (the board was built while the cash-out guide was due) there is nothing
        // to point at, and a veil over a board that cannot be played would only confuse.
        if (!CheckTutorial_1() || board == null || board.listItemTile_Tutorials.Count == 0) return;
        EnsureTutorialOverlays();
        TutorialOverlays.Show(tut1Obj);
        board.ShowTut1_HandGuild();
    }

    public void HideTut1(bool isFinished)
    {
        TutorialOverlays.Hide(tut1Obj);
        if (isFinished) SetTut_1_Finished();
    }

    // ---- levels 2 to 4: the boosters ----------------------------------------------------------------

    public void ShowTut2()
    {
        // Without the play screen there would be no button to end it, and the board would stay held.
        if (!CheckTutorial_2() || !_viewsReady) return;
        isShowTut2 = true;
        ShowBoosterTutorial(() => tut2Obj, btnUndo);
        ShowTut2_HandGuild();
    }

    public void ShowTut3()
    {
        // Without the play screen there would be no button to end it, and the board would stay held.
        if (!CheckTutorial_3() || !_viewsReady) return;
        isShowTut3 = true;
        ShowBoosterTutorial(() => tut3Obj, btnSuggest);
        ShowTut3_HandGuild();
    }

    public void ShowTut4()
    {
        // Without the play screen there would be no button to end it, and the board would stay held.
        if (!CheckTutorial_4() || !_viewsReady) return;
        isShowTut4 = true;
        ShowBoosterTutorial(() => tut4Obj, btnShuffle);
        ShowTut4_HandGuild();
    }

    private void ShowBoosterTutorial(Func<GameObject?> overlay, QKUIButton button)
    {
        EnsureTutorialOverlays(); // the overlay fields are set from here on
        TutorialOverlays.RaiseButton(button);
        TutorialOverlays.Show(overlay());
    }

    /// <summary>Takes a booster tutorial off the screen: veil gone, button back in its row.</summary>
    private void HideBoosterTutorialView(GameObject? overlay, QKUIButton button, int childIndex)
    {
        TutorialOverlays.Hide(overlay);
        if (_viewsReady) TutorialOverlays.LowerButton(button, childIndex);
    }

    // ---- the cash-out guide takes over --------------------------------------------------------------

    /// <summary>
    /// The cash-out guide is coming: every tutorial that is due leaves the screen without being finished,
    /// so it comes back once the guide is passed (level 1 by building the board again).
    /// </summary>
    public void HideTutsByWithdraw()
    {
        if (CheckTutorial_1()) GameLevelManager.instance?.HideTut1ByWithdraw();
        if (CheckTutorial_2())
        {
            HideTut_HandGuide();
            HideBoosterTutorialView(tut2Obj, btnUndo, UNDO_CHILD_INDEX);
            isShowTut2 = false;
        }
        if (CheckTutorial_3())
        {
            HideTut_HandGuide();
            HideBoosterTutorialView(tut3Obj, btnSuggest, SUGGEST_CHILD_INDEX);
            isShowTut3 = false;
        }
        if (CheckTutorial_4())
        {
            HideTut_HandGuide();
            HideBoosterTutorialView(tut4Obj, btnShuffle, SHUFFLE_CHILD_INDEX);
            isShowTut4 = false;
        }
    }

    // ---- next level ---------------------------------------------------------------------------------

    /// <summary>Points once, ever, at the next-level button at <paramref name="pos"/>.</summary>
    public void ShowTut_NextLevel(Vector3 pos)
    {
        if (GetTut_Finished(TUT.TUT_NEXTLEVEL_LEVEL1)) return;
        SetTut_Finished(TUT.TUT_NEXTLEVEL_LEVEL1);
        if (handGuild is { IsDestroyed: false }) return;
        handGuild = HandGuide.PlaceAt(this, null, HandGuide.HAND_GUIDE, pos);
    }
}
