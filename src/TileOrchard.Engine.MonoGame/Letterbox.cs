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
}
