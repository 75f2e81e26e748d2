using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>The controller buttons the game listens to, named as on a standard (Xbox-layout) controller.</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>What the player used last: the prompts and the focus ring follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

/// <summary>
/// Controllers: the host (or a test) feeds button presses, the left stick's position and controllers coming and
/// going; the game reads presses per frame like keys. The stick is turned into d-pad presses here, one press
/// each time it is pushed past <see cref="StickPress"/> along its stronger axis, and none again until it has come
/// back under <see cref="StickRelease"/>; held over, it steps again after <see cref="StickRepeatDelay"/> and then
/// every <see cref="StickRepeatEvery"/> seconds (real time), as a held key does.
/// </summary>
public sealed partial class InputSystem
{
    public const float StickPress = 0.6f, StickRelease = 0.35f;
    public const double StickRepeatDelay = 0.45, StickRepeatEvery = 0.15;

    private readonly FramePresses<PadButton> _pad = new();
    private readonly bool[] _padSlots = new bool[4];
    private PadButton? _stickHeld;
    private double _stickNextStep;

    /// <summary>The device of the last press or pointer sample.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Controllers connected now.</summary>
    public int PadCount { get; private set; }

    /// <summary>A controller came or went: its slot and whether it is connected now (raised on the feeding thread).</summary>
    public event Action<int, bool>? PadConnectionChanged;

    /// <summary>A controller button went down since the last frame.</summary>
    public void FeedPad(PadButton button)
    {
        _pad.Feed(button, _rt.Time.FrameCount);
        LastDevice = InputDevice.Pad;
    }

    public bool GetPadDown(PadButton button) => _pad.Take(_rt.Time.FrameCount, Enabled).Contains(button);

    /// <summary>Controller buttons pressed for this frame, in order (the stick's steps among them as d-pad presses).</summary>
    public IReadOnlyList<PadButton> PadButtonsDown => _pad.Take(_rt.Time.FrameCount, Enabled);

    /// <summary>The left stick where it is now (x right, y up, each from -1 to 1).</summary>
    public void FeedStick(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        double now = _rt.Time.RealtimeAsDouble;
        if (_stickHeld is { } held)
        {
            if (MathF.Max(ax, ay) < StickRelease) _stickHeld = null;
            else if (now >= _stickNextStep)
            {
                _stickNextStep = now + StickRepeatEvery;
                FeedPad(held);
            }
            return;
        }
        if (MathF.Max(ax, ay) < StickPress) return;
        var step = ax >= ay ? (stick.X > 0 ? PadButton.DPadRight : PadButton.DPadLeft)
                            : (stick.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown);
        _stickHeld = step;
        _stickNextStep = now + StickRepeatDelay;
        FeedPad(step);
    }

    /// <summary>The host saw the controller in <paramref name="slot"/> (0 to 3) connected or not; a change is announced.</summary>
    public void SetPadConnected(int slot, bool connected)
    {
        if ((uint)slot >= (uint)_padSlots.Length || _padSlots[slot] == connected) return;
        _padSlots[slot] = connected;
        PadCount += connected ? 1 : -1;
        if (!connected && PadCount == 0) _stickHeld = null;
        if (!connected && LastDevice == InputDevice.Pad && PadCount == 0) LastDevice = InputDevice.Keyboard;
        PadConnectionChanged?.Invoke(slot, connected);
    }

    public bool IsPadConnected(int slot) => (uint)slot < (uint)_padSlots.Length && _padSlots[slot];
}
