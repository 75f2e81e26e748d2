/*
 * Runs the play scene through BoardFixture with a ScriptedCoinSdk behind the Java bridge, and
 * checks how the board, the score, the pause and automation meet the cash layer. The constructor
 * readies the bridge and the static flags; a test then calls _g.Play, reads the layer and
 * GamePlayManager from their static instances, acts, and steps the clock until the effect is due.
 * Service answers have to be scripted before the triple that makes the layer ask for them.
 * QzSwitch and GameState are static too, which is why the class sits in the StaticGameState
 * collection.
 */
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests.sdk;

/// <summary>The cash layer inside the real play scene: the board's triples reach it, and its popups hold the win check.</summary>
[Collection(StaticGameState.Name)]
public sealed class OverlayPlayTests : IDisposable
{
    private readonly BoardFixture _g = new();
    private readonly ScriptedCoinSdk _sdk = new();

    public OverlayPlayTests()
    {
        var java = JavaBridge.Of(_g.Rt);
        // Both Java objects are in place before Init, so whatever the invoker calls from then on
        // meets the scripted service.
        java.Install(new JavaHashMap());
        java.Install(_sdk);
        AndroidInvoker.Instance.Init(_g.Rt);
        WithdrawGuidePassed(); // long past the cash-out guide, so play begins at once
        QzSwitch.Value = true;
    }

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The answer is a function run when the service is asked, so it must be set before the board
    /// asks; type 1 comes out as INSPIRE_POPUP_TYPE.GOLD.
    /// </summary>
    private void PopType(int type) =>
        _sdk.Answers["getRewardPopType"] = () => new JavaFields("RewardPopType", ("type", (object?)type), ("coins", 0));

    [Fact]
    public void The_play_scene_carries_the_layer_and_the_bridge_shows_its_mask()
    {
        _g.Play(7, BoardFixture.Flat(2));
        var layer = AttachPlayController.Instance;
        Assert.NotNull(layer);
        Assert.Same(layer, AndroidInvoker.Instance.Overlay);
        AndroidInvoker.Instance.ShowRewardVideo(QZCoinSDK.REWARD_VIDEO_TYPE.GOLD, null, null);
        Assert.True(layer.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void A_popup_after_the_last_triple_holds_the_win_until_it_closes_and_the_win_then_stays()
    {
        // One triple empties this board, so the win is due at the same moment as the popup.
        _g.Play(7, BoardFixture.Flat(1));
        PopType(1);
        _g.TakeQuick("AAA");
        Assert.True(_g.Run(() => InspirePopup.Instance!.IsOpen, 2));
        Assert.Equal(INSPIRE_POPUP_TYPE.GOLD, InspirePopup.Instance!.popupType);
        _g.Step(3);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);

        InspirePopup.Instance.TouchClose();
        Assert.True(_g.Run(() => GameState.Value == GAME_STATE.WIN, 1));
        // Closing a popup puts the state back to PLAYING; the extra half second shows that this
        // does not overwrite the win.
        _g.Step(0.5);
        Assert.False(InspirePopup.Instance!.IsOpen);
        Assert.Equal(GAME_STATE.WIN, GameState.Value);
    }

    [Fact]
    public void Under_the_application_pause_the_score_the_idle_hint_the_balloon_and_the_board_hold()
    {
        _g.Play(7, BoardFixture.Flat(2));
        var gpm = GamePlayManager.instance!;
        var stars = gpm.starGroup!;
        var layer = AttachPlayController.Instance!;
        _g.Step(8); // past the score's grace time: it runs now
        float score = stars.score;

        // Two covers at once (a page and an ad card over it): play resumes only when both are gone.
        var page = _g.Rt.Pause.Take("page");
        var card = _g.Rt.Pause.Take("card");
        _g.TakeQuick("A"); // a tile on its way to the bar
        _g.Step(0.1);
        float idle = gpm.timeAutoSuggest_Shuffle;
        // Longer than the balloon's 30 s wait, so a balloon would be up by now if its timer ran
        // under the pause.
        _g.Step(40);
        Assert.Equal((score, idle), (stars.score, gpm.timeAutoSuggest_Shuffle));
        Assert.False(gpm.isShowAutoSuggest_Shuffle);
        Assert.False(layer.balloon.IsFlying);
        var flying = _g.Board.listItemSlots[0].itemTile;
        var heldAt = flying.Transform.LocalPosition;
        page.Dispose();
        _g.Step(1);
        Assert.Equal(heldAt, flying.Transform.LocalPosition);
        Assert.Equal(score, stars.score);

        card.Dispose();
        // About 8 s before the pause and this 1 s leave 21 of the balloon's 30 s, so the 22 s
        // limit below suffices; a wait begun anew would need 29.
        _g.Step(1);
        Assert.True(stars.score < score);
        Assert.NotEqual(heldAt, flying.Transform.LocalPosition);
        // The balloon's 30 s wait went on from where it stood, not from the start of the pause.
        Assert.True(_g.Run(() => layer.balloon.IsFlying, 22));
    }

    [Fact]
    public void A_cleared_special_triple_is_reported_as_a_fragment()
    {
        _sdk.Answers["getCurrentFragments"] = () => 1;
        _g.Play(7, BoardFixture.Flat(2));
        // A snapshot, so the loop does not walk OnBoard while the touches change the board. Three
        // special tiles make one triple, reported as 1 fragment.
        var special = _g.OnBoard.Where(t => t.itemData.itemType == ITEM_TYPE.ITEM_SPEC).ToList();
        Assert.Equal(3, special.Count);
        foreach (var t in special) t.SetTouchItemTile();
        Assert.True(_g.Run(() => _sdk.Methods.Contains("addFragments"), 2));
        Assert.Equal(1, (int)_sdk.Last("addFragments")[0]!);
    }

    [Fact]
    public void The_star_bar_steps_aside_for_the_counters_and_back_when_the_switch_goes_off()
    {
        _g.Play(7, BoardFixture.Flat(2));
        var layer = AttachPlayController.Instance!;
        var stars = GamePlayManager.instance!.starGroup!;
        Assert.Same(stars.Transform, layer.StarRoot);
        // Without this difference the later position checks would pass even if nothing moved.
        Assert.NotEqual(layer.starRootPosOn, layer.starRootPosOff);
        Assert.Equal(layer.starRootPosOn, stars.Transform.LocalPosition);

        QzSwitch.Value = false;
        Assert.Equal(layer.starRootPosOff, stars.Transform.LocalPosition);
        // Its own show animation now plays around the new place.
        Assert.Equal(new System.Numerics.Vector2(layer.starRootPosOff.X, layer.starRootPosOff.Y), stars.GetComponent<QKUIView>()!.StartPosition);
    }

    [Fact]
    public void A_tutorial_overlay_of_the_play_screen_holds_the_balloon_back_while_it_shows()
    {
        _g.Play(7, BoardFixture.Flat(2));
        var layer = AttachPlayController.Instance!;
        var gpm = GamePlayManager.instance!;
        Assert.True(layer.BalloonClickable());
        // The play controller builds its overlays late, after the layer has started.
        var overlay = _g.Rt.CreateObject("Tut2");
        gpm.tut2Obj = overlay;
        Assert.False(layer.BalloonClickable());
        overlay.SetActive(false);
        Assert.True(layer.BalloonClickable());
    }

    [Fact]
    public void Automation_sees_the_incentive_popup_and_its_close_press_waits_for_the_button()
    {
        var output = new StringWriter();
        var session = new AutomationSession(_g.Rt, output);
        // The writer keeps the earlier answers, so the last non-empty line is the one to this
        // command; it must be a whole JSON object.
        System.Text.Json.Nodes.JsonObject Ask(string line)
        {
            session.Execute(line, _g.Host);
            return System.Text.Json.Nodes.JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        }

        _g.Play(7, BoardFixture.Flat(2));
        PopType(1);
        _g.TakeQuick("AAA");
        Assert.True(_g.Run(() => InspirePopup.Instance!.IsOpen, 2));
        Assert.Contains("inspire", Ask("scene")["popups"]!.AsArray().Select(p => (string)p!));

        // Its close button comes a moment after the popup: the press waits for it.
        double opened = _g.Now;
        // The command itself lets game time pass until the button can be pressed, which is why
        // _g.Now has moved on afterwards.
        var pressed = Ask("press close");
        Assert.True((bool)pressed["ok"]!);
        Assert.Equal("close", (string)pressed["pressed"]!);
        Assert.True(_g.Now - opened >= 1.2);
        Assert.True(_g.Run(() => !InspirePopup.Instance!.IsOpen, 2));
        // Tiles are left on this board, so closing returns to play and not to a win.
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }
}
