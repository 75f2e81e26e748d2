/*
 * Drives scene loading through a HeadlessHost, one frame at a time, to pin down when a requested
 * scene takes over. Tests register builder callbacks under names, request a load, then run frames
 * and look at the active scene, the surviving objects and the order of Start calls. A load is only
 * a request until a frame ends, and a curtain can hold it back longer. Small nested components and
 * a fake curtain record what the runtime calls.
 */
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so the count outlives any one host; a test must set it to 0 before the step it
        /// measures.
        /// </summary>
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        var changes = new List<string>();
        rt.Scenes.ActiveSceneChanged += (a, b) => changes.Add($"{a.Name}->{b.Name}");
        rt.Scenes.Register("A", s => rt.CreateObject("inA").AddComponent<Marker>());
        rt.Scenes.Register("B", s => rt.CreateObject("inB"));
        rt.Scenes.LoadScene("A");
        // LoadScene only queues the change, so the old scene is still active until the frame has
        // run.
        Assert.Equal("Untitled", rt.Scenes.ActiveScene.Name);
        host.Frame();
        Assert.Equal("A", rt.Scenes.ActiveScene.Name);
        // Created while A is active, so without DontDestroyOnLoad it would belong to the scene
        // about to be replaced.
        var keeper = rt.CreateObject("keeper");
        rt.DontDestroyOnLoad(keeper);
        var inA = rt.Find("inA")!;

        Marker.Destroyed = 0;
        rt.Scenes.LoadScene("B");
        host.Frame();
        Assert.True(inA.IsDestroyed);
        Assert.Equal(1, Marker.Destroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, rt.Find("keeper"));
        Assert.NotNull(rt.Find("inB"));
        Assert.Equal(new[] { "Untitled->A", "A->B" }, changes);
        // An unregistered name is refused at the call itself, not at the end of the frame.
        Assert.Throws<ArgumentException>(() => rt.Scenes.LoadScene("Nope"));
    }

    private sealed class StartRecorder : Component
    {
        /// <summary>
        /// Shared by every instance and kept between tests, so it is cleared before use. The frame
        /// number shows in which frame Start ran.
        /// </summary>
        public static readonly List<(string Name, int Frame)> Starts = new();
        public string Next = "";
        protected internal override void Start()
        {
            Starts.Add((GameObject.Name, Runtime.Time.FrameCount));
            // A load asked for from a new scene's Start waits for the end of the next frame.
            if (Next != "") Runtime.Scenes.LoadScene(Next);
        }
    }

    [Fact]
    public void A_loaded_scene_starts_in_the_frame_that_built_it_before_it_is_drawn()
    {
        var host = new HeadlessHost { RenderFrames = true };
        var rt = host.Runtime;
        StartRecorder.Starts.Clear();
        rt.Scenes.Register("A", _ => rt.CreateObject("inA").AddComponent<StartRecorder>().Next = "B");
        rt.Scenes.Register("B", _ =>
        {
            rt.CreateObject("inB").AddComponent<StartRecorder>();
            var off = rt.CreateObject("offInB");
            off.AddComponent<StartRecorder>();
            // Switched off inside the builder, before any frame could run its Start.
            off.SetActive(false);
        });
        host.Frame();
        int loaded = rt.Time.FrameCount;
        rt.Scenes.LoadScene("A");
        host.Frame();
        // A was asked for after frame "loaded" and both built and started within the next one, so
        // the recorded frame is loaded + 1.
        Assert.Equal(new[] { ("inA", loaded + 1) }, StartRecorder.Starts);
        host.Frame();
        Assert.Equal("B", rt.Scenes.ActiveScene.Name);
        // inA's Start asked for B during frame loaded + 1. That load waits until the end of loaded
        // + 2, where B is built and inB starts; offInB is missing because it is inactive.
        Assert.Equal(new[] { ("inA", loaded + 1), ("inB", loaded + 2) }, StartRecorder.Starts);
        // A switched-off object of the new scene still starts when it is first switched on.
        rt.Find("offInB")!.SetActive(true);
        host.Frame();
        Assert.Equal(("offInB", loaded + 3), StartRecorder.Starts[^1]);
    }

    [Fact]
    public void A_background_load_reports_progress_and_completes_a_few_frames_later()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Register("A", _ => rt.CreateObject("a"));
        var op = rt.Scenes.LoadSceneAsync("A");
        var done = 0;
        op.Completed += _ => done++;
        host.Frame();
        Assert.False(op.IsDone);
        // Progress stays at 0.9 or below until the scene is activated, and reads 1 only once the
        // load is done.
        Assert.InRange(op.Progress, 0f, 0.9f);
        Assert.True(host.WaitUntil(() => op.IsDone, 1));
        Assert.Equal(1, done);
        Assert.Equal("A", rt.Scenes.ActiveScene.Name);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void A_cancelled_background_load_never_activates_and_a_finished_one_cannot_be_cancelled()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Register("A", _ => rt.CreateObject("a"));
        rt.Scenes.Register("B", _ => rt.CreateObject("b"));
        var op = rt.Scenes.LoadSceneAsync("A");
        host.Frame();
        // A direct load overtakes the background load still in progress; the cancel then keeps A
        // from replacing B later. The one-second step gives A ample time to appear if it were
        // going to.
        rt.Scenes.LoadScene("B");
        op.Cancel();
        host.Step(1);
        Assert.Equal("B", rt.Scenes.ActiveScene.Name);
        Assert.True(op.IsCancelled);
        Assert.False(op.IsDone);

        var done = rt.Scenes.LoadSceneAsync("A");
        Assert.True(host.WaitUntil(() => done.IsDone, 1));
        // Cancelling after completion changes nothing: the operation stays done and its scene
        // stays active.
        done.Cancel();
        Assert.False(done.IsCancelled);
        Assert.Equal("A", rt.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Stands in for a screen transition: the load may go ahead only when ReadyFor returns true,
    /// and Asked counts how often the runtime checked.
    /// </summary>
    private sealed class Curtain : ISceneCurtain
    {
        public int Asked;
        public bool Closed;
        public bool ReadyFor(Scene current, string next)
        {
            Asked++;
            return Closed;
        }
    }

    [Fact]
    public void A_load_waits_for_the_curtain_and_a_background_load_cancelled_meanwhile_never_comes()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Register("A", _ => rt.CreateObject("inA"));
        rt.Scenes.Register("B", _ => rt.CreateObject("inB"));
        var curtain = new Curtain();
        rt.Scenes.Curtain = curtain;

        rt.Scenes.LoadScene("A");
        host.Frames(5);
        Assert.Equal("Untitled", rt.Scenes.ActiveScene.Name); // still waiting, and still pending
        Assert.True(rt.Scenes.IsLoadPending);
        // The curtain is asked once per frame while a load waits, so five frames give five
        // questions.
        Assert.Equal(5, curtain.Asked);
        curtain.Closed = true;
        host.Frame();
        Assert.Equal("A", rt.Scenes.ActiveScene.Name);

        curtain.Closed = false;
        var op = rt.Scenes.LoadSceneAsync("B");
        // Two frames more than the background load needs, so from here only the open curtain holds
        // B back.
        host.Frames(rt.Scenes.BackgroundLoadFrames + 2);
        Assert.Equal("A", rt.Scenes.ActiveScene.Name);
        op.Cancel();
        curtain.Closed = true;
        // The curtain would now let B through, so only the cancel can explain A staying active.
        // The cancelled load must also stop counting as pending.
        host.Frames(2);
        Assert.Equal("A", rt.Scenes.ActiveScene.Name);
        Assert.False(rt.Scenes.IsLoadPending);
        Assert.False(op.IsDone);
    }

    [Fact]
    public void Loading_the_same_scene_again_builds_a_fresh_copy()
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Register("Play", _ => rt.CreateObject("board"));
        rt.Scenes.LoadScene("Play");
        host.Frame();
        var first = rt.Scenes.ActiveScene;
        var board = rt.Find("board");
        rt.Scenes.LoadScene("Play");
        host.Frame();
        // Both scenes are named "Play", so the handle is what tells the old copy from the new one.
        Assert.NotEqual(first.Handle, rt.Scenes.ActiveScene.Handle);
        Assert.True(board!.IsDestroyed);
        // The held reference points to the destroyed board, while a lookup by the same name must
        // find the new one.
        Assert.False(rt.Find("board")!.IsDestroyed);
    }
}
