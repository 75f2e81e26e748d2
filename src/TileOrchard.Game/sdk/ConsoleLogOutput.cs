using System.Diagnostics;
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Sdk;

/// <summary>
/// The on-screen log console for trying builds on a device: from the moment it exists it keeps every plain
/// log line and every error logged on the main thread, and, opened by a double tap, shows them in a window
/// with filters, a list (errors in red, each cut to its first 100 characters) and the whole of the one
/// tapped in the detail view below.
/// </summary>
public sealed class ConsoleLogOutput : Component
{
    /// <summary>The engine's log types, as the kept messages record them.</summary>
    public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

    public readonly record struct LogMsg(string condition, string stackTrace, LogType type);

    public const int CONDITION_LENGTH = 100;
    public const int FONT_SIZE = 32;
    public static readonly Color Red = new(1, 0, 0, 1);

    public int defaultStyle = FONT_SIZE;
    public bool isDrawGui;

    private List<LogMsg>? _logAllMsg, _logMsg, _logErrMsg;
    private List<LogMsg> _logShowMsg = null!;

    public RectF WindowBackgroundRect;
    public string WindowBackgroundName = "控制台";
    public RectF clearBtnRect;
    public string clearBtnName = "清理Log";
    public RectF allLogBtnRect;
    public string allLogBtnName = "全部Log";
    public RectF logBtnRect;
    public string logBtnName = "打印Log";
    public RectF logErrBtnRect;
    public string logErrBtnName = "报错Log";
    public Vector2 logScrollPosition;
    public RectF logListRect, logListViewRect;
    public Vector2 logContentScrollPosition;
    public RectF logContentRect, logContentViewRect, logTextRect;
    public string logText = "";

    private Vector2 logListBtnPos, logListBtnSize, logListViewSize;
    private bool _laidOut;
    private ImGuiSurface? _surface;

    public List<LogMsg> LogAllMsg => _logAllMsg ??= new List<LogMsg>();
    public List<LogMsg> LogMsgs => _logMsg ??= new List<LogMsg>();
    public List<LogMsg> LogErrMsg => _logErrMsg ??= new List<LogMsg>();
    /// <summary>The messages the list shows: all of them, the plain ones or the errors.</summary>
    public List<LogMsg> LogShowMsg => _logShowMsg;

    /// <summary>The four buttons of the window, for automation: label and rectangle inside the window.</summary>
    public IEnumerable<(string Label, RectF Rect)> Buttons =>
        [(clearBtnName, clearBtnRect), (allLogBtnName, allLogBtnRect), (logBtnName, logBtnRect), (logErrBtnName, logErrBtnRect)];

    protected override void Awake()
    {
        _logShowMsg = LogAllMsg;
        Runtime.Log.Listener += OnLog;
        _surface = GameObject.GetComponent<ImGuiSurface>() ?? GameObject.AddComponent<ImGuiSurface>();
        _surface.OnGui += OnGUI;
    }

    protected override void OnDestroy()
    {
        Runtime.Log.Listener -= OnLog;
        if (_surface != null) _surface.OnGui -= OnGUI;
    }

    private void OnLog(LogEntry e)
    {
        // What other threads log (the service's callback thread) is not the console's to keep.
        if (!Runtime.Dispatcher.IsMainThread) return;
        var type = e.Level switch
        {
            LogLevel.Error => LogType.Error,
            LogLevel.Warning => LogType.Warning,
            _ => LogType.Log,
        };
        HandleLog(e.Message, new StackTrace(2, false).ToString(), type);
    }

    /// <summary>Keeps a plain message or an error; warnings, asserts and exceptions are not kept.</summary>
    public void HandleLog(string message, string stackTrace, LogType type)
    {
        if (type is not (LogType.Log or LogType.Error)) return;
        var condition = message.Length > CONDITION_LENGTH ? message[..CONDITION_LENGTH] : message;
        var msg = new LogMsg(condition, message + "\n" + stackTrace, type);
        LogAllMsg.Add(msg);
        (type == LogType.Log ? LogMsgs : LogErrMsg).Add(msg);
    }

    /// <summary>The layout, from the screen's size the first time the console is drawn.</summary>
    private void LayOut(float w, float h)
    {
        _laidOut = true;
        var windowPos = new Vector2(0.3f * w, 0);
        var windowSize = new Vector2(0.7f * w, 0.8f * h);
        var btnPos = new Vector2(10, 25);
        var btnSize = new Vector2(150, 100);
        var btnPosValue = new Vector2(160, 0);
        logListBtnPos = new Vector2(0, 100);
        logListBtnSize = new Vector2(windowSize.X - 60, 100);
        var logListPos = new Vector2(10, 160);
        var logListSize = new Vector2(windowSize.X - 13, 0.5f * h);
        var logListViewPos = Vector2.Zero;
        logListViewSize = new Vector2(windowSize.X - 30, 100);
        var logContentPos = new Vector2(10, logListPos.Y + logListSize.Y + 20);
        var logContentSize = new Vector2(windowSize.X - 13, windowSize.Y - windowPos.Y - logContentPos.Y);
        var logContentViewPos = Vector2.Zero;
        var logContentViewSize = new Vector2(logContentSize.X, logContentSize.Y - 10);
        var logTextPos = Vector2.Zero;
        var logTextSize = logContentViewSize;

        WindowBackgroundRect = Rect(windowPos, windowSize);
        clearBtnRect = Rect(btnPos, btnSize);
        allLogBtnRect = Rect(btnPos + btnPosValue, btnSize);
        logBtnRect = Rect(btnPos + 2 * btnPosValue, btnSize);
        logErrBtnRect = Rect(btnPos + 3 * btnPosValue, btnSize);
        logListRect = Rect(logListPos, logListSize);
        logListViewRect = Rect(logListViewPos, logListViewSize);
        logContentRect = Rect(logContentPos, logContentSize);
        logContentViewRect = Rect(logContentViewPos, logContentViewSize);
        logTextRect = Rect(logTextPos, logTextSize);
    }

    private static RectF Rect(Vector2 pos, Vector2 size) => new(pos.X, pos.Y, size.X, size.Y);

    private void OnGUI(DebugGui gui)
    {
        gui.FontSize = defaultStyle;
        if (gui.IsDoubleTap) isDrawGui = !isDrawGui;
        if (!isDrawGui) return;
        if (!_laidOut) LayOut(gui.ScreenWidth, gui.ScreenHeight);
        gui.BeginWindow(WindowBackgroundRect, WindowBackgroundName);
        DrawWindow(gui);
        gui.EndWindow();
    }

    private void DrawWindow(DebugGui gui)
    {
        if (gui.Button(clearBtnRect, clearBtnName))
        {
            LogAllMsg.Clear();
            LogMsgs.Clear();
            LogErrMsg.Clear();
            _logShowMsg.Clear();
            logText = "";
        }
        if (gui.Button(allLogBtnRect, allLogBtnName)) _logShowMsg = LogAllMsg;
        if (gui.Button(logBtnRect, logBtnName)) _logShowMsg = LogMsgs;
        if (gui.Button(logErrBtnRect, logErrBtnName)) _logShowMsg = LogErrMsg;

        var shown = _logShowMsg;
        logListViewRect = logListViewRect with { Height = logListBtnSize.Y * shown.Count + logListViewSize.Y };
        logScrollPosition = gui.BeginScrollView(logListRect, logScrollPosition, logListViewRect);
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var msg = shown[i];
            gui.Color = msg.type == LogType.Error ? Red : Color.White;
            if (gui.Button(new RectF(logListBtnPos.X, logListBtnPos.Y * i, logListBtnSize.X, logListBtnSize.Y), msg.condition))
                logText = msg.stackTrace;
            gui.Color = Color.White;
        }
        gui.EndScrollView();

        logContentScrollPosition = gui.BeginScrollView(logContentRect, logContentScrollPosition, logContentViewRect);
        gui.TextArea(logTextRect, logText);
        gui.EndScrollView();
    }
}
