using System.Buffers.Binary;
using NVorbis;

namespace TileOrchard.Engine;

/// <summary>
/// Decodes an Ogg Vorbis track a chunk at a time into 16-bit interleaved PCM, so a long track
/// never sits in memory decoded: only its compressed bytes and one chunk's scratch. A looping
/// stream starts over at the end within the same read, so the loop point has no gap.
/// </summary>
public sealed class OggStream : IDisposable
{
    private readonly byte[] _data;
    private VorbisReader _reader;
    private float[] _scratch = Array.Empty<float>();

    public OggStream(byte[] data, bool loop)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _reader = Open(data);
        if (_reader.Channels is < 1 or > 2 || _reader.SampleRate <= 0)
        {
            _reader.Dispose();
            throw new InvalidDataException($"Ogg stream has {_reader.Channels} channels at {_reader.SampleRate} Hz");
        }
        Loop = loop;
    }

    private static VorbisReader Open(byte[] data) =>
        new(new MemoryStream(data, writable: false), closeOnDispose: true) { ClipSamples = true };

    public int Channels => _reader.Channels;
    public int SampleRate => _reader.SampleRate;
    public bool Loop { get; }
    /// <summary>Frames (one sample per channel) in the whole track.</summary>
    public long TotalFrames => _reader.TotalSamples;
    public double LengthSeconds => _reader.TotalSamples / (double)_reader.SampleRate;
    /// <summary>How many times a looping stream has started over.</summary>
    public int Loops { get; private set; }
    public bool Ended { get; private set; }

    /// <summary>
    /// Fills <paramref name="pcm"/> with whole frames and returns the samples written: all of it,
    /// except at the end of a track that does not loop.
    /// </summary>
    public int Read(Span<short> pcm)
    {
        int channels = Channels;
        int want = pcm.Length - pcm.Length % channels, filled = 0;
        bool emptyLap = false;
        while (filled < want && !Ended)
        {
            int count = want - filled;
            if (_scratch.Length < count) _scratch = new float[count];
            int got = _reader.ReadSamples(_scratch, 0, count);
            for (int i = 0; i < got; i++)
                pcm[filled + i] = (short)Math.Clamp((int)MathF.Round(_scratch[i] * 32767f), -32767, 32767);
            filled += got;
            if (got > 0) emptyLap = false;
            if (got < count || _reader.IsEndOfStream)
            {
                // A stream that gives nothing after starting over would spin forever; end it instead.
                if (!Loop || emptyLap) { Ended = true; break; }
                // Starting over with a fresh reader rather than a seek to 0: the decoder's seek lands a
                // few hundred frames into the track, which would clip the start of every lap.
                _reader.Dispose();
                _reader = Open(_data);
                Loops++;
                emptyLap = got == 0;
            }
        }
        return filled;
    }

    /// <summary>
    /// The format and length of an Ogg Vorbis file from its pages alone: channels and sample rate in the
    /// first page, the last page's sample position, without setting up a decoder. False when the bytes are not Vorbis.
    /// </summary>
    public static bool TryReadHeader(byte[] data, out int channels, out int sampleRate, out double seconds) =>
        TryReadHeader(data, data, out channels, out sampleRate, out seconds);

    /// <summary>
    /// The same from a file's first bytes (its first page) and its last ones (a page is at most 64 KiB, so the
    /// last 64 KiB and a little hold the last page's header); on a short file the two may be the whole file.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail, out int channels, out int sampleRate, out double seconds)
    {
        (channels, sampleRate, seconds) = (0, 0, 0);
        var b = head;
        // First page: 27-byte header, the segment table, then the identification packet "\x01vorbis".
        if (b.Length < 28 || !b.StartsWith("OggS"u8)) return false;
        int packet = 27 + b[26];
        if (b.Length < packet + 16 || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        channels = b[packet + 11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(packet + 12));
        if (channels is < 1 or > 2 || rate is 0 or > 384000) return false;
        sampleRate = (int)rate;
        b = tail;
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] != (byte)'O' || !b.Slice(i, 4).SequenceEqual("OggS"u8) || b[i + 4] != 0) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(i + 6));
            if (granule < 0) continue;
            seconds = granule / (double)rate;
            return true;
        }
        return false;
    }

    /// <summary>The length of an Ogg Vorbis file in seconds (see <see cref="TryReadHeader"/>); 0 when it is not Vorbis.</summary>
    public static float ReadLengthSeconds(byte[] data) =>
        TryReadHeader(data, out _, out _, out var seconds) ? (float)seconds : 0f;

    public void Dispose() => _reader.Dispose();
}
