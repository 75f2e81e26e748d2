/*
 * Feeds raw mouse samples to the menu's level button and checks its scale, its tint and the cursor
 * shape. A sample shows its effect only after a frame has run, so each one is followed by a frame
 * before anything is checked. The tests wait 1.2 s after entering the menu so that the button is
 * in place before its centre is taken.
 */
using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests.Shell.Menu;

/// <summary>What a desktop player sees under the mouse: buttons lift while it rests on them and darken while held.</summary>
[Collection(StaticGameState.Name)]
public sealed class PointerStateTests : MenuTest
{
    private void MoveTo(Vector2 screen)
    {
        Rt.Input.Feed(new PointerSample(0, PointerPhase.Move, screen));
        Host.Frame();
    }

    [Fact]
    public void A_button_lifts_under_the_mouse_darkens_while_held_and_settles_when_the_mouse_leaves()
    {
        EnterMenu();
        RunUntil(1.2);
        var button = M.btnLevel;
        var face = button.GetComponent<Image>()!;
        // Taken before the mouse arrives, since the lift is measured against this scale and must
        // return to it.
        var rest = button.Transform.LocalScale;
        var over = SceneAutomation.Centre(button.GameObject);

        var cursor = (RecordingPointerCursor)Rt.PointerCursor;
        MoveTo(over);
        Assert.True(button.IsLifted);
        Assert.Equal(PointerShape.Hand, cursor.Shape);
        int changes = cursor.Changes;
        // A move this small stays on the button, so the shape is still the hand and the change
        // count must not grow.
        MoveTo(over + new Vector2(2, 1));
        Assert.Equal(changes, cursor.Changes); // told only when the shape changes
        Assert.Equal(rest.X * QKUIButton.HOVER_LIFT, button.Transform.LocalScale.X, 4);

        Rt.Input.Feed(new PointerSample(0, PointerPhase.Down, over));
        Host.Frame();
        Assert.True(button.IsShaded);
        Assert.Equal(QKUIButton.PressedTint, face.TintColor);

        // Dragged off before letting go: no click, the face and the size as they were.
        MoveTo(new Vector2(2, 2));
        // The release comes where the mouse now is, off the button, so it does not count as a
        // click on it.
        Rt.Input.Feed(new PointerSample(0, PointerPhase.Up, new Vector2(2, 2)));
        Host.Frame();
        Assert.False(button.IsLifted || button.IsShaded);
        Assert.Equal(Color.White, face.TintColor);
        // Compared exactly, unlike the lifted scale: leaving must put back the very size the
        // button had.
        Assert.Equal(rest, button.Transform.LocalScale);
        Assert.Equal(PointerShape.Arrow, cursor.Shape);
    }

    [Fact]
    public void A_button_that_takes_no_clicks_neither_lifts_nor_darkens()
    {
        EnterMenu();
        RunUntil(1.2);
        var button = M.btnLevel;
        // Switched off only after the button has come in, so it is on screen and under the mouse
        // but takes no clicks.
        button.Interactable = false;
        var over = SceneAutomation.Centre(button.GameObject);
        MoveTo(over);
        Rt.Input.Feed(new PointerSample(0, PointerPhase.Down, over));
        Host.Frame();
        Assert.False(button.IsLifted || button.IsShaded);
        Assert.Equal(PointerShape.Arrow, Rt.Input.PointerShape);
        // Lets go again, so the test does not end with the pointer held down.
        Rt.Input.Feed(new PointerSample(0, PointerPhase.Up, over));
        Host.Frame();
    }
}
