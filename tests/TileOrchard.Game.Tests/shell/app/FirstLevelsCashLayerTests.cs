using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// A new player's first levels with the simulated service as it ships: the tutorials alone, then the cash
/// layer once level 4 is won, its guide at the start of level 5.
/// </summary>
[Collection(StaticGameState.Name)]
public sealed class FirstLevelsCashLayerTests : DesktopAutomationTest
{
    public FirstLevelsCashLayerTests()
        : base(new CashServiceSettings { Seed = 5, NoFillRate = 0, SwitchDelaySeconds = 0.2 }, guidePassed: false)
        => Service.BoardCleared = () => GameLevelManager.instance is not { IsDestroyed: false } b || b.CheckGameFinished();

    private List<string> Popups() => Run("scene")["popups"]!.AsArray().Select(p => (string)p!).ToList();

    private List<string> LevelStarts() => Run("sdk events")["events"]!.AsArray()
        .Select(e => (string)e!).Where(e => e.StartsWith(GameEventEnum.LEVEL_START + ":", StringComparison.Ordinal)).ToList();

    private void WaitForLevel(int level)
    {
        Assert.True(Host.WaitUntil(() => GamePlayManager.instance is { IsDestroyed: false } g && g.level == level
                                          && GameData.GameState.Value is GAME_STATE.PLAYING or GAME_STATE.PAUSE
                                          && GameLevelManager.instance?.AllTiles.Count > 0, 15), $"level {level} did not begin");
        Host.Step(0.5);
    }

    [Fact]
    public void Start_up_enters_play_as_soon_as_the_service_answers_though_its_switch_is_off()
    {
        // The service answers 0.2 s after its start; the loading screen alone would hold for 2 s.
        int entered = 0;
        Host.Runtime.Scenes.ActiveSceneChanged += (_, to) => { if (to.Name == SceneFlow.PLAY) entered++; };
        Assert.True(Host.WaitUntil(() => Host.Runtime.Scenes.ActiveScene.Name == SceneFlow.PLAY, 1.0), "start-up waited for the loading screen");
        Assert.False(GameData.QzSwitch.Value);
        // Neither the loading screen's own pause nor the timeout enters it a second time.
        Host.Step(6);
        Assert.Equal(1, entered);
    }

    [Fact]
    public void The_layer_comes_in_after_level_four_with_its_guide_at_level_five_and_level_one_is_dealt_once()
    {
        for (int level = 1; level <= 4; level++)
        {
            WaitForLevel(level);
            Assert.False(GameData.QzSwitch.Value, $"the layer was up in level {level}");
            Assert.DoesNotContain("guide", Popups());
            Assert.False(AttachPlayController.Instance!.balloon.IsFlying);
            GamePlayManager.instance!.SetGameWin();
            Assert.True(Host.WaitUntil(() => Popups().Contains("win"), 5), $"no win popup after level {level}");
            Host.Step(1.5);
            Assert.True((bool?)Run("press next")["ok"] ?? true);
        }
        Assert.True(GameData.QzSwitch.Value, "winning level 4 did not let the layer in");

        WaitForLevel(5);
        Assert.True(Host.WaitUntil(() => Popups().Contains("guide"), 3), "no cash-out guide at level 5");
        Assert.Equal(GAME_STATE.PAUSE, GameData.GameState.Value);
        // No gold yet: the guide promises the first, not a cash-out.
        Assert.Equal(WithdrawGuideView.HINT, GamePlayManager.instance!.GuideHintText!.Value);
        Assert.DoesNotContain("cashed out", WithdrawGuideView.HINT);

        Assert.True((bool?)Run("press guide")["ok"] ?? true);
        Assert.Equal("first_coins", (string?)Run("page")["page"]);
        Run("page close");
        Host.Step(0.5);
        Assert.Equal(GAME_STATE.PLAYING, GameData.GameState.Value);
        Assert.DoesNotContain("inspire", Popups());
        Assert.Equal(500, GameData.Gold.Value);

        // Each level was dealt once, level 1 included.
        Assert.Equal(["level_start:1", "level_start:2", "level_start:3", "level_start:4", "level_start:5"], LevelStarts());
    }
}
