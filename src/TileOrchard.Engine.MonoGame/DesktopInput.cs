using Microsoft.Xna.Framework;

namespace TileOrchard.Engine.MonoGame;

public enum DesktopInputKind : byte { MouseMove, MouseDown, MouseUp, KeyDown }

/// <summary>One press, release or move as the window system reported it: window pixels (y down), the key for a key event.</summary>
public readonly record struct DesktopInputEvent(DesktopInputKind Kind, float X, float Y, Key Key = default);
