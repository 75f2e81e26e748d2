/*
 * Drives the play screen through simulated keyboard keys or controller buttons and checks what the
 * focus, the board, the popups and the input prompts do in response. Most tests build a
 * PlayScreenBoard and wrap its host in a FocusPlayer, whose pad flag picks the device; that helper
 * presses actions, walks the focus to a tile or tabs it to a button, and lets time pass. The
 * automation test instead sends text commands and reads the JSON replies. Results are read from
 * process-wide statics such as GameState.Value and the popup instances, so the class belongs to
 * the static-state collection.
 */
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Input;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

/// <summary>Play from the keyboard and from a controller, through the input system only, on the real play screen.</summary>
[Collection(StaticGameState.Name)]
public sealed class KeyboardPlayTests : StaticGameStateTest
{
    // Seven triples laid so that taking the uncovered tiles a triple at a time clears the board: the top floor
    // (18-20) first, then what it covered.
    private const string Triples = "18:1 19:1 20:1 4:2 5:2 6:2 7:3 8:3 13:3 14:4 15:4 16:4 17:5 0:5 1:5 2:6 3:6 9:6 10:7 11:7 12:7";

    /// <summary>
    /// xUnit builds a new instance for each test case, so these progress flags are set again before
    /// every case and are in place before the test body creates its play screen.
    /// </summary>
    public KeyboardPlayTests()
    {
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
    }

    /// <summary>Takes the uncovered tile that completes the bar's best triple, going there by direction presses.</summary>
    private static void PlayToEnd(PlayScreenBoard play, FocusPlayer player)
    {
        // One tile is taken per turn and the board holds 21, so 30 turns are enough for a whole
        // level. The cap also ends the loop if the state never leaves PLAYING, and the caller's
        // check for WIN then fails.
        for (int turn = 0; turn < 30 && GameState.Value == GAME_STATE.PLAYING; turn++)
        {
            // The bar is read afresh on each turn because a completed triple leaves it.
            var bar = play.Board.listItemSlots.Select(p => p.itemTile.itemData.itemType).ToList();
            // Tiles whose type is most frequent in the bar come first, and ties go to the lowest
            // type. With two 3s in the bar, a free 3 scores 2 and beats any type not in it; with
            // an empty bar all score 0, so the lowest free type starts the next triple. First
            // throws if no tile can be taken.
            var target = play.Tiles.Where(player.Focus.CanTake)
                .OrderByDescending(t => bar.Count(i => i == t.itemData.itemType)).ThenBy(t => t.itemData.itemType).First();
            Assert.True(player.MoveTo(target), $"the focus did not reach tile {play.IndexOf(target)}");
            Assert.Equal(target, player.Focus.Tile);
            // The 0.8 s lets the take finish, because the next line expects the tile to be off the
            // board already.
            player.Press(FocusAction.Press, settle: 0.8);
            Assert.False(play.OnBoard(play.IndexOf(target)));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_level_is_won_with_keys_alone_or_with_controller_buttons_alone(bool pad)
    {
        // Before the first level with an advert between levels, so Next goes straight on.
        using var play = new PlayScreenBoard(WinPopup2.FIRST_LEVEL_WITH_AD - 1);
        // Each entry is a tile index and an item type, so 18:1 gives tile 18 type 1. The same
        // indices are used with play.Tiles.
        play.SetItems(Triples);
        var player = new FocusPlayer(play.Host, pad);
        // Creating the player, even one with a pad, must not show the focus; it appears only with
        // the first press.
        Assert.False(player.Focus.Visible);

        PlayToEnd(play, player);

        Assert.Equal(GAME_STATE.WIN, GameState.Value);
        Assert.All(play.Tiles, t => Assert.False(play.OnBoard(play.IndexOf(t))));
        // The last device seen must match the one under test, which ties the win to that device's
        // input.
        Assert.Equal(pad ? InputDevice.Pad : InputDevice.Keyboard, play.Runtime.Input.LastDevice);

        // The win popup is left the same way: its Next button starts the next level.
        play.Host.Step(3);
        var win = WinPopup2.instance!;
        Assert.True(win.IsOpen);
        Assert.True(player.TabTo(win.btnNextLevel!.GameObject), $"Tab never reached Next; focus on {player.Focus.Describe()}");
        // The manager has to be captured before the press: the wait below recognises the new level
        // by the instance being a different one and carrying the next level number.
        var before = GamePlayManager.instance;
        player.Press(FocusAction.Press);
        // The play screen is made again for the next level (the fixture has no board for it).
        Assert.True(play.Host.WaitUntil(() => GamePlayManager.instance != before && GamePlayManager.instance?.level == WinPopup2.FIRST_LEVEL_WITH_AD, 10),
            $"the next level never began; focus on {player.Focus.Describe()}");
    }

    [Fact]
    public void Key_pad_and_focus_commands_go_through_the_input_system()
    {
        using var play = new PlayScreenBoard(6);
        var output = new StringWriter();
        var session = new AutomationSession(play.Runtime, output);
        // Runs one command and returns its reply. The writer is never cleared, so replies pile up
        // and the last non-empty line is the one for this command; a command that wrote nothing
        // would return the previous reply.
        JsonObject Ask(string line)
        {
            session.Execute(line, play.Host);
            return JsonNode.Parse(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!.AsObject();
        }

        Assert.Equal("none", (string)Ask("focus")["focus"]!);
        var shown = Ask("key right");
        Assert.True((bool)shown["ok"]!);
        Assert.True((bool)shown["visible"]!);
        Assert.StartsWith("tile ", (string)shown["focus"]!);
        Assert.Equal("Keyboard", (string)shown["device"]!);
        // The tile is kept so that the controller press below can be shown to take the very tile
        // that the keyboard focused: both devices share one focus.
        var tile = InputFocus.Of(play.Runtime)!.Tile!;
        Assert.Equal($"tile {tile.floorIndex} {tile.posTile.x} {tile.posTile.y}", (string)shown["focus"]!);

        Assert.Equal(1, (int)Ask("pad connect")["pads"]!);
        var taken = Ask("pad a");
        Assert.Equal("Pad", (string)taken["device"]!);
        play.Host.Step(0.5);
        Assert.Single(play.Board.listItemSlots);
        Assert.Equal(tile, play.Board.listItemSlots[0].itemTile);

        // The reply already reports PAUSE, while the popup gets another 1.5 s before Tab is
        // expected to find one of its buttons.
        Assert.Equal("PAUSE", (string)Ask("pad start")["gameState"]!);
        play.Host.Step(1.5);
        Assert.StartsWith("button ", (string)Ask("key tab")["focus"]!);
        Assert.Equal(0, (int)Ask("pad disconnect")["pads"]!);

        // Rejected forms are a missing name, an unknown key, a bare number, an unknown pad button
        // and a connect argument of 9. The command text is passed as the assertion message, so a
        // failure says which one was accepted.
        foreach (var bad in new[] { "key", "key nope", "key 3", "pad z", "pad connect 9" })
            Assert.False((bool)Ask(bad)["ok"]!, bad);
    }

    [Fact]
    public void The_focus_never_lands_on_a_covered_tile()
    {
        using var play = new PlayScreenBoard(6);
        play.SetItems(Triples);
        var player = new FocusPlayer(play.Host, pad: false);
        // 0-3 and 9-12 lie under the top floor: no direction press may end there.
        Assert.Contains(play.Tiles, t => t.itemTileCheckCollision.countCollision > 0);
        // Collects the distinct tiles reached, for the check after the loop that the focus really
        // travelled.
        var visited = new HashSet<ItemTile>();
        var presses = new[] { FocusAction.Left, FocusAction.Left, FocusAction.Down, FocusAction.Left, FocusAction.Up, FocusAction.Up,
            FocusAction.Right, FocusAction.Down, FocusAction.Right, FocusAction.Right, FocusAction.Right, FocusAction.Up, FocusAction.Left };
        // A first press brings the focus up, so the loop can demand a tile after each of its own
        // presses.
        player.Press(FocusAction.Down);
        // Three rounds of 13 presses make 39 moves. Nothing is taken in between, so the same tiles
        // stay covered throughout and each move is judged against the same layout.
        for (int round = 0; round < 3; round++)
            foreach (var action in presses)
            {
                player.Press(action);
                var tile = player.Focus.Tile;
                Assert.NotNull(tile);
                Assert.Equal(0, tile.itemTileCheckCollision.countCollision);
                Assert.True(tile.GetTouch_Avaiable());
                visited.Add(tile);
            }
        // Without a minimum, a focus stuck on one free tile would pass all the checks in the loop.
        Assert.True(visited.Count >= 5, $"the focus reached only {visited.Count} tiles");
    }

    [Fact]
    public void The_ring_shows_once_a_key_is_used_and_hides_when_the_mouse_moves()
    {
        using var play = new PlayScreenBoard(6);
        var player = new FocusPlayer(play.Host, pad: false);
        // A frame is run before the check so that the ring stays hidden through an update, not
        // only at creation.
        play.Host.Frame();
        Assert.False(player.Focus.Ring.GameObject.ActiveSelf);

        player.Press(FocusAction.Right);
        Assert.True(player.Focus.Visible);
        Assert.True(player.Focus.Ring.GameObject.ActiveInHierarchy);
        // The ring sits on the focused tile.
        var tile = player.Focus.Tile!;
        // The tile is placed in the world and the ring in the UI, so both are turned into screen
        // pixels before they are compared, with 1.5 pixels of tolerance on each axis.
        var at = play.Runtime.MainCamera!.WorldToScreenPoint(tile.Transform.Position);
        var ring = player.Focus.Ring.GetComponent<RectTransform>()!.ScreenCenter;
        Assert.InRange(ring.X - at.X, -1.5f, 1.5f);
        Assert.InRange(ring.Y - at.Y, -1.5f, 1.5f);

        // A pointer move alone, with no button pressed, is enough to hide the focus.
        play.Runtime.Input.Feed(new PointerSample(0, PointerPhase.Move, new System.Numerics.Vector2(5, 5)));
        play.Host.Frame();
        Assert.False(player.Focus.Visible);
        Assert.False(player.Focus.Ring.GameObject.ActiveSelf);
    }

    [Theory]
    // the key, the booster's count that goes down
    [InlineData(FocusAction.Hint, ITEMHELP_TYPE.SUGGEST)]
    [InlineData(FocusAction.Shuffle, ITEMHELP_TYPE.SHUFFLE)]
    [InlineData(FocusAction.Undo, ITEMHELP_TYPE.UNDO)]
    public void The_booster_keys_press_the_booster_buttons(FocusAction key, ITEMHELP_TYPE booster)
    {
        using var play = new PlayScreenBoard(6);
        play.SetItems("4:1 5:1 6:1");
        var player = new FocusPlayer(play.Host, pad: false);
        // One tile goes into the bar first so that undo has a move to take back, while tiles 5 and
        // 6 of the same type are still on the board.
        player.MoveTo(play.Tiles[4]);
        player.Press(FocusAction.Press, settle: 0.8);
        // Read after the take and just before the key, so only the booster can account for the
        // change. It must be above zero: with no undo left, the undo key opens a popup instead, as
        // the popup test further down relies on.
        int before = Config.GetCount_ItemHelp(booster);
        Assert.True(before > 0);

        player.Press(key, settle: 1.5);

        Assert.Equal(before - 1, Config.GetCount_ItemHelp(booster));
    }

    [Fact]
    public void Esc_pauses_and_the_pause_popup_is_left_by_keys()
    {
        using var play = new PlayScreenBoard(6);
        var player = new FocusPlayer(play.Host, pad: false);
        player.Press(FocusAction.Pause, settle: 1.5);
        var pause = PausePopup2.instance!;
        Assert.True(pause.IsOpen);
        Assert.Equal(GAME_STATE.PAUSE, GameState.Value);

        // The ring is already on the popup's middle button, without a further key.
        Assert.True(pause.btnContinue!.GameObject == player.Focus.Button, $"the focus is on {player.Focus.Describe()}, visible {player.Focus.Visible}, device {play.Runtime.Input.LastDevice}, lock {pause.lockGroup.ActiveSelf}");
        Assert.True(player.Focus.Ring.GameObject.ActiveInHierarchy);
        // The board under the popup is out of reach: the keys move over the popup's buttons.
        player.Press(FocusAction.Down);
        // Both sides are checked, since a null tile alone would also fit a focus that had gone
        // nowhere.
        Assert.Null(player.Focus.Tile);
        Assert.NotNull(player.Focus.Button);
        Assert.True(player.TabTo(pause.btnClose!.GameObject));
        player.Press(FocusAction.Press, settle: 1.5);

        Assert.False(pause.IsOpen);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
    }

    [Fact]
    public void A_controller_plugged_in_mid_level_plays_on_and_unplugging_it_pauses()
    {
        using var play = new PlayScreenBoard(6);
        play.SetItems(Triples);
        var keys = new FocusPlayer(play.Host, pad: false);
        // Tiles 18, 19 and 20 form the type 1 triple. This test takes one by key, one by
        // controller and one after the controller is plugged in again, so the bar carries its
        // contents across each change of device.
        Assert.True(keys.MoveTo(play.Tiles[18]));
        keys.Press(FocusAction.Press, settle: 0.8);
        Assert.Equal(0, play.Runtime.Input.PadCount);

        // Building a player with pad set to true connects a controller, which is why the count
        // goes from 0 to 1 here without a separate call.
        var pad = new FocusPlayer(play.Host, pad: true);
        Assert.Equal(1, play.Runtime.Input.PadCount);
        Assert.True(pad.MoveTo(play.Tiles[19]));
        pad.Press(FocusAction.Press, settle: 0.8);
        Assert.Equal(2, play.Board.listItemSlots.Count);
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);

        // Unplugging alone must open the pause popup: no pause key is pressed before it is
        // checked.
        play.Runtime.Input.SetPadConnected(0, false);
        play.Host.Step(1.5);
        Assert.Equal(0, play.Runtime.Input.PadCount);
        Assert.True(PausePopup2.instance!.IsOpen);

        // Plugged in again, it closes the pause with B and plays on.
        play.Runtime.Input.SetPadConnected(0, true);
        pad.Press(FocusAction.Back, settle: 1.5);
        Assert.False(PausePopup2.instance!.IsOpen);
        Assert.True(pad.MoveTo(play.Tiles[20]));
        pad.Press(FocusAction.Press, settle: 0.8);
        // The third type 1 tile completes the triple, so the bar goes from two tiles to none
        // instead of to three.
        Assert.Empty(play.Board.listItemSlots);
    }

    [Fact]
    public void The_play_screen_buttons_show_the_keys_or_the_controller_buttons_that_press_them()
    {
        using var play = new PlayScreenBoard(6);
        var prompts = play.Runtime.Find(InputPrompts.NAME)!.GetComponent<InputPrompts>()!;
        play.Host.Frame();
        // No prompt objects exist until a device has been used.
        Assert.Empty(prompts.Prompts);

        // Joins the labels of the prompts now active, in list order, so the expected strings check
        // both the wording and the order and leave out prompts that exist but are hidden.
        string Shown() => string.Join(" ", prompts.Prompts.Where(p => p.Root.ActiveInHierarchy).Select(p => p.Label.Value));
        new FocusPlayer(play.Host, pad: false).Press(FocusAction.Right);
        play.Host.Frame();
        Assert.Equal("U H R Esc", Shown());
        Assert.All(prompts.Prompts, p => Assert.Same(play.Gpm.GameObject.Scene, p.Root.Scene)); // they go with the play screen

        new FocusPlayer(play.Host, pad: true).Press(FocusAction.Right);
        play.Host.Frame();
        Assert.Equal("LB X Y Start", Shown());
        Assert.True(InputFocus.Of(play.Runtime)!.Ring.Transform.Find("PadA")!.GameObject.ActiveInHierarchy);

        play.Runtime.Input.Feed(new PointerSample(0, PointerPhase.Move, new System.Numerics.Vector2(5, 5)));
        play.Host.Frames(2);
        Assert.Equal("", Shown());
    }

    [Theory]
    // what opens the popup from the board, closed with Esc (else with its close button, reached by Tab)
    [InlineData("shop", true)]
    [InlineData("shop", false)]
    [InlineData("piggy", true)]
    [InlineData("piggy", false)]
    [InlineData("undo", true)]
    [InlineData("undo", false)]
    public void The_popups_over_play_are_reached_and_left_by_keys(string opener, bool esc)
    {
        // With no undo left, the undo key opens a popup instead of taking back a move. Only the
        // undo rows need this, and it is set before the play screen is made.
        SetCount_ItemHelp(ITEMHELP_TYPE.UNDO, 0);
        using var play = new PlayScreenBoard(6);
        var keys = new FocusPlayer(play.Host, pad: false);
        // Finds the popup that is open now. The static instances are read again on each call,
        // because the same function is used before and after closing; null, destroyed and inactive
        // ones are passed over, so null means that none is open.
        Func<GameObject?> open = () => new Component?[] { ShopPopup2.instance, PiggyBankPopup.instance, BuyItemPopup.instance }
            .FirstOrDefault(p => p is { IsDestroyed: false } && p.GameObject.ActiveSelf)?.GameObject;
        switch (opener)
        {
            case "shop": Assert.True(keys.TabTo(play.Gpm.btnShop!.GameObject)); keys.Press(FocusAction.Press, settle: 2); break;
            case "piggy": Assert.True(keys.TabTo(play.Gpm.btnPiggyBank!.GameObject)); keys.Press(FocusAction.Press, settle: 2); break;
            // The undo rows have no button to tab to: the booster key itself opens the popup.
            default: keys.Press(FocusAction.Undo, settle: 2); break;
        }
        var popup = open();
        Assert.True(popup != null, $"{opener} opened nothing");

        if (esc) keys.Press(FocusAction.Back, settle: 2);
        else
        {
            // The search covers just the opened popup's own children, so a close button belonging
            // to another popup cannot be picked.
            var close = FocusPlayer.FindActive(popup.Transform, "BtnClose");
            Assert.True(keys.TabTo(close!), $"Tab never reached the close button; focus on {keys.Focus.Describe()}");
            keys.Press(FocusAction.Press, settle: 2);
        }
        Assert.Null(open());
        Assert.Equal(GAME_STATE.PLAYING, GameState.Value);
        // Back on the board: the arrows take up the tiles again.
        keys.Press(FocusAction.Up);
        keys.Press(FocusAction.Up);
        Assert.NotNull(keys.Focus.Tile);
    }
}
