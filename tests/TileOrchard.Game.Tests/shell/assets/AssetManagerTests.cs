/*
 * Checks how named assets are loaded, counted and given back across two layers: the manager counts
 * how often callers asked for a name, while the store below holds the asset, its handles and the
 * number of file reads. Freeing lowers the manager's count and keeps the asset; releasing gives
 * the store's handle back and unloads it. An asynchronous load needs two steps in a test:
 * WaitForReads lets the reading finish, and the next host frame delivers the answers. The last
 * test uses a VeltaObjectLoader directly, to load a whole folder.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Shell.Assets;

namespace TileOrchard.Game.Tests;

/// <summary>
/// Needs no static state collection, because each test reaches its manager and store through the
/// runtime of its own host.
/// </summary>
public class AssetManagerTests
{
    /// <summary>
    /// One full load of this atlas costs two file reads, so FileReads divided by two tells how
    /// often it was really loaded.
    /// </summary>
    private const string Fruit = GameSprites.TILE_ATLAS;

    [Fact]
    public void An_asset_is_read_once_counted_per_load_and_read_again_after_release()
    {
        using var host = new HeadlessHost();
        var manager = AssetManager.Of(host.Runtime);
        var store = AssetStore.Of(host.Runtime);

        var first = manager.LoadAsset<SpriteAtlas>(Fruit);
        var second = manager.LoadAsset<SpriteAtlas>(Fruit);
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(2, store.FileReads); // index and page, once
        Assert.Equal(1, store.GetRefCount(Fruit)); // the loader's one handle, however often it is asked
        Assert.Equal(2, manager.GetCount(Fruit));
        Assert.Equal(AssetStatus.Loaded, manager.GetStatus(Fruit));

        // Frees keep the asset; one free too many is clamped with a warning.
        manager.FreeAsset(Fruit);
        manager.FreeAsset(Fruit);
        // Two loads and two frees bring the count to exactly 0, which is still in order, so
        // nothing is logged yet.
        Assert.Empty(host.LogLines);
        manager.FreeAsset(Fruit);
        Assert.Equal(0, manager.GetCount(Fruit));
        Assert.Contains("VeltaObjectLoader counter is less than zero", host.LogLines);
        Assert.Equal(AssetStatus.Loaded, store.GetStatus(Fruit));

        manager.ReleaseAsset(Fruit);
        Assert.Equal(AssetStatus.None, store.GetStatus(Fruit));
        Assert.Equal(AssetStatus.None, manager.GetStatus(Fruit));
        // The count was already 0 at this release, so it is quiet. The third load below raises the
        // count to 1, and the release after it does warn.
        Assert.DoesNotContain("VeltaObjectLoader counter is not zero", host.LogLines);

        var third = manager.LoadAsset<SpriteAtlas>(Fruit);
        Assert.NotNull(third);
        // A different object and two more reads, from 2 to 4, show that the release really dropped
        // the asset and that nothing served it from a cache.
        Assert.NotSame(first, third);
        Assert.Equal(4, store.FileReads);

        // Releasing while a reference is still out warns but releases.
        manager.ReleaseAsset(Fruit);
        Assert.Contains("VeltaObjectLoader counter is not zero", host.LogLines);
        Assert.Equal(0, manager.GetCount(Fruit));
        Assert.Equal(AssetStatus.None, store.GetStatus(Fruit));
    }

    [Fact]
    public void Unknown_names_and_wrong_types_change_nothing()
    {
        using var host = new HeadlessHost();
        var manager = AssetManager.Of(host.Runtime);
        // A name that was never loaded is passed over in silence, without the warning that a known
        // name gets when it is freed once too often.
        manager.FreeAsset("never/loaded");
        Assert.Empty(host.LogLines);
        Assert.Equal(AssetStatus.None, manager.GetStatus("never/loaded"));

        Assert.NotNull(manager.LoadAsset<SpriteAtlas>(Fruit));
        // The name is held as a SpriteAtlas, so a request for another type gets null. It is not
        // counted either: the count stays at 1 from the load before.
        Assert.Null(manager.LoadAsset<TextAsset>(Fruit));
        Assert.Equal(1, manager.GetCount(Fruit));

        Assert.Null(manager.LoadAsset<SpriteAtlas>("Assets/Atlas/Missing.spriteatlas"));
        // A failed name keeps the status Failed but a count of 0, so a caller that got null has
        // nothing to free.
        Assert.Equal(AssetStatus.Failed, manager.GetStatus("Assets/Atlas/Missing.spriteatlas"));
        Assert.Equal(0, manager.GetCount("Assets/Atlas/Missing.spriteatlas"));
    }

    [Fact]
    public void Async_load_answers_on_a_later_frame_and_then_from_the_held_asset()
    {
        using var host = new HeadlessHost();
        var manager = AssetManager.Of(host.Runtime);
        var store = AssetStore.Of(host.Runtime);
        host.Frame();

        // Keeps the frame number of each answer, so that the test can show that neither came
        // within the frame of the request.
        var got = new List<(SpriteAtlas? Atlas, int Frame)>();
        int asked = host.Runtime.Time.FrameCount;
        manager.LoadAssetAsync<SpriteAtlas>(Fruit, a => got.Add((a, host.Runtime.Time.FrameCount)));
        manager.LoadAssetAsync<SpriteAtlas>(Fruit, a => got.Add((a, host.Runtime.Time.FrameCount)));
        Assert.Equal(AssetStatus.Loading, manager.GetStatus(Fruit));
        Assert.True(store.WaitForReads(TimeSpan.FromSeconds(30)));
        // The reads are done, yet nobody has been answered: finishing a read does not run the
        // callbacks, the next frame does.
        Assert.Empty(got);

        host.Frame();
        Assert.Equal(2, got.Count);
        Assert.All(got, g => Assert.True(g.Atlas != null && g.Frame > asked));
        Assert.Same(got[0].Atlas, got[1].Atlas);
        Assert.Equal(AssetStatus.Loaded, manager.GetStatus(Fruit));
        Assert.Equal(2, manager.GetCount(Fruit));
        // Both requests share one store handle and one atlas, while the manager counts each of
        // them, hence 1 here against 2 above.
        Assert.Equal(1, store.GetRefCount(Fruit));

        // Held already: answered inside the call, and a synchronous load hits the same asset.
        SpriteAtlas? third = null;
        manager.LoadAssetAsync<SpriteAtlas>(Fruit, a => third = a);
        Assert.Same(got[0].Atlas, third);
        Assert.Same(third, manager.LoadAsset<SpriteAtlas>(Fruit));
        Assert.Equal(2, store.FileReads);
        // Two queued loads, the one answered at once and the synchronous one make 4, while the
        // file reads stay at 2.
        Assert.Equal(4, manager.GetCount(Fruit));
    }

    [Fact]
    public void A_failed_async_load_reports_null_logs_and_tries_again_next_time()
    {
        using var host = new HeadlessHost();
        var manager = AssetManager.Of(host.Runtime);
        var store = AssetStore.Of(host.Runtime);
        const string missing = "Assets/Atlas/Missing.spriteatlas";

        var answers = new List<SpriteAtlas?>();
        manager.LoadAssetAsync<SpriteAtlas>(missing, answers.Add);
        Assert.True(store.WaitForReads(TimeSpan.FromSeconds(30)));
        host.Frame();

        Assert.Equal(new SpriteAtlas?[] { null }, answers);
        // The whole line has to match, including the places where no space stands between the
        // words.
        Assert.Contains("Load name = " + missing + "type = SpriteAtlasfailed", host.LogLines);
        Assert.Equal(AssetStatus.Failed, manager.GetStatus(missing));
        Assert.Equal(0, manager.GetCount(missing));
        // The store must not keep a handle for a load that gave nothing, or the name could never
        // return to zero.
        Assert.Equal(0, store.GetRefCount(missing));

        // A failure is not final. The status goes back to Loading, and the second null comes from
        // a new attempt, again on a later frame.
        manager.LoadAssetAsync<SpriteAtlas>(missing, answers.Add);
        Assert.Equal(AssetStatus.Loading, manager.GetStatus(missing));
        Assert.True(store.WaitForReads(TimeSpan.FromSeconds(30)));
        host.Frame();
        Assert.Equal(2, answers.Count);
        Assert.Null(answers[1]);
    }

    [Fact]
    public void A_sync_load_overtaking_an_async_one_leaves_no_reference_behind_after_release()
    {
        using var host = new HeadlessHost();
        var manager = AssetManager.Of(host.Runtime);
        var store = AssetStore.Of(host.Runtime);

        SpriteAtlas? later = null;
        manager.LoadAssetAsync<SpriteAtlas>(Fruit, a => later = a);
        // The synchronous load finishes at once while the asynchronous request for the same name
        // is still open. Both must end with the same object, each counted once.
        var now = manager.LoadAsset<SpriteAtlas>(Fruit);
        Assert.NotNull(now);
        Assert.Null(later); // still answered on a later frame
        Assert.True(store.WaitForReads(TimeSpan.FromSeconds(30)));
        host.Frame();
        Assert.Same(now, later);
        Assert.Equal(2, manager.GetCount(Fruit));

        // One free for each of the two loads, then the release. A store count above 0 afterwards
        // would mean that the overtaken request had kept a handle of its own.
        manager.FreeAsset(Fruit);
        manager.FreeAsset(Fruit);
        manager.ReleaseAsset(Fruit);
        Assert.Equal(AssetStatus.None, store.GetStatus(Fruit));
        Assert.Equal(0, store.GetRefCount(Fruit));
    }

    [Fact]
    public void Releasing_before_an_async_load_lands_answers_null_quietly()
    {
        using var host = new HeadlessHost();
        var manager = AssetManager.Of(host.Runtime);
        var store = AssetStore.Of(host.Runtime);

        var answers = new List<SpriteAtlas?>();
        manager.LoadAssetAsync<SpriteAtlas>(Fruit, answers.Add);
        // The name is released while it is still loading. The waiting callback must be answered
        // all the same, with null, so that its caller does not wait forever.
        manager.ReleaseAsset(Fruit);
        Assert.True(store.WaitForReads(TimeSpan.FromSeconds(30)));
        host.Frame();

        Assert.Equal(new SpriteAtlas?[] { null }, answers);
        // This is how a cancelled load differs from a failed one: the caller gets null in both
        // cases, but only a failure is logged.
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Load name = "));
        // The read has finished by now, but its late result must not bring the released asset
        // back.
        Assert.Equal(AssetStatus.None, store.GetStatus(Fruit));
        Assert.Equal(0, manager.GetCount(Fruit));
    }

    [Fact]
    public void A_list_load_takes_every_file_of_a_folder_and_gives_them_all_back()
    {
        using var host = new HeadlessHost();
        var store = AssetStore.Of(host.Runtime);
        // The name given to the loader is a folder here, and Loads takes the files in it as one
        // list.
        var loader = new VeltaObjectLoader(host.Runtime, "sounds");

        var clips = loader.Loads<byte[]>();
        Assert.NotNull(clips);
        Assert.NotEmpty(clips);
        Assert.True(loader.isLoad);
        // GetFiles promises no order, so the names are sorted to pick the same file on each run.
        var any = Directory.GetFiles(Path.Combine(store.Root, "sounds")).Order(StringComparer.Ordinal).First();
        // The store's addresses are relative to its root and use forward slashes, so the
        // separators of a Windows path have to be replaced.
        var address = Path.GetRelativePath(store.Root, any).Replace('\\', '/');
        Assert.Equal(1, store.GetRefCount(address));

        loader.Release();
        Assert.False(loader.isLoad);
        Assert.Equal(AssetStatus.None, store.GetStatus(address));
        // A folder that does not exist gives null and not an empty list, so callers have to check
        // for null before they go through the clips.
        Assert.Null(new VeltaObjectLoader(host.Runtime, "no-such-folder").Loads<byte[]>());
    }
}
