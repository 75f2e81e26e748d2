/*
 * Drives the debug tools as a user would: taps and typed text go through a headless host, and the
 * results are read from the tools' own state and from the text they draw. The constructor
 * registers an empty play scene, records scene changes and installs the tools. Most tests then
 * write log lines or set game values, double tap to open console and menu together, and press
 * buttons located through the tools' own rectangles. Drawn renders the interface into a recorder
 * that keeps only text. Levels, balances and booster counts live in static state, which is why the
 * class belongs to the shared collection.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>
/// The debug console, the debug menu and the frame-time line on their surface over a headless 1080 x 1920
/// screen, driven by taps in GUI pixels (origin top-left, y down) as a finger would.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class DebugToolsTests : StaticGameStateTest
{
    private readonly HeadlessHost _host = new();
    private readonly DebugTools _tools;
    private readonly List<string> _sceneLoads = new();

    public DebugToolsTests()
    {
        // The menu's level jump reloads "Play"; here it only needs to be there.
        _host.Runtime.Scenes.Register(SceneFlow.PLAY, _ => { });
        _host.Runtime.Scenes.ActiveSceneChanged += (_, to) => _sceneLoads.Add(to.Name);
        _tools = DebugTools.Install(_host.Runtime);
        _host.Frame();
    }

    private EngineRuntime Rt => _host.Runtime;
    private ConsoleLogOutput Console => _tools.Console;

    /// <summary>
    /// Callers give y downwards from the top, while the host wants it upwards from the bottom,
    /// hence the flip: GUI y 1500 becomes 420.
    /// </summary>
    private void Tap(float x, float y) => _host.TapScreen(new Vector2(x, 1920 - y));
    private void Tap(RectF r) => Tap(r.Center.X, r.Center.Y);

    /// <summary>A double tap anywhere: two presses 0.1 s apart.</summary>
    private void DoubleTap()
    {
        Tap(540, 1500);
        // The gap is counted from press to press, so two frames are taken off for the first tap
        // itself. With frames of 1/60 s that leaves 4 of the 6 frames in 0.1 s.
        _host.Step(0.1 - 2 * HeadlessHost.FrameSeconds);
        Tap(540, 1500);
    }

    /// <summary>
    /// The console keeps its rectangles relative to its window, so the window's corner is added
    /// before tapping.
    /// </summary>
    private RectF InWindow(RectF r) => r with { X = r.X + Console.WindowBackgroundRect.X, Y = r.Y + Console.WindowBackgroundRect.Y };

    /// <summary>The list's button of shown message <paramref name="i"/> on screen (the list unscrolled).</summary>
    private RectF ListButton(int i)
    {
        // Rows are 100 pixels high, so message 2 starts 200 pixels below the list's top. The index
        // counts the messages that pass the current filter, not all those kept.
        var list = InWindow(Console.logListRect);
        return new RectF(list.X, list.Y + 100 * i, Console.WindowBackgroundRect.Width - 60, 100);
    }

    /// <summary>
    /// Single makes a missing or doubled label fail here, before a tap lands in the wrong place.
    /// </summary>
    private void PressMenu(string label) => Tap(GameDebugGUI.Controls.Single(c => c.Label == label).RectOn(1920));

    /// <summary>
    /// Ignores all geometry and clipping and keeps each text with its colour and size. Font and
    /// transform are dropped, so a test can tell what was drawn but not where.
    /// </summary>
    private sealed class TextRecorder : IRenderer
    {
        public readonly List<(string Text, Color Color, float Size)> Texts = new();
        public int Width => 1080;
        public int Height => 1920;
        public void Clear(Color color) { }
        public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) { }
        public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) => Texts.Add((text, color, pixelSize));
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }

    private List<(string Text, Color Color, float Size)> Drawn()
    {
        // A new recorder for each call means the result holds one rendering only, never text left
        // from an earlier state.
        var r = new TextRecorder();
        _host.RenderUi(r);
        return r.Texts;
    }

    [Theory]
    [InlineData(1, false)] // two single taps, half a second apart
    [InlineData(2, true)]  // one double tap
    public void Only_a_double_tap_opens_the_console_and_the_menu_together(int how, bool opened)
    {
        if (how == 1)
        {
            Tap(540, 1500);
            _host.Step(0.5);
            Tap(540, 1500);
        }
        else DoubleTap();
        Assert.Equal(opened, Console.isDrawGui);
        Assert.Equal(opened, _tools.Menu.isDrawGui);
        Assert.Equal(opened, Drawn().Any(t => t.Text == "控制台"));
        Assert.Equal(opened, Drawn().Any(t => t.Text == "切换网赚开关"));

        if (!opened) return;
        // Half a second separates this from the opening double tap, so its first press cannot pair
        // with the last press of the earlier one. The same gesture then closes both tools.
        _host.Step(0.5);
        DoubleTap();
        Assert.False(Console.isDrawGui || _tools.Menu.isDrawGui);
    }

    [Fact]
    public void A_long_message_shows_its_first_100_characters_in_the_list_and_all_of_it_in_the_detail()
    {
        // 150 letters, running through the alphabet again and again, go well past the 100 the list
        // keeps.
        var message = string.Concat(Enumerable.Range(0, 150).Select(i => (char)('a' + i % 26)));
        Rt.Log.Write(message);
        DoubleTap();

        var kept = Assert.Single(Console.LogShowMsg);
        Assert.Equal(message[..100], kept.condition);
        Tap(ListButton(0));
        Assert.StartsWith(message + "\n", Console.logText);
        // The message does not contain this method's name, so finding it shows that the detail
        // also holds where the line was written from.
        Assert.Contains(nameof(A_long_message_shows_its_first_100_characters_in_the_list_and_all_of_it_in_the_detail), Console.logText);
        var shown = string.Concat(Drawn().Select(t => t.Text));
        // The pieces are joined without separators, so a message wrapped over several draw calls
        // is still found.
        Assert.Contains(message[..60], shown);
    }

    [Fact]
    public void Plain_lines_and_errors_are_kept_errors_in_red_while_warnings_and_other_threads_are_not()
    {
        Rt.Log.Write("plain line");
        Rt.Log.Warning("a warning");
        Rt.Log.Error("an error");
        var other = new Thread(() => Rt.Log.Write("from the service's thread"));
        other.Start();
        // Joining first makes sure the other thread's line has been written, so its absence below
        // is the console's choice and not a matter of timing.
        other.Join();
        DoubleTap();

        // One list holds everything in the order written, and two more split it by kind. The
        // warning and the other thread's line are in none of them.
        Assert.Equal(["plain line", "an error"], Console.LogAllMsg.Select(m => m.condition));
        Assert.Equal(["plain line"], Console.LogMsgs.Select(m => m.condition));
        Assert.Equal(["an error"], Console.LogErrMsg.Select(m => m.condition));
        var drawn = Drawn();
        Assert.Equal(ConsoleLogOutput.Red, drawn.Single(t => t.Text == "an error").Color);
        Assert.Equal(Color.White, drawn.Single(t => t.Text == "plain line").Color);

        // The filters: the plain lines, the errors, all again.
        Tap(InWindow(Console.logBtnRect));
        // LogShowMsg is the view the filter buttons rebuild; the three lists checked above are
        // what it draws on.
        Assert.Equal(["plain line"], Console.LogShowMsg.Select(m => m.condition));
        Tap(InWindow(Console.logErrBtnRect));
        Assert.Equal(["an error"], Console.LogShowMsg.Select(m => m.condition));
        Tap(InWindow(Console.allLogBtnRect));
        Assert.Equal(2, Console.LogShowMsg.Count);
    }

    [Theory]
    [InlineData("全部Log")]
    [InlineData("打印Log")]
    [InlineData("报错Log")]
    public void Clearing_empties_the_list_whichever_filter_shows(string filter)
    {
        Rt.Log.Write("one");
        Rt.Log.Error("two");
        DoubleTap();
        Tap(InWindow(Console.Buttons.Single(b => b.Label == filter).Rect));
        Tap(ListButton(0));
        // Row 0 is "two" under the error filter and "one" under the others. Either way a detail
        // text is open, so the clearing has something to remove.
        Assert.NotEqual("", Console.logText);

        Tap(InWindow(Console.clearBtnRect));

        Assert.Empty(Console.LogShowMsg);
        Assert.Empty(Console.LogAllMsg);
        Assert.Empty(Console.LogMsgs);
        Assert.Empty(Console.LogErrMsg);
        Assert.Equal("", Console.logText);
        Assert.DoesNotContain(Drawn(), t => t.Text is "one" or "two");
        // Still keeping: the next line shows under the same filter if it belongs there.
        Rt.Log.Error("three");
        _host.Frame();
        // "three" is an error: it is hidden while the plain-line filter is on and shown under the
        // other two, which also proves that clearing leaves the filter as it was.
        Assert.Equal(filter == "打印Log" ? 0 : 1, Console.LogShowMsg.Count);
    }

    [Theory]
    [InlineData("0", 1)]
    [InlineData("5000", 1000)]
    [InlineData("42", 42)]
    [InlineData("abc", null)]
    [InlineData("", null)]
    public void SetGameLevel_jumps_to_the_typed_level_kept_within_the_levels(string typed, int? level)
    {
        // 7 differs from every expected level, so rows with a null level really show that nothing
        // changed.
        SetCurrLevel(7);
        DoubleTap();
        // Tapping the field gives it the focus; text typed without that would have nowhere to go.
        PressMenu(GameDebugGUI.LEVEL_FIELD);
        _tools.Surface.TypeText(typed);
        _host.Frame();
        // The field keeps the raw text. Parsing and limiting happen only when the button is
        // pressed, so 5000 stays 5000 here and becomes level 1000 below.
        Assert.Equal(typed, _tools.Menu.debug_level);

        PressMenu("SetGameLevel");
        _host.Frames(2);

        Assert.Equal(level ?? 7, CurrLevel);
        // A number reloads the play scene once. Text that is not a number changes neither the
        // level nor the scene.
        Assert.Equal(level == null ? 0 : 1, _sceneLoads.Count(s => s == SceneFlow.PLAY));
        if (level is int l) Assert.Contains(Console.LogAllMsg, m => m.condition == "[Debug]手动修改当前关卡为:" + l);
    }

    /// <summary>
    /// Each row is a button label and the log line it should produce; null marks the buttons whose
    /// effect is seen in the booster counts alone.
    /// </summary>
    public static TheoryData<string, string?> MenuButtons => new()
    {
        { "切换网赚开关", "网赚开关：True" },
        { "CoinData", "Coin=120, Currency=35" },
        { "Progress", "Progress=64" },
        { "set道具=99", null },
        { "set道具=0", null },
    };

    [Theory]
    [MemberData(nameof(MenuButtons))]
    public void The_menu_buttons_drive_the_switch_the_log_and_the_booster_counts(string label, string? logged)
    {
        Gold.Value = 120;
        Cash.Value = 35;
        SignCurrent.Value = 64;
        // 5 is neither 99 nor 0, so the count shows both that the two set buttons write it and
        // that the other buttons leave it alone.
        SetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST, 5);
        DoubleTap();

        PressMenu(label);

        if (logged != null) Assert.Contains(Console.LogAllMsg, m => m.condition == logged);
        if (label == "切换网赚开关") Assert.True(QzSwitch.Value);
        int count = label switch { "set道具=99" => 99, "set道具=0" => 0, _ => 5 };
        Assert.Equal(count, GetCount_ItemHelp(ITEMHELP_TYPE.SUGGEST));
        // Only SUGGEST was given a count above, so the other two boosters are compared only for
        // the buttons that set all three.
        if (label.StartsWith("set", StringComparison.Ordinal))
            Assert.All(new[] { ITEMHELP_TYPE.UNDO, ITEMHELP_TYPE.SHUFFLE }, t => Assert.Equal(count, GetCount_ItemHelp(t)));
    }

    [Fact]
    public void The_simulated_crash_ends_with_its_fatal_message()
    {
        var crashes = new List<string>();
        // Crash is a static hook. It is replaced so the test process survives the button, and put
        // back in the finally block because it would otherwise leak into later tests.
        var before = GameDebugGUI.Crash;
        GameDebugGUI.Crash = crashes.Add;
        try
        {
            DoubleTap();
            Tap(0 + 110, 1920 - 110 + 50); // the bottom row's first button
            Assert.Equal(["模拟崩溃"], crashes);
        }
        finally { GameDebugGUI.Crash = before; }
    }

    [Fact]
    public void The_frame_time_line_shows_the_smoothed_frame_time_at_the_top_in_dark_blue()
    {
        _host.Step(3); // 1/60 s frames: the smoothing settles on 16.7 ms
        Assert.Equal("16.7 ms (60 fps)", _tools.Fps.Line);
        var line = Drawn().Single(t => t.Text == _tools.Fps.Line);
        Assert.Equal(new Color(0, 0, 0.5f, 1), line.Color);
        // Integer arithmetic: 3840 / 100 gives 38, not 38.4, so the size is two percent of the
        // screen height rounded down.
        Assert.Equal(1920 * 2 / 100, line.Size);
    }
}
