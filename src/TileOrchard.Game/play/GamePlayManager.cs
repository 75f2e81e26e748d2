using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Play;

/// <summary>
/// The controller of the play scene: chooses and loads the level, starts play when the board has flown
/// in, and turns the board's win and loss into the end of the level. One controller lives for one level:
/// every replay or next level reloads the scene.
/// </summary>
public sealed partial class GamePlayManager : Component, IPlayScreen
{
    public static GamePlayManager? instance;

    static GamePlayManager() => Screens.RegisterPlay(static () => instance);

    public int level = 1;
    public int showLevel = 1;
    public GameObject? levelGame;
    public bool isRevive;
    public bool isPlayTest;
    /// <summary>This game plays a level picked in the menu's list rather than the current level.</summary>
    public bool isSelectedLevel;
    public Transform slotBGTranform = null!;
    public StarGroup? starGroup;
    public GameObject? lockGroup;

    /// <summary>Seconds between the end of a level and the reload, while there are no end popups.</summary>
    public float endReloadDelay = 1.6f;

    protected override void Awake()
    {
        instance = this;
        Config.PlayLevelProvider = () => instance?.level ?? 0;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        lockGroup?.SetActive(true);
        isRevive = false;
        AddWithdrawGuideHandlers();
        if (!IsWithdrawGuidePassed()) StartWithdrawGuideGold();
        ChooseLevel();
        OrchardScene.Of(Runtime)?.PictureAhead();
        EscapeStack.Of(Runtime).Push(this, EscapePause);
        GameState.Value = GAME_STATE.START;
        AndroidInvoker.Instance.UploadLog(GameEventEnum.LEVEL_START, showLevel.ToString(CultureInfo.InvariantCulture));
        LoadLevelGame();
    }

    public void ChooseLevel()
    {
        level = IsGamePass() ? GetRandomLevel() : CurrLevel;
        showLevel = CurrLevel;
        // A level picked in the menu's list is played once; the run goes on from the current level after it.
        isSelectedLevel = false;
        if (!Config.isSelectLevel) return;
        Config.isSelectLevel = false;
        int picked = Math.Clamp(Config.currSelectLevel, 1, MAX_LEVEL);
        if (picked == CurrLevel && !IsGamePass()) return;
        level = showLevel = picked;
        isSelectedLevel = true;
    }

    public void LoadLevelGame()
    {
        if (level == 0) level = 1;
        var name = BoardTemplates.LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
        levelGame = Runtime.Templates.Instantiate(name, Transform);
        if (levelGame == null) Runtime.Log.Error("GamePlayManager: no level asset " + name);
        var board = levelGame?.GetComponent<GameLevelManager>();
        if (board != null) starGroup?.InitStarGroup(board.configLevelGame);
        // A play test shows the board as its level draws it (with the test's own fit for tall columns).
        if (board != null && !isPlayTest)
            PlayAreaFit.Apply(board, Runtime.MainCamera, slotBGTranform.Position.Y, AttachPlayController.Instance != null && GameData.QzSwitch.Value);
        Timers.After(this, 0.02f, () => GameLevelManager.instance?.InitSlotPosition(slotBGTranform.Position));
        AttachPlayController.Instance?.StartBalloon();
    }

    public void SetStartPlayingGame()
    {
        GameState.Value = GAME_STATE.PLAYING;
        GameLevelManager.instance?.PrepareSuggestSearch();
        if (GameLevelManager.instance is { } board) CoveredTileTaps.Attach(board);
        AttachPlayController.Instance?.PrepareBalloonFlights();
        // The board is all on screen now: room for the popups that may open over it.
        Runtime.Rendering.ReserveHeadroom();
        if (!IsWithdrawGuidePassed()) WatchWithdrawSwitch();
        if (!WithdrawGuideDue) ShowDueTutorials();
        if (level == 5 && !Config.GetTut_Finished(TUT.TUT_TOUCHSPIN_LEVEL5)) Config.SetTut_Finished(TUT.TUT_TOUCHSPIN_LEVEL5);
        lockGroup?.SetActive(false);
    }

    /// <summary>The level is over: the play screen's buttons stop answering.</summary>
    public void SetFinishedGame() => OnFinishedGame();

    /// <summary>The play screen's buttons hook in here (they live with the play screen, not the board).</summary>
    partial void OnFinishedGame();

    public void SetGameWin()
    {
        if (GameState.Value == GAME_STATE.WIN) return;
        SetFinishedGame();
        GameState.Value = GAME_STATE.WIN;
        // The level the player won: a level picked from the list, else the current one (past the last level the
        // board is a random one, but the level shown and counted is the current one).
        AndroidInvoker.Instance.FinishGameLevel(showLevel);
        if (!WinPopup2.TryShow(level, starGroup?.GetCurrStar() ?? 0)) Timers.After(this, endReloadDelay, SetNextGame);
        // Winning a level picked from the list again does not move the current level on.
        if (!isSelectedLevel) LevelClear();
    }

    public void SetGameLose()
    {
        if (GameState.Value == GAME_STATE.LOSE) return;
        SetFinishedGame();
        GameState.Value = GAME_STATE.LOSE;
        if (!LosePopup2.TryShow(level, isRevive)) Timers.After(this, endReloadDelay, SetReplayGame);
    }

    public void SetReplayGame() => Runtime.Scenes.LoadScene(SceneFlow.PLAY);
    public void SetNextGame() => Runtime.Scenes.LoadScene(SceneFlow.PLAY);

    public void SetUnPause() => GameState.Value = GAME_STATE.PLAYING;
}
