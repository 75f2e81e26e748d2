/*
 * Reads the committed atlases, sounds and fonts from disk and asserts on their bytes and numbers.
 * A static initialiser finds the assets folder first, and the tests build their paths from it. The
 * atlas tests parse an index through ReadAtlas and hold it against the PNG headers of its pages;
 * effect clips go through the small WAV reader, and music is decoded whole by OggStream. The font
 * tests check file signatures and compare the cmap of cjk.ttf with the characters found in the
 * source tree.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace TileOrchard.Engine.Tests.Assets;

/// <summary>
/// The atlases, fonts and sounds are built by hand (tools/assets) and committed; these
/// checks catch a half-finished rebuild or a hand edit before the game trips over it.
/// </summary>
public class CommittedAssetsTests
{
    /// <summary>
    /// Static fields initialise in textual order, so this has to stay above RepoRoot, which is
    /// computed from it.
    /// </summary>
    internal static readonly string AssetsDir = FindAssets();
    private static readonly string RepoRoot = Path.GetDirectoryName(AssetsDir)!;

    /// <summary>
    /// Climbs from each start to the drive root and takes the first match, so the build output wins
    /// over the working directory. It runs in a static initialiser: if it throws, every test of the
    /// class fails with a TypeInitializationException.
    /// </summary>
    private static string FindAssets()
    {
        // The working directory is the fallback for builds whose output sits outside the checkout.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // The marker file ASSETS decides, so an unrelated folder that happens to be called
            // assets is passed over and the climb goes on.
            if (File.Exists(Path.Combine(candidate, "ASSETS"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/ASSETS above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Yields "1" to "20" plus three further names.
    /// </summary>
    private static readonly string[] FruitNames =
        Enumerable.Range(1, 20).Select(i => i.ToString()).Concat(["999", "tile_face", "tile_shade"]).ToArray();

    /// <summary>
    /// Names that must exist, compared with case; the atlas may hold more without failing.
    /// </summary>
    private static readonly string[] UiNames =
    [
        "gold", "cash", "coin", "star_lit", "star_dark", "lock", "piggy_bank", "gift", "chest_closed", "chest_open",
        "balloon", "HandGuide", "HandGuide2",
        "icon_undo", "icon_suggest", "icon_shuffle", "icon_pause", "icon_settings", "icon_sound_on", "icon_sound_off",
        "icon_music_on", "icon_music_off", "icon_home", "icon_restart", "icon_close", "icon_play", "icon_shop",
        "icon_spin", "icon_remove_ads",
        "level_cell_open", "level_cell_current", "level_cell_locked", "level_cell_done",
        "progress_frame", "progress_fill", "slot_bar", "slot_place", "booster_button", "count_badge",
        "light_rays", "spin_wheel", "spin_pointer", "background_play", "logo",
        "panel", "panel_green", "panel_orange", "panel_blue", "panel_red", "panel_grey",
        "button_green", "button_orange", "button_blue", "button_red", "button_grey",
        "ribbon_green", "ribbon_orange", "ribbon_blue", "ribbon_red", "ribbon_grey",
    ];

    // Stretched by the UI, so a lost border would smear their rounded corners.
    private static readonly string[] NineSliced =
    [
        "panel", "panel_blue", "button_green", "button_grey", "ribbon_orange", "slot_bar", "progress_frame", "progress_fill",
    ];

    public static TheoryData<string, string[]> Atlases => new()
    {
        { "fruit", FruitNames },
        { "ui", UiNames },
    };

    /// <summary>
    /// Border holds four insets: entries 0 and 2 are measured against the width, 1 and 3 against
    /// the height. Page indexes the list PagesOf returns.
    /// </summary>
    private sealed record Rect(string Name, int X, int Y, int W, int H, double PivotX, double PivotY, int[] Border, int Page);

    private static (JsonElement Root, List<Rect> Rects) ReadAtlas(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetsDir, "atlas", name + ".json")));
        // Clone detaches the element from the document, which is disposed on return; without it
        // the caller's reads of root would throw.
        var root = doc.RootElement.Clone();
        // Only "page" is optional and defaults to 0, the single-page case. A sprite lacking any
        // other property throws here, which fails the test.
        var rects = root.GetProperty("sprites").EnumerateObject().Select(p => new Rect(
            p.Name,
            p.Value.GetProperty("x").GetInt32(), p.Value.GetProperty("y").GetInt32(),
            p.Value.GetProperty("w").GetInt32(), p.Value.GetProperty("h").GetInt32(),
            p.Value.GetProperty("pivotX").GetDouble(), p.Value.GetProperty("pivotY").GetDouble(),
            p.Value.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray(),
            p.Value.TryGetProperty("page", out var page) ? page.GetInt32() : 0)).ToList();
        return (root, rects);
    }

    // The pages an index names: its "pages" list, or the one top-level page.
    private static List<(string File, int W, int H)> PagesOf(JsonElement root)
    {
        (string, int, int) Page(JsonElement e) => (e.GetProperty("page").GetString()!, e.GetProperty("width").GetInt32(), e.GetProperty("height").GetInt32());
        return root.TryGetProperty("pages", out var list) ? list.EnumerateArray().Select(Page).ToList() : [Page(root)];
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Atlas_index_matches_its_page_and_holds_every_required_sprite(string atlas, string[] required)
    {
        var (root, rects) = ReadAtlas(atlas);
        var pages = PagesOf(root);
        // The top-level page must repeat the first entry of "pages". For an index without that
        // list the two are the same values and this holds by itself.
        Assert.Equal((root.GetProperty("page").GetString(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32()), pages[0]);
        Assert.Equal(100, root.GetProperty("pixelsPerUnit").GetInt32());
        Assert.Empty(required.Except(rects.Select(r => r.Name)));
        // Checked before the sprites are grouped by page: one with a page out of range would land
        // in no group and slip past the bounds check below.
        Assert.All(rects, r => Assert.InRange(r.Page, 0, pages.Count - 1));

        for (int n = 0; n < pages.Count; n++)
        {
            var (file, w, h) = pages[n];
            var (pngW, pngH, colourType) = ReadPngHeader(Path.Combine(AssetsDir, "atlas", file));
            // Max below throws on an empty list, so a page that no sprite uses fails as well.
            var onPage = rects.Where(r => r.Page == n).ToList();
            Assert.Equal((w, h), (pngW, pngH));
            Assert.Equal(6, colourType); // RGBA
            // Only the width has to be a power of two; the height follows from the lowest sprite.
            Assert.True(w <= 4096 && h <= 4096 && int.IsPow2(w), $"{file} is {w}x{h}");
            // The page ends under its lowest sprite's padding: blank rows below would only cost texture memory.
            Assert.Equal(onPage.Max(r => r.Y + r.H) + 2, h);
            foreach (var r in onPage)
                Assert.True(r.W > 0 && r.H > 0 && r.X >= 0 && r.Y >= 0 && r.X + r.W <= w && r.Y + r.H <= h, $"{r.Name} lies outside {file}");
        }
        foreach (var r in rects)
        {
            Assert.True(r.PivotX is >= 0 and <= 1 && r.PivotY is >= 0 and <= 1, $"{r.Name} pivot");
            Assert.Equal(4, r.Border.Length);
            // Opposite insets may meet but not cross: a sprite 10 wide passes with 5 and 5, and
            // fails with 6 and 5.
            Assert.True(r.Border.All(b => b >= 0) && r.Border[0] + r.Border[2] <= r.W && r.Border[1] + r.Border[3] <= r.H, $"{r.Name} border");
        }
        // Two sprites sharing pixels would show pieces of each other, padding included.
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
        {
            Rect a = rects[i], b = rects[j];
            // A gap of 2 pixels along one axis is enough. With a at x 0 and 10 wide, b is clear
            // from x 12 on, whatever their rows; at x 11 they must be apart vertically or lie on
            // different pages.
            bool apart = a.Page != b.Page || a.X + a.W + 2 <= b.X || b.X + b.W + 2 <= a.X || a.Y + a.H + 2 <= b.Y || b.Y + b.H + 2 <= a.Y;
            Assert.True(apart, $"{a.Name} and {b.Name} overlap or touch");
        }
    }

    [Fact]
    public void Stretchable_ui_sprites_keep_their_nine_slice_borders()
    {
        // ToDictionary throws on a repeated key, so a sprite name listed twice in the index fails
        // here.
        var rects = ReadAtlas("ui").Rects.ToDictionary(r => r.Name);
        // Stricter than the index test, which accepts zero insets: here all four sides must be
        // above zero.
        foreach (var name in NineSliced)
            Assert.True(rects[name].Border.All(b => b > 0), $"{name} has border [{string.Join(", ", rects[name].Border)}]");
    }

    public static TheoryData<string> EffectClips => new()
    {
        "click1", "click2", "click3", "block_click", "blockMoveFinish", "blockCash", "blockClear", "voice",
        "free_block", "game_over", "gold", "horeo", "no_more_move", "phaogiay", "sfx_popup", "sfx_wind",
        "showBoard", "win", "showView", "hideView", "winstarPop", "notification", "reward", "spin",
    };

    [Theory]
    [MemberData(nameof(EffectClips))]
    public void Effect_clip_is_short_pcm_wav_with_sound_in_it(string clip)
    {
        // ReadWav itself asserts 16-bit mono PCM, so only rate, length and loudness are left to
        // check.
        var wav = ReadWav(Path.Combine(AssetsDir, "sounds", clip + ".wav"));
        Assert.Equal(44100, wav.Rate);
        Assert.InRange(wav.Seconds, 0.02, 4.0);
        Assert.True(wav.Peak > 16000, $"{clip} peaks at {wav.Peak}");
    }

    [Theory]
    [InlineData("music_1")]
    [InlineData("music_2")]
    [InlineData("music_menu")]
    public void Music_track_is_a_long_compressed_stereo_loop_that_joins_up(string track)
    {
        var path = Path.Combine(AssetsDir, "sounds", track + ".ogg");
        using var ogg = new OggStream(File.ReadAllBytes(path), loop: false);
        Assert.Equal((2, 44100), (ogg.Channels, ogg.SampleRate));
        Assert.True(ogg.LengthSeconds >= 90, $"{track} lasts {ogg.LengthSeconds:F1} s");
        Assert.True(new FileInfo(path).Length < 1_500_000, $"{track} is {new FileInfo(path).Length} bytes");

        // The 64 spare samples leave room for a stream that decodes to more than TotalFrames; n
        // would then exceed the expected count instead of being cut to fit.
        var pcm = new short[ogg.TotalFrames * 2 + 64];
        int n = ogg.Read(pcm);
        Assert.Equal(ogg.TotalFrames * 2, n);
        // Samples are interleaved left, right, so the previous sample of the same channel is two
        // back. step ends as the largest such jump in either channel and becomes the limit for the
        // loop point.
        int peak = 0, step = 0;
        for (int i = 0; i < n; i++)
        {
            // Widened to int first, because Math.Abs on the short -32768 throws.
            peak = Math.Max(peak, Math.Abs((int)pcm[i]));
            if (i >= 2) step = Math.Max(step, Math.Abs(pcm[i] - pcm[i - 2]));
        }
        Assert.True(peak > 8000, $"{track} peaks at {peak}");
        // Seamless: from the last frame to the first is no bigger a jump than the music makes anywhere.
        for (int c = 0; c < 2; c++)
            Assert.True(Math.Abs(pcm[c] - pcm[n - 2 + c]) <= step, $"{track} jumps {pcm[n - 2 + c]} -> {pcm[c]} at the loop (largest step {step})");
    }

    [Theory]
    [InlineData("display.ttf")]
    [InlineData("cjk.ttf")]
    [InlineData("OFL-Fredoka.txt")]
    [InlineData("OFL-NotoSansSC.txt")]
    public void Font_files_are_present(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AssetsDir, "fonts", file));
        Assert.NotEmpty(bytes);
        // Fonts must open with the version number of TrueType outlines; the text files only have
        // to be non-empty.
        if (file.EndsWith(".ttf")) Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(bytes));
    }

    [Fact]
    public void Cjk_font_maps_every_cjk_character_in_the_source_tree()
    {
        var mapped = TrueTypeCmap.Read(File.ReadAllBytes(Path.Combine(AssetsDir, "fonts", "cjk.ttf")));
        // Keeps each missing character once, in code point order, for a stable message.
        var missing = new SortedSet<int>();
        var src = Path.Combine(RepoRoot, "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under src is left out, so generated code cannot demand glyphs.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            // Walks runes rather than chars, over the whole file, so characters in comments count
            // too.
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (IsCjk(rune.Value) && !mapped.Contains(rune.Value)) missing.Add(rune.Value);
        }
        // Fix by rerunning the builder (tools/README.md): it collects these characters itself.
        Assert.True(missing.Count == 0, "cjk.ttf lacks " + string.Concat(missing.Select(char.ConvertFromUtf32)));
        // Does not depend on the scan: it still tests the font if no source file held a CJK
        // character.
        Assert.Contains((int)'提', mapped); // a character of the start-up log lines
    }

    /// <summary>
    /// Covers CJK punctuation and kana, Extension A, the unified ideographs, the compatibility
    /// ideographs and the full- and half-width forms.
    /// </summary>
    private static bool IsCjk(int c) =>
        c is (>= 0x3000 and <= 0x30FF) or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF);

    // ---- tiny readers, just enough to check what the builder wrote

    private static (int W, int H, int ColourType) ReadPngHeader(string path)
    {
        // IHDR is the first chunk, so its fields sit at fixed offsets: type at 12, width 16,
        // height 20, bit depth 24, colour type 25. The pixels are not decoded.
        var b = File.ReadAllBytes(path);
        Assert.True(b.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), path + " is not a PNG");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(8, b[24]); // bit depth
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)), b[25]);
    }

    private sealed record Wav(int Rate, double Seconds, int Peak);

    /// <summary>
    /// Walks the RIFF chunks and returns at the first data chunk. The fmt chunk must come before
    /// it, or the format values are still zero and the assertion there fails.
    /// </summary>
    private static Wav ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        int pos = 12, rate = 0, channels = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            var id = Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            // Clipped to the end of the file, so a truncated data chunk reaches the length
            // assertion below with its clear message instead of failing in the slice.
            var body = b.AsSpan(pos + 8, Math.Min(size, b.Length - pos - 8));
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                Assert.Equal((1, 1, 16), (format, channels, bits));
                Assert.True(size > 0 && size == body.Length, path + " has a short or empty data chunk");
                int peak = 0;
                for (int i = 0; i + 1 < body.Length; i += 2)
                    peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(body[i..])));
                // Two bytes per mono sample: 88200 bytes at 44100 Hz give 1.0 second.
                return new Wav(rate, size / 2.0 / rate, peak);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException(path + " has no data chunk");
    }
}
