/*
 * Follows the cover's opacity frame by frame while scenes change beneath it. The constructor
 * registers a "Plain" scene made of one full-screen button, whose builder notes the cover's
 * opacity, so the tests can tell when a scene was built and whether a tap got through. The first
 * load shows its scene at once under an opaque cover that holds and then fades; a later load
 * raises the cover over the old scene before building the next. The static game state is shared,
 * hence the common test collection.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests.Shell;

[Collection(StaticGameState.Name)]
public sealed class SceneCoverTests : StaticGameStateTest
{
    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 3 });
    private int _clicks;
    // How opaque the cover was as each "Plain" was built.
    private readonly List<float> _builtUnder = new();

    public SceneCoverTests()
    {
        GameBootstrap.Install(_host.Runtime);
        var rt = _host.Runtime;
        // A scene that is one full-screen button.
        rt.Scenes.Register(SceneFlow.LOAD_SCENE, _ => rt.CreateObject("loading"));
        rt.Scenes.Register("Plain", _ =>
        {
            _builtUnder.Add(rt.Find(SceneCover.NAME)!.GetComponent<SceneCover>()!.Alpha);
            var canvas = UiKit.Canvas(rt, "canvas").GameObject;
            var rect = RectTransform.Create(canvas, "button").Stretch();
            rect.GameObject.AddComponent<Image>();
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        });
    }

    private SceneCover Cover => _host.Runtime.Find(SceneCover.NAME)!.GetComponent<SceneCover>()!;

    [Fact]
    public void A_new_scene_is_covered_while_it_settles_then_faded_in_and_the_cover_goes_away()
    {
        Assert.False(Cover.IsUp);
        _host.Runtime.Scenes.LoadScene("Plain");
        _host.Frame();
        Assert.Equal(1f, Cover.Alpha);
        _host.Step(SceneCover.HOLD - 0.05);
        Assert.Equal(1f, Cover.Alpha);

        float last = 1f;
        int fadeFrames = 0;
        // The frame limit keeps a cover that never goes away from hanging the test.
        while (Cover.IsUp && fadeFrames < 120)
        {
            _host.Frame();
            // Opacity must drop on each frame, except while the rest of the hold still keeps it at
            // 1 or once the cover is down.
            Assert.True(Cover.Alpha < last || (last == 1f && Cover.Alpha == 1f) || !Cover.IsUp, $"frame {fadeFrames}: {Cover.Alpha} after {last}");
            last = Cover.Alpha;
            fadeFrames++;
        }
        // The upper bound allows for the 0.05 s of hold left over from the step above, three
        // frames at 60 a second.
        Assert.InRange(fadeFrames, (int)(SceneCover.FADE * 60) - 1, (int)((SceneCover.FADE + 0.05f) * 60) + 2);
        Assert.Equal(0f, Cover.Alpha);

        // Every later load: the cover comes up over the old scene first, taking no taps, and only then is the next one built.
        int old = _host.Runtime.Scenes.ActiveScene.Handle;
        _host.Runtime.Scenes.LoadScene("Plain");
        _host.Frame();
        Assert.True(Cover.IsUp && Cover.IsClosing && Cover.Alpha < 1f, $"coming up: {Cover.Alpha}");
        // An unchanged handle shows that the old scene is still active while the cover rises.
        Assert.Equal(old, _host.Runtime.Scenes.ActiveScene.Handle);
        _host.TapScreen(new Vector2(_host.Runtime.Screen.Width / 2f, _host.Runtime.Screen.Height / 2f));
        _host.Frame();
        Assert.Equal(0, _clicks);
        int frames = 0;
        for (float before = Cover.Alpha; _host.Runtime.Scenes.ActiveScene.Handle == old && frames < 60; frames++)
        {
            _host.Frame();
            Assert.True(Cover.Alpha >= before);
            before = Cover.Alpha;
        }
        // The closing frames already run before this loop are not counted, so the lower bound sits
        // two below the full closing time.
        Assert.InRange(frames, (int)(SceneCover.CLOSE * 60) - 2, (int)(SceneCover.CLOSE * 60) + 1);
        Assert.Equal([0f, 1f], _builtUnder); // the first scene of a run comes in uncovered, later ones under the whole cover
        Assert.Equal(1f, Cover.Alpha);
        Assert.False(Cover.IsClosing);
        // The cover belongs to the persistent scene, so it outlives the scenes it hides.
        Assert.Same(_host.Runtime.Scenes.Persistent, Cover.GameObject.Scene);

        _host.Runtime.Scenes.LoadScene(SceneFlow.LOAD_SCENE); // shown as it is, at once
        _host.Frame();
        Assert.False(Cover.IsUp);
    }

    [Fact]
    public void The_cover_lets_taps_through_and_a_slow_frame_cannot_skip_it()
    {
        _host.Runtime.Scenes.LoadScene("Plain");
        _host.Frame();
        _host.TapScreen(new Vector2(_host.Runtime.Screen.Width / 2f, _host.Runtime.Screen.Height / 2f));
        _host.Frame();
        // An opaque cover that is holding lets the tap reach the button; the other test shows that
        // a closing one does not.
        Assert.Equal(1, _clicks);

        _host.Runtime.Tick(5.0);
        Assert.Equal(1f, Cover.Alpha); // one long frame counts as a twentieth of a second
    }
}
