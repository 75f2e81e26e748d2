namespace TileOrchard.Engine;

/// <summary>Reads the length of a PCM WAV from its header, without decoding.</summary>
public static class WavInfo
{
    public static float LengthSeconds(byte[] data)
    {
        if (data.Length < 44 || data[0] != 'R' || data[1] != 'I' || data[8] != 'W') return 0f;
        int pos = 12, byteRate = 0, dataLen = 0;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int len = BitConverter.ToInt32(data, pos + 4);
            if (id == "fmt " && pos + 16 <= data.Length) byteRate = BitConverter.ToInt32(data, pos + 16);
            if (id == "data") { dataLen = Math.Min(len, data.Length - pos - 8); break; }
            if (len < 0) break;
            pos += 8 + len + (len & 1);
        }
        return byteRate > 0 ? dataLen / (float)byteRate : 0f;
    }
}
