namespace TileOrchard.Engine;

/// <summary>Reads the length of a PCM WAV from its header, without decoding.</summary>
public static class WavInfo
{
    public static float LengthSeconds(byte[] data) => LengthSeconds(data, data.Length);

    /// <summary>The same from the file's first bytes (as far as the data chunk's header) and its whole length.</summary>
    public static float LengthSeconds(ReadOnlySpan<byte> data, long fileLength)
    {
        if (data.Length < 44 || data[0] != 'R' || data[1] != 'I' || data[8] != 'W') return 0f;
        int pos = 12, byteRate = 0, dataLen = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int len = BitConverter.ToInt32(data.Slice(pos + 4, 4));
            if (id.SequenceEqual("fmt "u8) && pos + 16 <= data.Length) byteRate = BitConverter.ToInt32(data.Slice(pos + 16, 4));
            if (id.SequenceEqual("data"u8)) { dataLen = (int)Math.Min(len, fileLength - pos - 8); break; }
            if (len < 0) break;
            pos += 8 + len + (len & 1);
        }
        return byteRate > 0 ? dataLen / (float)byteRate : 0f;
    }
}
