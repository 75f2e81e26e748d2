using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell.Audio;

/// <summary>Plays every short effect of the game through one audio source, while the sound setting is on.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? instance;

    // Buttons sit below the sound in the folders: the click they play is handed to them from here.
    static SoundManager() => QKUIButton.ClickSound = static () => instance?.PlaySound_Click();

    public AudioSource audioSound = null!;

    /// <summary>
    /// Awake fills these from its own literal names and does not read ClipNames, so a new effect
    /// needs its field, its load call and its entry in that list added separately.
    /// </summary>
    public AudioClip? click1, click2, click3, block_click, blockMoveFinish, blockCash, blockClear, voice, free_block,
        game_over, gold, horeo, no_more_move, phaogiay, sfx_popup, sfx_wind, showBoard, win, showView, hideView,
        winstarPop, notification, reward, spin;

    /// <summary>The clip names, as the sound files are named under assets/sounds.</summary>
    public static readonly string[] ClipNames =
    {
        "click1", "click2", "click3", "block_click", "blockMoveFinish", "blockCash", "blockClear", "voice", "free_block",
        "game_over", "gold", "horeo", "no_more_move", "phaogiay", "sfx_popup", "sfx_wind", "showBoard", "win", "showView",
        "hideView", "winstarPop", "notification", "reward", "spin",
    };

    protected override void Awake()
    {
        instance = this;
        audioSound = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        var store = AssetStore.Of(Runtime);
        AudioClip? L(string n) => store.Load<AudioClip>("Sounds/" + n);
        click1 = L("click1"); click2 = L("click2"); click3 = L("click3"); block_click = L("block_click");
        blockMoveFinish = L("blockMoveFinish"); blockCash = L("blockCash"); blockClear = L("blockClear"); voice = L("voice");
        free_block = L("free_block"); game_over = L("game_over"); gold = L("gold"); horeo = L("horeo");
        no_more_move = L("no_more_move"); phaogiay = L("phaogiay"); sfx_popup = L("sfx_popup"); sfx_wind = L("sfx_wind");
        showBoard = L("showBoard"); win = L("win"); showView = L("showView"); hideView = L("hideView");
        winstarPop = L("winstarPop"); notification = L("notification"); reward = L("reward"); spin = L("spin");
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so destroying an old instance does not unset a
        // newer one.
        if (instance == this) instance = null;
    }

    private void Play(AudioClip? clip)
    {
        // The setting is read on each call: switching sound off silences later effects, but
        // nothing here stops one that has already started.
        if (!Config.isSound || clip == null) return;
        audioSound.PlayOneShot(clip, 1f);
    }

    /// <summary>
    /// The general click is click2, not click1 or click3.
    /// </summary>
    public void PlaySound_Click() => Play(click2);
    public void PlaySound_BlockClick() => Play(block_click);
    public void PlaySound_Wind() => Play(sfx_wind);
    public void PlaySound_BlockMoveFinish() => Play(blockMoveFinish);
    public void PlaySound_FreeBlock() => Play(free_block);
    public void PlaySound_Clear() => Play(blockClear);
    public void PlaySound_NoMoreMove() => Play(no_more_move);
    public void PlaySound_ShowBoard() => Play(showBoard);
    public void PlaySound_ShowView() => Play(showView);
    public void PlaySound_HideView() => Play(hideView);
    public void PlaySound_Popup() => Play(sfx_popup);
    public void PlaySound_Win() => Play(win);
    public void PlaySound_GameOver() => Play(game_over);
    public void PlaySound_Cash() => Play(blockCash);
    public void PlaySound_Reward() => Play(reward);
    public void PlaySound_WinStarPop() => Play(winstarPop);
    public void PlaySound_PhaoGiay() => Play(phaogiay);
    public void PlaySound_Spin() => Play(spin);
    public void PlaySound_Notification() => Play(notification);
    public void PlaySound_Voice() => Play(voice);
    public void PlaySound_Gold() => Play(gold);
    public void PlaySound_Horeo() => Play(horeo);

    /// <summary>The combo's chime: each triple of a run a little higher than the one before.</summary>
    public void PlaySound_Combo(int combo)
    {
        if (!Config.isSound || winstarPop == null) return;
        audioSound.PlayOneShot(winstarPop, 0.9f, ComboPitch(combo));
    }

    /// <summary>The landing of the win's <paramref name="index"/>-th star (from 0): each a little higher than the one before.</summary>
    public void PlaySound_WinStar(int index)
    {
        if (!Config.isSound || win == null) return;
        audioSound.PlayOneShot(win, 1f, WinStarPitch(index));
    }

    /// <summary>Two whole tones up per star after the first.</summary>
    public static float WinStarPitch(int index) => Math.Clamp(index / 3f, 0f, 1f);

    /// <summary>A whole tone up per triple of the run from the second, up to an octave.</summary>
    public static float ComboPitch(int combo) => Math.Clamp((combo - 2) / 6f, 0f, 1f);
}
