using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// The debug menu for trying the cash-reward layer on a device: a column of buttons down the left that flip
/// the remote switch, jump to a level, ask the service things and set the booster counts, and a row along
/// the bottom for fragments, the listeners' messages and a simulated crash. A double tap shows or hides it.
/// </summary>
public sealed class GameDebugGUI : Component
{
    public const string LEVEL_FIELD = "debug_level";
    public const string CRASH_MESSAGE = "模拟崩溃";

    /// <summary>
    /// Ends the process at once with a fatal message, the way a crash would. The executable puts its own here
    /// (crash report first); without one the runtime's fail-fast ends the process.
    /// </summary>
    public static Action<string> Crash { get; set; } = message => Environment.FailFast(message);

    /// <summary>One control of the menu; <see cref="FromBottom"/> places it H − <see cref="Y"/> down the screen.</summary>
    public sealed record Control(string Label, float X, float Y, float Width, float Height, bool FromBottom, Action<GameDebugGUI>? Press)
    {
        public bool IsTextField => Press == null;
        public RectF RectOn(int screenHeight) => new(X, FromBottom ? screenHeight - Y : Y, Width, Height);
    }

    /// <summary>Every control in drawing order; the text field has no action of its own.</summary>
    public static readonly IReadOnlyList<Control> Controls =
    [
        new("切换网赚开关", 10, 40, 220, 100, false, m => m.ToggleSwitch()),
        new(LEVEL_FIELD, 10, 150, 250, 100, false, null),
        new("SetGameLevel", 10, 250, 250, 100, false, m => m.SetGameLevel()),
        new("getRewardPopType", 10, 350, 250, 100, false, _ => AndroidInvoker.Instance.GetRewardPopType()),
        new("showInterstitial", 10, 450, 250, 100, false, _ => AndroidInvoker.Instance.ShowInterstitial(() => { }, null)),
        new("ShowRewardVideo", 10, 550, 250, 100, false, _ => AndroidInvoker.Instance.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.LEVEL_CLEAR, () => { }, null)),
        new("CoinData", 10, 650, 250, 100, false, m => m.Log(string.Format(CultureInfo.InvariantCulture, "Coin={0}, Currency={1}", Gold.Value, Cash.Value))),
        new("Progress", 10, 750, 250, 100, false, m => m.Log(string.Format(CultureInfo.InvariantCulture, "Progress={0}", SignCurrent.Value))),
        new("set道具=99", 10, 850, 250, 100, false, _ => SetBoosters(99)),
        new("set道具=0", 10, 950, 250, 100, false, _ => SetBoosters(0)),
        new("getCurrFragments", 740, 110, 250, 100, true, _ => AndroidInvoker.Instance.GetCurrentFragments()),
        new("碎片+1", 470, 110, 250, 100, true, _ => AttachPlayController.Instance?.OnFragmentsGet(1, () => { })),
        new("查看回调Log", 240, 110, 220, 100, true, _ => AndroidInvoker.Instance.DisplayDebugMsg()),
        new("模拟闪退", 0, 110, 220, 100, true, _ => Crash(CRASH_MESSAGE)),
    ];

    public int gUIStyle = ConsoleLogOutput.FONT_SIZE;
    public bool isDrawGui;
    public string debug_level = "";

    private ImGuiSurface? _surface;

    protected override void Awake()
    {
        _surface = GameObject.GetComponent<ImGuiSurface>() ?? GameObject.AddComponent<ImGuiSurface>();
        _surface.OnGui += OnGUI;
    }

    protected override void OnDestroy()
    {
        if (_surface != null) _surface.OnGui -= OnGUI;
    }

    private void OnGUI(DebugGui gui)
    {
        gui.FontSize = gUIStyle;
        if (gui.IsDoubleTap) isDrawGui = !isDrawGui;
        if (!isDrawGui) return;
        foreach (var c in Controls)
        {
            var rect = c.RectOn(gui.ScreenHeight);
            if (c.IsTextField) debug_level = gui.TextField(rect, debug_level);
            else if (gui.Button(rect, c.Label)) c.Press!(this);
        }
    }

    private void Log(string line) => Runtime.Log.Write(line);

    private void ToggleSwitch()
    {
        QzSwitch.Value = !QzSwitch.Value;
        Log("网赚开关：" + QzSwitch.Value);
    }

    /// <summary>Jumps to the typed level, kept within 1 to the last level; anything but a whole number does nothing.</summary>
    private void SetGameLevel()
    {
        if (!int.TryParse(debug_level, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)) return;
        level = Math.Clamp(level, 1, MAX_LEVEL);
        SetCurrLevel(level);
        Runtime.Scenes.LoadScene(SceneFlow.PLAY);
        Log("[Debug]手动修改当前关卡为:" + level.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetBoosters(int count)
    {
        Config.SetCount_ItemHelp(Config.ITEMHELP_TYPE.UNDO, count);
        Config.SetCount_ItemHelp(Config.ITEMHELP_TYPE.SUGGEST, count);
        Config.SetCount_ItemHelp(Config.ITEMHELP_TYPE.SHUFFLE, count);
        // The play screen's badges show the new counts at once.
        GamePlayManager.instance?.SetUpdate_CountItem();
    }
}
