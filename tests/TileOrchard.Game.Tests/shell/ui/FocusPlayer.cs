using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Offers;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.Input;
using TileOrchard.Game.Shell.Popups;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Tests;

/// <summary>
/// A player with no mouse: everything it does goes in as key presses (or controller buttons) through the input
/// system, one press per frame as a hand would. It may look at the screen (the board, where the focus is) to
/// decide which way to go.
/// </summary>
internal sealed class FocusPlayer
{
    private readonly HeadlessHost _host;
    public readonly bool Pad;

    public FocusPlayer(HeadlessHost host, bool pad)
    {
        _host = host;
        Pad = pad;
        if (pad) host.Runtime.Input.SetPadConnected(0, true);
    }

    public InputFocus Focus => InputFocus.Of(_host.Runtime)!;

    /// <summary>One press of <paramref name="action"/>, with the keyboard's or the controller's button for it.</summary>
    public void Press(FocusAction action, double settle = 0)
    {
        var input = _host.Runtime.Input;
        if (Pad)
        {
            switch (action)
            {
                // Left and right from the stick, up and down from the d-pad: both paths are the player's.
                case FocusAction.Left: input.FeedStick(new Vector2(-0.9f, 0.1f)); break;
                case FocusAction.Right: input.FeedStick(new Vector2(0.9f, -0.1f)); break;
                default: input.FeedPad(PadFor(action)); break;
            }
        }
        else input.FeedKey(KeyFor(action));
        _host.Frame();
        if (Pad) input.FeedStick(Vector2.Zero);
        if (settle > 0) _host.Step(settle);
    }

    private static Key KeyFor(FocusAction a) => a switch
    {
        FocusAction.Left => Key.Left, FocusAction.Right => Key.D, FocusAction.Up => Key.W, FocusAction.Down => Key.Down,
        FocusAction.Next => Key.Tab, FocusAction.Press => Key.Enter, FocusAction.Pause => Key.Escape, FocusAction.Back => Key.Escape,
        FocusAction.Undo => Key.U, FocusAction.Hint => Key.H, FocusAction.Shuffle => Key.R,
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };

    private static PadButton PadFor(FocusAction a) => a switch
    {
        FocusAction.Up => PadButton.DPadUp, FocusAction.Down => PadButton.DPadDown,
        FocusAction.Left => PadButton.DPadLeft, FocusAction.Right => PadButton.DPadRight,
        FocusAction.Next => PadButton.RightShoulder, FocusAction.Press => PadButton.A, FocusAction.Back => PadButton.B,
        FocusAction.Pause => PadButton.Start, FocusAction.Undo => PadButton.LeftShoulder, FocusAction.Hint => PadButton.X,
        FocusAction.Shuffle => PadButton.Y,
        _ => throw new ArgumentOutOfRangeException(nameof(a)),
    };

    private Vector2 ScreenOf(ItemTile tile)
    {
        var s = _host.Runtime.MainCamera!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Steps the focus over to <paramref name="target"/> with direction presses; true once it is there.</summary>
    public bool MoveTo(ItemTile target, int maxPresses = 40)
    {
        if (!Focus.Visible || Focus.Tile == null) Press(FocusAction.Down);
        for (int i = 0; i < maxPresses && Focus.Tile != target; i++)
        {
            if (Focus.Tile is not { } at) return false;
            var d = ScreenOf(target) - ScreenOf(at);
            var before = at;
            bool horizontal = MathF.Abs(d.X) >= MathF.Abs(d.Y);
            Press(Toward(d, horizontal));
            // Nothing that way on the stronger axis: the other one.
            if (Focus.Tile == before) Press(Toward(d, !horizontal));
            if (Focus.Tile == before) return false;
        }
        return Focus.Tile == target;
    }

    private static FocusAction Toward(Vector2 d, bool horizontal) =>
        horizontal ? (d.X > 0 ? FocusAction.Right : FocusAction.Left) : (d.Y > 0 ? FocusAction.Up : FocusAction.Down);

    /// <summary>Tab (the controller's RB) until the focus is on <paramref name="button"/>; true once it is.</summary>
    public bool TabTo(GameObject button, int maxPresses = 30)
    {
        for (int i = 0; i < maxPresses; i++)
        {
            if (Focus.Visible && Focus.Button == button) return true;
            Press(FocusAction.Next);
        }
        return Focus.Visible && Focus.Button == button;
    }

    /// <summary>The first object named <paramref name="name"/> that is on, at or under <paramref name="t"/>.</summary>
    public static GameObject? FindActive(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) return t.GameObject;
        foreach (var c in t.Children)
            if (FindActive(c, name) is { } found) return found;
        return null;
    }
}
