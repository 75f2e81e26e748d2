/*
 * Runs the game's start-up on a headless host and checks which scene becomes active, what is
 * logged and which events reach the scripted coin SDK. Start installs the game and requests the
 * first scene; each test then steps the host's clock and sets the ways into the play scene against
 * each other: the loading screen, the remote switch, the timeout and a direct load. Scene changes
 * happen only as frames run, so a test has to step the host before it looks. The Chinese log
 * endings are how the tests tell a timeout jump from an early one.
 */
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Tests.sdk;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Tests.Shell;

/// <summary>
/// The collection keeps these tests from running in parallel with the other classes in it, which
/// use the same static game state such as Config and GameData.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class StartupTests : StaticGameStateTest
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedCoinSdk _sdk = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the host and the SDK are fresh
    /// each time. The invoker is static and outlives them, so it is reset here before the bridge
    /// objects go in, and again in Dispose.
    /// </summary>
    public StartupTests()
    {
        AndroidInvoker.ResetForTests();
        JavaBridge.Of(_host.Runtime).Install(new JavaHashMap());
        JavaBridge.Of(_host.Runtime).Install(_sdk);
    }

    public override void Dispose()
    {
        AndroidInvoker.ResetForTests();
        base.Dispose();
    }

    private EngineRuntime Rt => _host.Runtime;
    private string Scene => Rt.Scenes.ActiveScene.Name;

    /// <summary>
    /// Only requests the first scene. Nothing has loaded when this returns; the caller has to run
    /// frames.
    /// </summary>
    private void Start()
    {
        GameBootstrap.Install(Rt);
        PreLoadScenManager.KeepLog = true;
        Rt.Scenes.LoadScene(SceneFlow.START);
    }

    [Fact]
    public void Start_up_goes_through_the_loading_screen_into_play_once()
    {
        Start();
        Assert.True(_host.WaitUntil(() => Scene == SceneFlow.LOAD_SCENE, 1));
        Assert.True(_host.WaitUntil(() => Scene == SceneFlow.PLAY, 3));
        // The handle tells one load of a scene from another load of the same name, so the same
        // handle after the timeout means that the scene was not rebuilt.
        int playHandle = Rt.Scenes.ActiveScene.Handle;
        // The app controller's timeout still fires, but start-up does not enter "Play" a second time.
        _host.Step(4);
        Assert.Contains(_host.LogLines, l => l.EndsWith("超时跳转场景"));
        Assert.Equal(playHandle, Rt.Scenes.ActiveScene.Handle);
        Assert.Single(_host.LogLines, l => l.StartsWith("Scene loaded: Play"));
    }

    [Fact]
    public void Play_entered_before_start_up_asks_is_not_loaded_again_under_the_player()
    {
        // Automation starts a level in the first frame, while start-up is still on its way.
        Start();
        _host.Frame();
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        // Seven seconds go well past the timeout of 5.1 seconds, so its jump has been asked for by
        // the time the log is checked.
        _host.Step(7);
        Assert.Contains(_host.LogLines, l => l.EndsWith("超时跳转场景"));
        Assert.Single(_host.LogLines, l => l.StartsWith("Scene loaded: Play"));
        Assert.Equal(SceneFlow.PLAY, Scene);
    }

    [Fact]
    public void Saves_are_read_before_the_first_frame_so_a_level_started_at_once_keeps_the_stored_stars()
    {
        // An entry is the level and its stars: "2_3" is three stars on level 2, which LevelStar(2)
        // reads back below. The preferences have to be filled before GameBootstrap.Start, which
        // reads them.
        Rt.Preferences.SetString(Config.KEY_LEVELSTAR, "[\"1_3\",\"2_3\"]");
        Rt.Preferences.SetInt(Config.KEY_COIN, 420);
        using var game = GameBootstrap.Start(Rt, new GameStartOptions());
        Assert.Equal(3, Config.LevelStar(2));
        Assert.Equal(420, Config.currCoin);

        // Automation enters "Play" in the first frame and the level is won before the loading screen ever runs.
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        _host.Frame();
        // The win is added to the list read at start-up. If the saves were read later, the list
        // would lack levels 1 and 2 here, and storing it would lose their stars.
        Config.SetLevelStar(3, 3);
        _host.Step(7);
        Assert.Equal("[\"1_3\",\"2_3\",\"3_3\"]", Rt.Preferences.GetString(Config.KEY_LEVELSTAR));
    }

    [Fact]
    public void Every_picture_the_loading_and_play_screens_ask_for_is_in_its_atlas()
    {
        Start();
        Assert.True(_host.WaitUntil(() => Scene == SceneFlow.PLAY, 6));
        GameData.QzSwitch.Value = true;
        _host.Step(1);
        // The play scene builds its popups, the cash layer and the tutorials' overlays up front or on first use.
        Assert.DoesNotContain(_host.LogLines, l => l.Contains("not found in atlas", StringComparison.Ordinal));
    }

    [Fact]
    public void The_remote_switch_after_one_second_enters_play_at_once_and_the_timeout_never_fires()
    {
        Start();
        _host.Step(1);
        // Guards the premise: if play were active already, the switch would have nothing to bring
        // forward.
        Assert.NotEqual(SceneFlow.PLAY, Scene);
        GameData.QzSwitch.Value = true;
        _host.Frame();
        Assert.Contains(_host.LogLines, l => l.EndsWith("提前跳转场景"));
        Assert.True(_host.WaitUntil(() => Scene == SceneFlow.PLAY, 0.2));
        // Takes the clock to more than seven seconds after the start, so a timeout still pending
        // would have fired.
        _host.Step(6);
        Assert.DoesNotContain(_host.LogLines, l => l.EndsWith("超时跳转场景"));
    }

    [Fact]
    public void Without_the_loading_screen_the_timeout_enters_play_after_five_point_one_seconds()
    {
        GameBootstrap.Install(Rt);
        // The controller is added by hand and no scene is loaded, so the loading screen cannot
        // enter play first and only the timeout is measured.
        Rt.CreateObject("GlobalController").AddComponent<GlobalController>();
        _host.Frame(); // the app controller starts
        double started = Rt.Time.TimeAsDouble;
        Assert.True(_host.WaitUntil(() => _host.LogLines.Any(l => l.EndsWith("超时跳转场景")), 6));
        // The lower bound allows for rounding. The upper one allows two frames at 60 per second,
        // so about 5.1 to 5.133 seconds passes.
        Assert.InRange(Rt.Time.TimeAsDouble - started, 5.1 - 1e-6, 5.1 + 2.0 / 60);
        Assert.True(_host.WaitUntil(() => Scene == SceneFlow.PLAY, 0.2));
    }

    [Theory]
    // the service's answer when the app controller starts, and when the next scene becomes active
    [InlineData(true, true, new[] { "new_first_open", "new_loading", "new_home_show" })]
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { "new_first_open", "new_loading" })]
    [InlineData(false, true, new[] { "new_home_show" })]
    public void First_open_events_go_out_while_the_service_counts_the_player_as_new(bool atStart, bool atSceneChange, string[] expected)
    {
        // The SDK's answer reads this variable at each call, so changing it below changes the
        // answer in mid-run. In the row true, false the controller's start sends two events and
        // the scene change adds none.
        bool newUser = atStart;
        _sdk.Answers["isNewUser"] = () => newUser;
        Start();
        _host.Frames(2); // the first scene loads, then the app controller starts
        var early = Events().Where(e => e.StartsWith("new_")).ToList();
        // The home event belongs to the scene change, so it is left out at this point; for the row
        // false, true the early list must be empty.
        Assert.Equal(expected.Where(e => e != "new_home_show"), early);
        newUser = atSceneChange;
        _host.WaitUntil(() => Scene == SceneFlow.LOAD_SCENE, 1);
        Assert.Equal(expected, Events().Where(e => e.StartsWith("new_")));
    }

    private List<string> Events() =>
        _sdk.Calls.Where(c => c.Method == "uploadLog").Select(c => (string)c.Args[0]!).ToList();

    [Fact]
    public void The_tile_atlas_is_read_once()
    {
        GameBootstrap.Install(Rt);
        var store = AssetStore.Of(Rt);
        // Counting starts after installation, so files read by the installation do not blur the
        // result. That the count then rises shows that the atlas is read on first use.
        int before = store.FileReads;
        var a = GameSprites.TileAtlas;
        int after = store.FileReads;
        Assert.NotNull(a);
        Assert.Same(a, GameSprites.TileAtlas);
        Assert.Equal(after, store.FileReads);
        Assert.True(after > before);
    }
}
