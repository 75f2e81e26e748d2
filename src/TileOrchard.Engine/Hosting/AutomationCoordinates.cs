/*
 * Scales reference-canvas points to screen pixels, flipping y.
 */
using System.Numerics;

namespace TileOrchard.Engine;

public static class AutomationCoordinates
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>
    /// On a 540 x 960 screen, (270, 480) becomes (135, 960 - 240 = 720).
    /// </summary>
    public static Vector2 ReferenceToScreen(double x, double y, int screenWidth, int screenHeight) =>
        new((float)(x * screenWidth / ReferenceWidth), (float)(screenHeight - y * screenHeight / ReferenceHeight));
}
