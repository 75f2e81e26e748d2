/*
 * Decodes a short fixture file and checks the stream's format, length, samples, looping and
 * refusal of bad data. ReadAll drains a stream in chunks of a chosen size, so the tests can
 * compare whole tracks and laps sample by sample. Samples are interleaved shorts, left then right,
 * so array lengths are twice the frame counts.
 */
namespace TileOrchard.Engine.Tests.Audio;

/// <summary>The streaming decoder on a half-second stereo tone (440 Hz left, 660 Hz right).</summary>
public class OggStreamTests
{
    private static readonly byte[] Tone = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));

    /// <summary>
    /// Limit and chunk count samples, not frames. A looping stream never returns 0, so it needs a
    /// finite limit; int.MaxValue only suits one that ends.
    /// </summary>
    private static short[] ReadAll(OggStream s, int chunk, int limit)
    {
        var all = new List<short>();
        var buf = new short[chunk];
        while (all.Count < limit)
        {
            // The last request is trimmed to what is still wanted, so the result never exceeds the
            // limit.
            int got = s.Read(buf.AsSpan(0, Math.Min(chunk, limit - all.Count)));
            all.AddRange(buf.AsSpan(0, got).ToArray());
            if (got == 0) break;
        }
        return all.ToArray();
    }

    [Fact]
    public void Headers_give_the_format_and_length_without_decoding()
    {
        using var s = new OggStream(Tone, loop: false);
        Assert.Equal(2, s.Channels);
        Assert.Equal(44100, s.SampleRate);
        Assert.Equal(22050, s.TotalFrames);
        Assert.Equal(0.5f, OggStream.ReadLengthSeconds(Tone), 3);
        Assert.True(OggStream.TryReadHeader(Tone, out int channels, out int rate, out double seconds));
        Assert.Equal((2, 44100, 0.5), (channels, rate, Math.Round(seconds, 3)));
        // Twenty bytes cut the header short, which must give false rather than an exception.
        Assert.False(OggStream.TryReadHeader(Tone.AsSpan(0, 20).ToArray(), out _, out _, out _));
        // From the file's two ends alone, as a clip's loader reads it.
        Assert.True(OggStream.TryReadHeader(Tone.AsSpan(0, 100), Tone.AsSpan(Tone.Length / 2), out channels, out rate, out seconds));
        Assert.Equal((2, 44100, 0.5), (channels, rate, Math.Round(seconds, 3)));
        Assert.Equal(0f, OggStream.ReadLengthSeconds("OggS but nothing after"u8.ToArray()));
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(4095)] // odd: the decoder keeps to whole frames
    [InlineData(8192)]
    public void Chunks_add_up_to_the_whole_track_with_each_channel_its_own_tone(int chunk)
    {
        using var s = new OggStream(Tone, loop: false);
        var pcm = ReadAll(s, chunk, int.MaxValue);
        Assert.True(s.Ended);
        // 22050 frames of two channels make 44100 samples.
        Assert.Equal(44100, pcm.Length);
        Assert.Equal(0, s.Read(new short[64]));
        // Zero crossings over the middle 0.4 s: about 2 per cycle.
        int Crossings(int channel)
        {
            int n = 0;
            // Frames 2205 to 19845 are 0.05 s to 0.45 s at 44100 Hz, which leaves out the track's
            // edges. Stepping by 2 stays on one channel.
            for (int i = 2205 * 2 + channel; i + 2 < 19845 * 2; i += 2) if ((pcm[i] < 0) != (pcm[i + 2] < 0)) n++;
            return n;
        }
        // 440 Hz over 0.4 s is 176 cycles, so 352 crossings give or take 4; the right channel
        // expects 528. Swapped channels would fail both checks.
        Assert.InRange(Crossings(0), 2 * 440 * 0.4 - 4, 2 * 440 * 0.4 + 4);
        Assert.InRange(Crossings(1), 2 * 660 * 0.4 - 4, 2 * 660 * 0.4 + 4);
        // The cast to int matters: Math.Abs on a short throws for -32768.
        Assert.InRange(pcm.Max(v => Math.Abs((int)v)), 12000, 20000); // -6 dBFS
    }

    [Fact]
    public void A_looping_stream_starts_over_inside_one_read_and_repeats_itself_exactly()
    {
        using var once = new OggStream(Tone, loop: false);
        var lap = ReadAll(once, 4096, int.MaxValue);

        using var s = new OggStream(Tone, loop: true);
        // Chunks of 6002 samples do not divide the 44100-sample lap, so the wrap falls in the
        // middle of a read. Two and a half laps pass the end twice, hence Loops is 2.
        var pcm = ReadAll(s, 3001 * 2, lap.Length * 5 / 2);
        Assert.Equal(lap.Length * 5 / 2, pcm.Length); // never a short read
        Assert.Equal(2, s.Loops);
        Assert.False(s.Ended);
        Assert.Equal(lap, pcm.AsSpan(lap.Length, lap.Length).ToArray());
        Assert.Equal(lap.AsSpan(0, lap.Length / 2).ToArray(), pcm.AsSpan(2 * lap.Length).ToArray());
    }

    [Fact]
    public void What_is_not_vorbis_is_refused()
    {
        Assert.ThrowsAny<Exception>(() => new OggStream(new byte[200], loop: true));
        var device = new RecordingAudioDevice();
        Assert.Equal(0.5f, device.LoadClip("tone", Tone).Length, 3);
    }
}
