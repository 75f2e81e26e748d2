/*
 * Drives an AutomationSession with scripted text commands and checks the JSON lines it answers,
 * the frames it steps and how it ends. Most tests go through Run, which plays a whole script on a
 * HeadlessHost, and then look at the parsed answers, the host's frame count or what a probe
 * component saw. The windowed test instead queues its commands through ReadInBackground and plays
 * the game loop itself, calling BeforeFrame ahead of each host frame. Each test makes its own
 * host, so the frame counts it expects start from zero.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Hosting;

public class AutomationTests
{
    /// <summary>Records, every frame, how many fingers are down and where the pointer is.</summary>
    private sealed class PointerProbe : Component
    {
        /// <summary>
        /// One entry per Update, so index 0 is the first frame run after the component was added.
        /// </summary>
        public readonly List<(int Frame, int Touches, Vector2 Pointer)> Seen = new();
        protected internal override void Update() =>
            Seen.Add((Runtime.Time.FrameCount, Runtime.Input.TouchCount, Runtime.Input.PointerPosition));
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Off at first, so the component can live through a frame before the test makes it throw.
        /// The line break in the message matters: an answer must still fit on one line.
        /// </summary>
        public bool Armed;
        protected internal override void Update() { if (Armed) throw new InvalidOperationException("boom\nsecond line"); }
    }

    /// <summary>
    /// Plays the script to its end and returns the answers both parsed and raw; the raw text lets a
    /// test count line breaks. With null for commands, the session uses those registered for the
    /// host's runtime.
    /// </summary>
    private static (List<JsonObject> Answers, string Raw) Run(HeadlessHost host, string script, AutomationCommands? commands = null)
    {
        var output = new StringWriter();
        var session = new AutomationSession(host.Runtime, output, commands);
        // The exit code is 0 even for scripts whose commands fail: a bad command is reported in
        // its answer, not by the session's result.
        Assert.Equal(0, session.RunHeadless(new StringReader(script), host));
        // Holds without a quit command too, since running out of input also ends the session.
        Assert.True(session.QuitRequested);
        var raw = output.ToString();
        // The cast fails the test if a line is valid JSON but not an object.
        var answers = raw.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList();
        Assert.Equal(session.Answers, answers.Count);
        return (answers, raw);
    }

    [Fact]
    public void Every_command_gets_exactly_one_json_line_and_blank_lines_none()
    {
        using var host = new HeadlessHost();
        // Eight lines, two of them blank or only spaces, leave six commands; only "nope" is
        // refused.
        var (answers, raw) = Run(host, "state\n\n   \nwait 0.5\nnope\ntap 10 10\nhelp\nstate");
        Assert.Equal(6, answers.Count);
        Assert.Equal(6, raw.Count(c => c == '\n'));
        Assert.All(answers, a => Assert.True(a.ContainsKey("ok")));
        Assert.Equal(new[] { true, true, false, true, true, true }, answers.Select(a => (bool)a["ok"]!));
    }

    [Theory]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 0", 0)]
    [InlineData("wait 0.001", 0)]
    [InlineData("wait 2\nwait 0.25", 135)]
    public void Wait_steps_the_frames_of_its_seconds(string script, int frames)
    {
        using var host = new HeadlessHost();
        var (answers, _) = Run(host, script + "\nstate");
        var state = answers[^1];
        // At 60 frames a second, 2 s and then 0.25 s give 120 + 15 = 135 frames, while 0.001 s is
        // 0.06 of a frame and steps none.
        Assert.Equal(frames, (int)state["frame"]!);
        Assert.Equal(frames * HeadlessHost.FrameSeconds, (double)state["time"]!, 9);
        Assert.Equal(host.Runtime.Time.FrameCount, frames);
    }

    /// <summary>
    /// The canvas is 1080 x 1920 with y down, the viewport has y up. In a 540 x 960 viewport, (108,
    /// 192) halves to (54, 96) and then flips to 960 - 96 = 864. Points on the canvas's far edges
    /// are still accepted.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 0, 1920)]
    [InlineData(1080, 1920, 1080, 1920, 1080, 0)]
    [InlineData(540, 960, 540, 960, 270, 480)]
    [InlineData(540, 960, 108, 192, 54, 864)]
    public void Tap_maps_the_reference_canvas_to_viewport_pixels_and_presses_for_one_frame(
        int width, int height, double x, double y, float screenX, float screenY)
    {
        using var host = new HeadlessHost(width: width, height: height);
        // Must be added before Run, because the tap's frames are stepped inside it.
        var probe = host.Runtime.CreateObject("probe").AddComponent<PointerProbe>();
        var (answers, _) = Run(host, $"tap {x} {y}");
        var a = answers.Single();
        Assert.True((bool)a["ok"]!);
        Assert.Equal(screenX, (float)a["screenX"]!, 3);
        Assert.Equal(screenY, (float)a["screenY"]!, 3);
        // Frame 1 sees the finger down at the mapped point, frame 2 sees it lifted.
        Assert.Equal(2, probe.Seen.Count);
        Assert.Equal(1, probe.Seen[0].Touches);
        Assert.Equal(0, probe.Seen[1].Touches);
        Assert.Equal(new Vector2(screenX, screenY), probe.Seen[0].Pointer);
    }

    [Theory]
    [InlineData("", "x")]      // a megabyte-long command name
    [InlineData("wait ", "9")] // a megabyte-long argument
    public void A_runaway_line_is_echoed_as_a_short_prefix_with_its_length(string head, string filler)
    {
        using var host = new HeadlessHost();
        // 1 << 20 is the 1048576 that the message must report as the length.
        var word = new string(filler[0], 1 << 20);
        var (answers, _) = Run(host, head + word + "\nstate");
        var error = (string)answers[0]["error"]!;
        // The bound leaves room for the echoed prefix and the words of the message around it, yet
        // fails if the input comes through whole.
        Assert.True(error.Length < 300, $"{error.Length} characters");
        Assert.Contains(word[..AutomationException.EchoLimit] + "... (1048576 characters)", error);
        Assert.True((bool)answers[1]["ok"]!);
    }

    [Theory]
    [InlineData("shout ", 1)]   // one long word
    [InlineData("shout a ", 400)] // many short words that the message repeats together
    public void An_error_that_repeats_its_input_whole_is_cut_to_the_echo_limit(string head, int words)
    {
        using var host = new HeadlessHost();
        var commands = new AutomationCommands();
        // A command that repeats whatever it was given, as a careless handler would.
        commands.Register("shout", "shout TEXT", (_, args) => throw new AutomationException("shout: no '" + string.Join(' ', Enumerable.Range(0, args.Count).Select(i => args[i])) + "'"));
        // Words of eight letters are too short for a limit on single words to help, so this case
        // passes only if the finished message is cut as a whole.
        var text = words == 1 ? new string('y', 100_000) : string.Join(' ', Enumerable.Repeat("abcdefgh", words));
        var (answers, _) = Run(host, head + text + "\nquit", commands);
        var error = (string)answers[0]["error"]!;
        Assert.True(error.Length < 300, $"{error.Length} characters");
        Assert.StartsWith("shout: no '", error);
    }

    /// <summary>
    /// Names are case-sensitive and arguments are counted before they are read. "Infinity" is
    /// refused as not a number, while 1e12 is read and then fails the range.
    /// </summary>
    [Theory]
    [InlineData("bogus", "unknown command 'bogus'")]
    [InlineData("WAIT 1", "unknown command 'WAIT'")]
    [InlineData("wait", "usage: wait SECONDS")]
    [InlineData("wait 1 2", "usage: wait SECONDS")]
    [InlineData("wait soon", "wait: SECONDS must be a number, not 'soon'")]
    [InlineData("wait -1", "wait: SECONDS must be from 0 to 86400")]
    [InlineData("wait Infinity", "wait: SECONDS must be a number, not 'Infinity'")]
    [InlineData("wait 1e12", "wait: SECONDS must be from 0 to 86400")]
    [InlineData("tap 5", "usage: tap X Y")]
    [InlineData("tap a 5", "tap: X must be a number, not 'a'")]
    [InlineData("tap -1 5", "tap: (-1, 5) lies outside the 1080 x 1920 canvas")]
    [InlineData("tap 10 1921", "tap: (10, 1921) lies outside the 1080 x 1920 canvas")]
    [InlineData("state now", "usage: state")]
    [InlineData("quit now", "usage: quit")]
    public void Bad_commands_answer_not_ok_and_the_session_goes_on(string command, string error)
    {
        using var host = new HeadlessHost();
        var (answers, _) = Run(host, command + "\nstate");
        Assert.Equal(2, answers.Count);
        Assert.False((bool)answers[0]["ok"]!);
        Assert.Equal(error, (string)answers[0]["error"]!);
        Assert.True((bool)answers[1]["ok"]!);
        // A refused command steps no frame.
        Assert.Equal(0, (int)answers[1]["frame"]!);
    }

    [Fact]
    public void Quit_and_the_end_of_input_both_end_the_session()
    {
        using var host = new HeadlessHost();
        // 0.1 s is 6 frames; the commands after quit get no answer and add no frames to that
        // count.
        var (answers, _) = Run(host, "wait 0.1\nquit\nwait 1\nstate");
        Assert.Equal(2, answers.Count);
        Assert.Equal(6, host.Runtime.Time.FrameCount);

        using var host2 = new HeadlessHost();
        Assert.Empty(Run(host2, "").Answers);
    }

    /// <summary>
    /// Fails on the first answer written as a line, as a pipe does once its reader has gone.
    /// </summary>
    private sealed class ClosedPipe : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }

    [Fact]
    public void A_reader_that_goes_away_ends_the_session_instead_of_crashing_it()
    {
        using var host = new HeadlessHost();
        var session = new AutomationSession(host.Runtime, new ClosedPipe());
        Assert.Equal(0, session.RunHeadless(new StringReader("state\nwait 1\nstate"), host));
        Assert.True(session.QuitRequested);
        // The first state already fails to be written, so the wait after it must not run its 60
        // frames.
        Assert.Equal(0, host.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Registered_commands_extend_the_protocol_and_their_failures_are_answers()
    {
        using var host = new HeadlessHost();
        // Of hands out one command set per runtime. Run is given no set below, so the session
        // finds these registrations through the runtime.
        var commands = AutomationCommands.Of(host.Runtime);
        Assert.Same(commands, AutomationCommands.Of(host.Runtime));
        // Starts at a value no frame count has, so the later check for 0 proves that the handler
        // ran.
        int frameAtStart = -1;
        // The handler returns at once with a condition; the session steps frames until it holds,
        // and only then builds the answer with the second function.
        commands.Register("frames-until", "frames-until N", (ctx, a) =>
        {
            // For "x" this throws before frameAtStart is set, so the second call leaves the first
            // one's value in place.
            int n = a.Integer(0, "N");
            frameAtStart = ctx.Runtime.Time.FrameCount;
            return AutomationResult.WhenOrAfter(() => ctx.Runtime.Time.FrameCount >= n, 1000,
                () => AutomationResult.Done(new JsonObject { ["reached"] = ctx.Runtime.Time.FrameCount }));
        });
        commands.Register("explode", "explode", (_, _) => throw new InvalidOperationException("handler broke"));
        commands.Register("refuse", "refuse", (_, _) => AutomationResult.Error("not now"));

        var (answers, _) = Run(host, "frames-until 10\nframes-until x\nexplode\nrefuse\nstate");
        Assert.Equal(10, (int)answers[0]["reached"]!);
        Assert.Equal(0, frameAtStart);
        Assert.Equal("frames-until: N must be an integer, not 'x'", (string)answers[1]["error"]!);
        // Other exceptions are answered with their type and a "command failed" prefix, unlike the
        // argument error above, whose message stands alone.
        Assert.Equal("command failed: InvalidOperationException: handler broke", (string)answers[2]["error"]!);
        Assert.Equal("not now", (string)answers[3]["error"]!);
        Assert.Equal(10, (int)answers[4]["frame"]!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the executable's host: the runtime records the exception and the game goes on
    public void A_game_exception_during_a_wait_is_answered_on_one_line_and_later_commands_still_run(bool hostThrows)
    {
        using var host = new HeadlessHost { ThrowOnException = hostThrows };
        var thrower = host.Runtime.CreateObject("t").AddComponent<Thrower>();
        // One frame runs unarmed, so the exception falls within the wait and not here, where it
        // would escape the test when hostThrows is true.
        host.Frame();
        thrower.Armed = true;
        var (answers, raw) = Run(host, "wait 1\nstate");
        Assert.Equal(2, raw.Count(c => c == '\n'));
        Assert.False((bool)answers[0]["ok"]!);
        // The line break in the exception's message has become a space; otherwise this answer
        // would take two lines.
        Assert.Equal("game error: InvalidOperationException: boom second line", (string)answers[0]["error"]!);
        Assert.True((bool)answers[1]["ok"]!);
    }

    [Fact]
    public void The_windowed_driver_answers_a_wait_only_after_its_frames_have_run()
    {
        // The window's game loop: BeforeFrame between frames, commands queued from another thread.
        using var host = new HeadlessHost();
        var output = new StringWriter();
        var session = new AutomationSession(host.Runtime, output);
        // Join waits until the reader thread has queued all three commands and seen the end of the
        // input, so the frame numbers below don't depend on thread timing.
        session.ReadInBackground(new StringReader("wait 0.1\ntap 540 960\nstate\n")).Join();

        var answeredAt = new List<int>();
        // The limit of 20 keeps a session that never asks to quit from hanging the test.
        for (int i = 0; i < 20 && !session.QuitRequested; i++)
        {
            int before = session.Answers;
            session.BeforeFrame();
            // One BeforeFrame can give several answers, so each new one is noted with the current
            // frame: the tap and the state both land on 8.
            for (int k = before; k < session.Answers; k++) answeredAt.Add(host.Runtime.Time.FrameCount);
            // No frame runs once the session has ended, which keeps the final count at 8.
            if (!session.QuitRequested) host.Frame();
        }
        // wait 0.1 = 6 frames; the tap takes 2 more; state answers at once; then the input has ended.
        Assert.Equal(new[] { 6, 8, 8 }, answeredAt);
        Assert.True(session.QuitRequested);
        Assert.Equal(8, host.Runtime.Time.FrameCount);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(8, (int)JsonNode.Parse(lines[2])!["frame"]!);
    }
}
