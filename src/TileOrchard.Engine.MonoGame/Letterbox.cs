using Microsoft.Xna.Framework;

namespace TileOrchard.Engine.MonoGame;

/// <summary>
/// The game viewport inside the window. The game's screens fit any portrait shape from a tall phone
/// (9:19.5) to a tablet (3:4), so a window of such a shape is filled whole; a window wider or taller
/// than that range gets the largest rectangle of the nearest allowed shape, centred, with bars around it.
/// </summary>
public static class Letterbox
{
    /// <summary>The tallest shape filled whole (width / height).</summary>
    public const double TallestAspect = 9.0 / 19.5;
    /// <summary>The widest shape filled whole (width / height).</summary>
    public const double WidestAspect = 3.0 / 4.0;

    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        double aspect = windowWidth / (double)windowHeight;
        int w = windowWidth, h = windowHeight;
        if (aspect > WidestAspect) w = (int)Math.Round(windowHeight * WidestAspect);
        else if (aspect < TallestAspect) h = (int)Math.Round(windowWidth / TallestAspect);
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A back-buffer point (origin top-left, y down) in viewport pixels (origin bottom-left, y up). Points in the
    /// bars come out below 0 or at or beyond the viewport's size; <see cref="Contains"/> tells them apart.
    /// </summary>
    public static System.Numerics.Vector2 ToViewport(Rectangle viewport, float backBufferX, float backBufferY) =>
        new(backBufferX - viewport.X, viewport.Y + viewport.Height - backBufferY);

    /// <summary>Whether a point in viewport pixels lies on the game rather than in a bar.</summary>
    public static bool Contains(Rectangle viewport, System.Numerics.Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < viewport.Width && p.Y < viewport.Height;
}
