/*
 * Checks the asset store against files written to a temporary folder: counted references, sync and
 * async loads, address mapping, custom loaders, and answers for missing or broken files. Most
 * tests write the files, open a host on the folder, take the store from the host's runtime, then
 * compare results with FileReads, GetRefCount, GetStatus and the log. Async tests depend on order:
 * WaitForReads lets the background reads end, and only the following host.Frame() hands the
 * results to the callbacks.
 */
namespace TileOrchard.Engine.Tests.Assets;

public class AssetStoreTests
{
    private const string Fruit = "Assets/Atlas/FruitAtlas.spriteatlas";

    /// <summary>
    /// The address table leads to the atlas index, and the index to its page, so one load of this
    /// atlas counts as two file reads. The caller disposes the folder.
    /// </summary>
    private static TempAssets WithFruitAtlas() =>
        new TempAssets().WriteAtlas("atlas/fruit.json")
            .Write("addresses.json", """{ "Assets/Atlas/FruitAtlas.spriteatlas": "atlas/fruit.json" }""");

    /// <summary>
    /// Follows the count from 0 to 2 and back. Both loads return one object, and the texture lives
    /// until the second release.
    /// </summary>
    [Fact]
    public void Same_address_is_read_once_and_unloaded_with_its_last_reference()
    {
        using var dir = WithFruitAtlas();
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var store = AssetStore.Of(host.Runtime);
        // A runtime has one store, so references taken through either result of Of are counted
        // together.
        Assert.Same(store, AssetStore.Of(host.Runtime));

        var first = store.Load<SpriteAtlas>(Fruit);
        var second = store.Load<SpriteAtlas>(Fruit);
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(2, store.FileReads); // index + page, once
        Assert.Equal(2, store.GetRefCount(Fruit));
        Assert.Equal(AssetStatus.Loaded, store.GetStatus(Fruit));

        // The count goes from 2 to 1 here, so the atlas and its single texture must stay.
        Assert.True(store.Release(Fruit));
        Assert.Equal(AssetStatus.Loaded, store.GetStatus(Fruit));
        Assert.Single(graphics.Alive);

        Assert.True(store.Release(Fruit));
        Assert.Equal(AssetStatus.None, store.GetStatus(Fruit));
        Assert.Empty(graphics.Alive);

        // Over-release is refused quietly; a new load reads the files again.
        Assert.False(store.Release(Fruit));
        Assert.Contains(host.LogLines, l => l.Contains("released but not held"));
        Assert.NotSame(first, store.Load<SpriteAtlas>(Fruit));
        // FileReads is a running total that unloading does not reset: 2 from the first load and 2
        // from this one.
        Assert.Equal(4, store.FileReads);
    }

    /// <summary>
    /// Covers two requests made while the read is pending and a third made once the atlas is
    /// loaded. In both cases the callback has to wait for a frame.
    /// </summary>
    [Fact]
    public void Async_load_answers_on_the_main_thread_at_a_later_frame()
    {
        using var dir = WithFruitAtlas();
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);
        var got = new List<(SpriteAtlas? Atlas, bool MainThread, int Frame)>();
        host.Frame();

        // The frame of the request; each callback records its own frame, which must be a later
        // one.
        int asked = host.Runtime.Time.FrameCount;
        store.LoadAsync<SpriteAtlas>(Fruit, a => got.Add((a, host.Runtime.Dispatcher.IsMainThread, host.Runtime.Time.FrameCount)));
        store.LoadAsync<SpriteAtlas>(Fruit, a => got.Add((a, host.Runtime.Dispatcher.IsMainThread, host.Runtime.Time.FrameCount)));
        Assert.Equal(AssetStatus.Loading, store.GetStatus(Fruit));
        Assert.Empty(got);

        Assert.True(store.WaitForReads(TimeSpan.FromSeconds(30)));
        // The reads have ended, yet nothing is delivered until a frame runs.
        Assert.Empty(got);
        host.Frame();

        Assert.Equal(2, got.Count);
        Assert.All(got, g => Assert.True(g.Atlas != null && g.MainThread && g.Frame > asked));
        Assert.Same(got[0].Atlas, got[1].Atlas);
        Assert.Equal(AssetStatus.Loaded, store.GetStatus(Fruit));
        // Two requests share one read of the index and page, but each takes its own reference, so
        // each needs its own release.
        Assert.Equal(2, store.GetRefCount(Fruit));
        Assert.Equal(2, store.FileReads);

        // Already loaded: still answered later, never inside the call.
        SpriteAtlas? third = null;
        store.LoadAsync<SpriteAtlas>(Fruit, a => third = a);
        Assert.Null(third);
        host.Frame();
        Assert.Same(got[0].Atlas, third);
        Assert.Equal(3, store.GetRefCount(Fruit));
    }

    /// <summary>
    /// The sync load does not wait for the pending read. It loads the atlas itself, and the earlier
    /// request is then answered with that same object.
    /// </summary>
    [Fact]
    public void Sync_load_overtakes_a_pending_async_one_and_both_get_the_same_asset()
    {
        using var dir = WithFruitAtlas();
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var store = AssetStore.Of(host.Runtime);
        SpriteAtlas? later = null;

        store.LoadAsync<SpriteAtlas>(Fruit, a => later = a);
        var now = store.Load<SpriteAtlas>(Fruit);
        Assert.NotNull(now);
        store.WaitForReads(TimeSpan.FromSeconds(30));
        host.Frame();

        Assert.Same(now, later);
        // One reference for the async request and one for the sync load, although only one atlas
        // exists.
        Assert.Equal(2, store.GetRefCount(Fruit));
        Assert.Equal(1, graphics.Created); // the worker's copy is dropped before it makes a texture
    }

    /// <summary>
    /// The first request is overtaken by a failing sync load and must hear null, even though its
    /// read had found "[1]". The second starts after that failure and must get "[2]" from its own
    /// read, not the stale result.
    /// </summary>
    [Fact]
    public void A_new_async_load_after_a_failed_overtake_is_answered_by_its_own_read()
    {
        using var dir = new TempAssets().Write("content/prizes.json", "[1]");
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);
        var answers = new List<(string Who, string? Text)>();

        store.LoadAsync<TextAsset>("content/prizes.json", t => answers.Add(("first", t?.Text)));
        // The first read has to end before the file is deleted, or it could miss the file and the
        // test would no longer cover a finished but unapplied read.
        store.WaitForReads(TimeSpan.FromSeconds(30));
        // The file goes away before the first read is applied: a sync load overtakes and fails.
        File.Delete(Path.Combine(dir.Root, "content/prizes.json"));
        Assert.Null(store.Load<TextAsset>("content/prizes.json"));
        dir.Write("content/prizes.json", "[2]");
        store.LoadAsync<TextAsset>("content/prizes.json", t => answers.Add(("second", t?.Text)));

        store.WaitForReads(TimeSpan.FromSeconds(30));
        host.Frame();
        Assert.Equal(new[] { ("first", (string?)null), ("second", (string?)"[2]") }, answers);
        // Only the second request got an asset, so only it holds a reference; the failed ones
        // leave none behind.
        Assert.Equal(1, store.GetRefCount("content/prizes.json"));
    }

    /// <summary>
    /// A pending request already holds its reference, so it can be released before the data
    /// arrives. The callback still runs, once a frame comes, so a caller waiting for it is not left
    /// hanging.
    /// </summary>
    [Fact]
    public void Released_before_arrival_the_callback_gets_null_and_nothing_stays_loaded()
    {
        using var dir = WithFruitAtlas();
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var store = AssetStore.Of(host.Runtime);
        bool called = false;
        SpriteAtlas? result = null;

        store.LoadAsync<SpriteAtlas>(Fruit, a => { called = true; result = a; });
        Assert.True(store.Release(Fruit));
        Assert.Equal(AssetStatus.None, store.GetStatus(Fruit));
        store.WaitForReads(TimeSpan.FromSeconds(30));
        host.Frame();

        Assert.True(called);
        Assert.Null(result);
        // The result is dropped before a texture is made, so there is nothing to free.
        Assert.Equal(0, graphics.Created);
        Assert.Equal(AssetStatus.None, store.GetStatus(Fruit));
    }

    /// <summary>
    /// A failure takes no reference and is not final: the same address loads once the file exists.
    /// </summary>
    [Fact]
    public void Missing_asset_is_null_with_a_log_line_and_is_tried_again_later()
    {
        using var dir = new TempAssets();
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);

        Assert.Null(store.Load<TextAsset>("content/prizes.json"));
        Assert.Equal(AssetStatus.Failed, store.GetStatus("content/prizes.json"));
        Assert.Contains(host.LogLines, l => l.Contains("content/prizes.json") && l.Contains("not found"));
        Assert.Equal(0, store.GetRefCount("content/prizes.json"));

        // The flag tells a callback that was given null from one that never ran, since viaCallback
        // is null in both cases.
        bool called = false;
        TextAsset? viaCallback = null;
        store.LoadAsync<TextAsset>("content/prizes.json", t => { called = true; viaCallback = t; });
        store.WaitForReads(TimeSpan.FromSeconds(30));
        host.Frame();
        Assert.True(called);
        Assert.Null(viaCallback);

        // The file starts with a byte order mark, which must not show up in Text.
        dir.Write("content/prizes.json", "\uFEFF[1, 2]");
        Assert.Equal("[1, 2]", store.Load<TextAsset>("content/prizes.json")!.Text);
        Assert.Equal(AssetStatus.Loaded, store.GetStatus("content/prizes.json"));
    }

    /// <summary>
    /// Each case must be refused both by Resolve and by Load, whatever type is asked for. The cases
    /// cover parent folders with either slash, absolute paths, a table entry and a rule.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("levels/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("table-escape")]          // an address table entry pointing outside
    [InlineData("QV_Level/Level../../secret")] // a rule's placeholder takes no path pieces
    public void Addresses_never_reach_outside_the_asset_folder(string address)
    {
        using var dir = new TempAssets().Write("addresses.json", """{ "table-escape": "../secret.txt" }""");
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);
        // If {n} accepted slashes, the last case would become "levels/Level../../secret.json" and
        // climb out of the folder.
        store.AddRule("QV_Level/Level{n}", "levels/Level{n}.json");

        Assert.Null(store.Resolve(address));
        Assert.Null(store.Load<TextAsset>(address));
        Assert.Null(store.Load<byte[]>(address));
        // The refusal comes before any asset file is opened. Reading addresses.json is not part of
        // this count.
        Assert.Equal(0, store.FileReads);
        Assert.Contains(host.LogLines, l => l.Contains("outside the asset folder; refused"));
    }

    /// <summary>
    /// A record compares by value, so the test can check the address and size together with one
    /// Assert.Equal.
    /// </summary>
    private sealed record LevelStub(string Address, int Size);

    [Fact]
    public void Rules_map_level_addresses_and_games_register_their_own_loaders()
    {
        using var dir = new TempAssets().Write("levels/Level12.json", "123456");
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);
        store.AddRule("QV_Level/Level{n}", "levels/Level{n}.json");
        store.RegisterLoader<LevelStub>((file, bytes) => new LevelStub(file.Address, bytes.Length));

        Assert.Equal("levels/Level12.json", store.Resolve("QV_Level/Level12"));
        // The loader sees the address as it was asked for, not the path it maps to; the size is 6
        // for the six characters in the file.
        Assert.Equal(new LevelStub("QV_Level/Level12", 6), store.Load<LevelStub>("QV_Level/Level12"));
        // The rule maps this address too, but no such file was written, so the load gives null.
        Assert.Null(store.Load<LevelStub>("QV_Level/Level13"));
        // A pattern without its {n} placeholder is rejected when the rule is added, not at the
        // first lookup.
        Assert.Throws<ArgumentException>(() => store.AddRule("QV_Level/Level", "levels/x.json"));
    }

    /// <summary>
    /// The address is already held as an AudioClip. A request for another type gets null and takes
    /// no reference, so the count stays at 1.
    /// </summary>
    [Fact]
    public void Asset_of_another_type_is_null_with_a_log_line()
    {
        using var dir = new TempAssets().Write("sfx/click.wav", TestImages.Wav(0.25f));
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);

        var clip = store.Load<AudioClip>("sfx/click.wav");
        // The clip is named after its file, without folder or extension.
        Assert.Equal(("click", 0.25f), (clip!.Name, clip.Length));
        Assert.Null(store.Load<TextAsset>("sfx/click.wav"));
        Assert.Contains(host.LogLines, l => l.Contains("is a AudioClip, not a TextAsset"));
        Assert.Equal(1, store.GetRefCount("sfx/click.wav"));
    }

    /// <summary>Keeps what the store hands over, to see what was read and when.</summary>
    private sealed class KeepingAudioDevice : IAudioDevice
    {
        public readonly List<SoundFile> Files = new();
        public bool IsAvailable => true;
        /// <summary>
        /// Throws so that a store handing over the whole file's bytes could not produce a clip
        /// here.
        /// </summary>
        public AudioClip LoadClip(string name, byte[] data) => throw new InvalidOperationException("read whole at load");
        public AudioClip LoadClip(string name, SoundFile file)
        {
            Files.Add(file);
            return new AudioClip(name, file.LengthSeconds);
        }
        public void PlayOneShot(AudioClip clip, float volume) { }
        public IMusicVoice PlayMusic(AudioClip clip, float volume, bool loop) => throw new NotSupportedException();
    }

    /// <summary>
    /// The device gets a SoundFile instead of bytes: the length is known at load, and ReadAll
    /// fetches the full content later.
    /// </summary>
    [Fact]
    public void A_sound_is_loaded_from_its_header_and_read_whole_only_when_the_device_asks()
    {
        var wav = TestImages.Wav(12f); // 192 KB: its length is in the header, its samples past the part read at load
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));
        using var dir = new TempAssets().Write("sfx/long.wav", wav).Write("music/tone.ogg", ogg);
        var device = new KeepingAudioDevice();
        var store = AssetStore.Of(new EngineRuntime(new EngineOptions { AssetRoot = dir.Root, Audio = device }));

        Assert.Equal(12f, store.Load<AudioClip>("sfx/long.wav")!.Length, 3);
        Assert.Equal(0.5f, store.Load<AudioClip>("music/tone.ogg")!.Length, 3);
        Assert.Equal(2, store.FileReads);
        // Files are kept in load order, wav first. The wav reports 0 for channels and sample rate,
        // while the ogg reports 2 and 44100.
        Assert.Equal([(false, 0, 0), (true, 2, 44100)], device.Files.Select(f => (f.IsOgg, f.Channels, f.SampleRate)));
        // Only now is the whole file needed, and it must match what was written byte for byte.
        Assert.Equal(wav, device.Files[0].ReadAll());
        Assert.Equal(ogg, device.Files[1].ReadAll());
    }

    /// <summary>
    /// Both contents exist on disk, so the failure comes from decoding and not from a missing file.
    /// It ends as Failed with no reference, and the log names the address.
    /// </summary>
    [Theory]
    [InlineData("not a sound at all")]
    [InlineData("RIFF\0\0\0\0WAVEfmt ")] // a header cut short: no format, no samples
    public void Sound_that_cannot_be_decoded_fails_with_a_log_line_naming_it(string content)
    {
        using var dir = new TempAssets().Write("sfx/broken.wav", content);
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);

        Assert.Null(store.Load<AudioClip>("sfx/broken.wav"));
        Assert.Equal(AssetStatus.Failed, store.GetStatus("sfx/broken.wav"));
        Assert.Equal(0, store.GetRefCount("sfx/broken.wav"));
        Assert.Contains(host.LogLines, l => l.Contains("sfx/broken.wav") && l.Contains("could not be decoded"));
    }

    /// <summary>
    /// Uses the host's own asset folder instead of a temporary one. The second address is the one
    /// ScreenKit loads its atlas by; without its entry the screens would fall back to flat colours.
    /// </summary>
    [Fact]
    public void The_committed_address_table_names_both_atlases()
    {
        using var host = new HeadlessHost();
        var store = AssetStore.Of(host.Runtime);
        Assert.Equal("atlas/fruit.json", store.Resolve("Assets/Atlas/FruitAtlas.spriteatlas"));
        Assert.Equal("atlas/ui.json", store.Resolve("Assets/Atlas/UIAtlas.spriteatlas"));
    }

    [Fact]
    public void Broken_address_table_entries_are_skipped_and_the_rest_still_map()
    {
        // Three kinds of broken value (null, a number, an empty string) stand before the good
        // entry, so "c" maps only if reading goes on past them.
        using var dir = new TempAssets().Write("levels/c.txt", "c")
            .Write("addresses.json", """{ "a": null, "b": 5, "e": "", "c": "levels/c.txt" }""");
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);

        Assert.Equal("levels/c.txt", store.Resolve("c"));
        Assert.Equal("c", store.Load<TextAsset>("c")!.Text);
        foreach (var broken in new[] { "a", "b", "e" })
        {
            Assert.Null(store.Load<TextAsset>(broken));
            // The log line must name both the table and the quoted key, so the bad entry can be
            // found.
            Assert.Contains(host.LogLines, l => l.Contains("addresses.json") && l.Contains($"'{broken}'"));
        }
    }

    /// <summary>
    /// The files are written with win first, so getting click first shows that the order comes from
    /// the names. The pattern keeps README.md out.
    /// </summary>
    [Fact]
    public void A_folder_loads_whole_in_name_order()
    {
        using var dir = new TempAssets()
            .Write("sfx/win.wav", TestImages.Wav(1f)).Write("sfx/click.wav", TestImages.Wav(0.1f)).Write("sfx/README.md", "notes");
        using var host = dir.Host();
        var store = AssetStore.Of(host.Runtime);

        var clips = store.LoadAll<AudioClip>("sfx", "*.wav");
        Assert.Equal(new[] { "click", "win" }, clips.Select(c => c.Name));
        // Loading a folder takes one reference on each clip, under the clip's own address.
        Assert.Equal(1, store.GetRefCount("sfx/win.wav"));
        // A folder outside the asset root gives an empty list instead of an exception.
        Assert.Empty(store.LoadAll<AudioClip>("../"));
    }
}
