using Microsoft.Xna.Framework.Input;
using Vector2 = System.Numerics.Vector2;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// The controllers MonoGame sees (SDL game controllers on the desktop), polled once a frame: each of the four
/// slots is reported connected or disconnected when that changes, a button's press is fed once on its way down, and
/// the left stick of the controller pushed furthest is fed for the input system to turn into d-pad steps.
/// </summary>
internal sealed class DesktopGamepad
{
    private static readonly (Buttons From, PadButton To)[] ButtonMap =
    {
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.LeftShoulder, PadButton.LeftShoulder), (Buttons.RightShoulder, PadButton.RightShoulder),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back),
        (Buttons.DPadUp, PadButton.DPadUp), (Buttons.DPadDown, PadButton.DPadDown),
        (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
    };

    private const int Slots = 4;
    private readonly GamePadState[] _previous = new GamePadState[Slots];

    /// <summary>Reads every slot; presses and the stick reach the game only while <paramref name="active"/>.</summary>
    public void Poll(InputSystem input, bool active)
    {
        var stick = Vector2.Zero;
        for (int i = 0; i < Slots; i++)
        {
            var state = GamePad.GetState(i);
            // Only what changes is told, so a controller the automation plugged in stays until a real one comes or goes.
            if (state.IsConnected != _previous[i].IsConnected) input.SetPadConnected(i, state.IsConnected);
            if (state.IsConnected && active)
            {
                foreach (var (from, to) in ButtonMap)
                    if (state.IsButtonDown(from) && !_previous[i].IsButtonDown(from)) input.FeedPad(to);
                var left = new Vector2(state.ThumbSticks.Left.X, state.ThumbSticks.Left.Y);
                if (left.LengthSquared() > stick.LengthSquared()) stick = left;
            }
            _previous[i] = state;
        }
        if (input.PadCount > 0) input.FeedStick(stick);
    }
}
