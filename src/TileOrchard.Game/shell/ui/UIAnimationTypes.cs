namespace TileOrchard.Game.Shell.Ui;

/// <summary>What an animation record is for. The values are stored in presets and compared, so they never move.</summary>
public enum AnimationType
{
    Undefined = 0,
    Show = 1,
    Hide = 2,
    Loop = 3,
    Punch = 4,
    State = 5,
}

/// <summary>The click animation of a <see cref="QKUIButton"/>: a punch or a state change from its preset,
/// or nothing here because an animator elsewhere moves the button (counts as lasting 0 s).</summary>
public enum ButtonAnimationType
{
    Punch = 0,
    State = 1,
    Animator = 2,
}

/// <summary>The screen edge a show animation comes in from, or a hide animation leaves through.</summary>
public enum UIMoveDirection
{
    Left,
    Right,
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
