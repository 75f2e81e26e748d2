/*
 * Picks the size out of a PNG's first 24 bytes without decoding pixels; shorter input gives (0,
 * 0).
 */
namespace TileOrchard.Engine;

/// <summary>Reads width and height from a PNG header.</summary>
public static class PngInfo
{
    public static (int Width, int Height) Size(byte[] png)
    {
        if (png.Length < 24 || png[0] != 0x89 || png[1] != (byte)'P') return (0, 0);
        // Big-endian: bytes 0, 0, 4, 56 give 1080.
        int w = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
        int h = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
        return (w, h);
    }
}
