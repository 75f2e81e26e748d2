using System.Numerics;

namespace TileOrchard.Engine.Tests.Assets;

public class AtlasTests
{
    [Fact]
    public void Atlas_index_and_page_become_sprites()
    {
        using var dir = new TempAssets().WriteAtlas("atlas/test.json");
        using var host = dir.Host();
        var atlas = AssetStore.Of(host.Runtime).Load<SpriteAtlas>("atlas/test.json");

        Assert.NotNull(atlas);
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal((4, 4), (atlas.Texture.Width, atlas.Texture.Height));
        var b = atlas.GetSprite("b")!;
        Assert.Equal(new RectF(0, 3, 4, 1), b.Rect);
        Assert.Equal(new Vector2(0, 1), b.Pivot);
        Assert.Equal(new Vector4(1, 0, 1, 0), b.Border);
        Assert.Equal(2f, b.PixelsPerUnit);
        Assert.Equal(new Vector2(2, 0.5f), b.Size);
        Assert.Equal(atlas.Texture, b.Texture);
        Assert.Equal(new Vector2(0, 0.75f), b.UvMin);
        Assert.Equal(new Vector2(1, 1), b.UvMax);
    }

    [Fact]
    public void Missing_sprite_is_null_with_a_log_line()
    {
        using var dir = new TempAssets().WriteAtlas("atlas/test.json");
        using var host = dir.Host();
        var atlas = AssetStore.Of(host.Runtime).Load<SpriteAtlas>("atlas/test.json")!;

        Assert.Null(atlas.GetSprite("999"));
        Assert.Contains(host.LogLines, l => l.Contains("'999'") && l.Contains("atlas/test.json"));
    }

    [Fact]
    public void Broken_sprite_entries_are_skipped_and_the_rest_load()
    {
        const string extra = """
            , "outside": { "x": 3, "y": 3, "w": 2, "h": 2 },
              "empty": { "x": 0, "y": 0, "w": 0, "h": 2 },
              "fat": { "x": 0, "y": 0, "w": 2, "h": 2, "border": [2, 0, 2, 0] }
            """;
        using var dir = new TempAssets().WriteAtlas("atlas/test.json", extra);
        using var host = dir.Host();
        var atlas = AssetStore.Of(host.Runtime).Load<SpriteAtlas>("atlas/test.json")!;

        Assert.True(atlas.HasSprite("a") && atlas.HasSprite("b"));
        Assert.False(atlas.HasSprite("outside") || atlas.HasSprite("empty"));
        Assert.Equal(Vector4.Zero, atlas.GetSprite("fat")!.Border);
        Assert.Equal(3, host.LogLines.Count(l => l.Contains("atlas/test.json")));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "width": 4, "sprites": {} }""")]                 // no page
    [InlineData("""{ "page": "../../secret.png", "sprites": {} }""")] // page outside the asset folder
    [InlineData("""{ "page": "nothere.png", "sprites": {} }""")]
    [InlineData("""{ "page": "page.png", "sprites": {} }""", "not a png")]
    public void Unusable_atlas_fails_with_a_log_line(string json, string? page = null)
    {
        using var dir = new TempAssets().Write("atlas/bad.json", json);
        if (page != null) dir.Write("atlas/page.png", page);
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var store = AssetStore.Of(host.Runtime);

        Assert.Null(store.Load<SpriteAtlas>("atlas/bad.json"));
        Assert.Equal(AssetStatus.Failed, store.GetStatus("atlas/bad.json"));
        Assert.Contains(host.LogLines, l => l.Contains("atlas/bad.json") && l.Contains("failed"));
        Assert.Empty(graphics.Alive);
    }

    // Two pages: "a" on the first, "m" on the second (8 x 2), which only goes on the device when asked for.
    private static TempAssets TwoPages(string secondPage = "menu.png", string? secondPng = null, bool onDemand = false)
    {
        var dir = new TempAssets().Write("atlas/page.png", TestImages.Png(4, 4));
        if (secondPng != "") dir.Write("atlas/menu.png", secondPng != null ? System.Text.Encoding.ASCII.GetBytes(secondPng) : TestImages.Png(8, 2));
        return dir.Write("atlas/two.json", $$"""
            { "page": "page.png", "width": 4, "height": 4, "pixelsPerUnit": 2, "pagesOnDemand": {{(onDemand ? "true" : "false")}},
              "pages": [ { "page": "page.png", "width": 4, "height": 4 }, { "page": "{{secondPage}}", "width": 8, "height": 2 } ],
              "sprites": {
                "a": { "x": 0, "y": 0, "w": 2, "h": 2, "page": 0 },
                "m": { "x": 4, "y": 0, "w": 4, "h": 2, "page": 1 },
                "n": { "x": 0, "y": 0, "w": 2, "h": 2, "page": 1 },
                "lost": { "x": 0, "y": 0, "w": 2, "h": 2, "page": 2 }
              } }
            """);
    }

    [Fact]
    public void A_further_page_goes_on_the_device_when_one_of_its_sprites_is_first_asked_for()
    {
        using var dir = TwoPages();
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var store = AssetStore.Of(host.Runtime);
        var atlas = store.Load<SpriteAtlas>("atlas/two.json")!;

        // Known by name from the start, but only the first page is made.
        Assert.Equal(3, atlas.SpriteCount);
        Assert.True(atlas.HasSprite("m"));
        Assert.Equal(1, graphics.Created);
        Assert.False(atlas.IsPageLoaded(1));
        Assert.Contains(host.LogLines, l => l.Contains("'lost'") && l.Contains("page 2"));

        var m = atlas.GetSprite("m")!;
        Assert.True(atlas.IsPageLoaded(1));
        Assert.Equal((8, 2), (m.Texture.Width, m.Texture.Height));
        Assert.NotEqual(atlas.Texture, m.Texture);
        // UVs come from the sprite's own page.
        Assert.Equal(new Vector2(0.5f, 0), m.UvMin);
        Assert.Equal(new Vector2(1, 1), m.UvMax);
        Assert.Same(m, atlas.GetSprite("m"));
        Assert.Equal(m.Texture, atlas.GetSprite("n")!.Texture);
        Assert.Equal(2, graphics.Created);

        // Given back, the page waits again; the next ask makes it anew.
        Assert.Equal(1, atlas.ReleaseLaterPages());
        Assert.False(atlas.IsPageLoaded(1));
        Assert.DoesNotContain(m.Texture.Id, graphics.Alive);
        Assert.True(atlas.HasSprite("m"));
        var again = atlas.GetSprite("n")!;
        Assert.NotEqual(m.Texture, again.Texture);
        Assert.Equal(3, graphics.Created);
        Assert.Equal((1, 0), (atlas.ReleaseLaterPages(), atlas.ReleaseLaterPages()));

        // Giving the atlas back gives back every page it made.
        atlas.GetSprite("m");
        Assert.True(store.Release("atlas/two.json"));
        Assert.Empty(graphics.Alive);
    }

    [Fact]
    public void Pages_on_demand_leave_the_first_page_off_the_device_until_a_screen_shows_it()
    {
        using var dir = TwoPages(onDemand: true);
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var store = AssetStore.Of(host.Runtime);
        var atlas = store.Load<SpriteAtlas>("atlas/two.json")!;

        Assert.Equal((0, 3, false), (graphics.Created, atlas.SpriteCount, atlas.IsPageLoaded(0)));
        Assert.False(atlas.Texture.IsValid);
        // The screen about to show "n" has its page decoded ahead; the first page is not touched.
        Assert.True(atlas.DecodePageAhead("n"));
        Assert.False(atlas.DecodePageAhead("nothing"));
        Assert.Equal(["atlas/two.json/menu.png"], graphics.Ahead);
        Assert.Equal(atlas.GetSprite("n")!.Texture, atlas.GetSprite("m")!.Texture);
        Assert.Equal(graphics.Ahead[0], graphics.Names[^1]);
        Assert.False(atlas.DecodePageAhead("n"));  // on the device already

        // The first page under the atlas's own name, as the start-up decodes a first page ahead.
        var a = atlas.GetSprite("a")!;
        Assert.Equal((4, 4), (a.Texture.Width, a.Texture.Height));
        Assert.Equal(["atlas/two.json/menu.png", "atlas/two.json"], graphics.Names);
        Assert.Equal(a.Texture, atlas.Texture);

        // Given back, every page waits again, the first too.
        Assert.Equal(2, atlas.ReleaseLaterPages());
        Assert.Empty(graphics.Alive);
        Assert.True(atlas.HasSprite("a"));
        Assert.NotNull(atlas.GetSprite("a"));
        Assert.True(store.Release("atlas/two.json"));
        Assert.Empty(graphics.Alive);
    }

    [Theory]
    [InlineData("menu.png", null, 1)]
    [InlineData("menu.png", "", 0)]             // the page's file is gone: nothing to decode, the load reports it
    [InlineData("../../menu.png", null, 0)]     // outside the asset folder: never read
    public void Later_pages_decode_ahead_under_the_name_their_load_asks_for(string secondPage, string? secondPng, int expected)
    {
        using var dir = TwoPages(secondPage, secondPng);
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var atlas = AssetStore.Of(host.Runtime).Load<SpriteAtlas>("atlas/two.json")!;

        Assert.Equal(expected, atlas.DecodeLaterPagesAhead());
        Assert.Equal(expected, graphics.Ahead.Count);
        if (expected == 0) return;

        // The load that follows asks for the same name, so the backend hands over what it decoded.
        atlas.GetSprite("m");
        Assert.Equal(graphics.Ahead[0], graphics.Names[^1]);
        // A page on the device is not decoded again; one given back is.
        Assert.Equal(0, atlas.DecodeLaterPagesAhead());
        atlas.ReleaseLaterPages();
        Assert.Equal(1, atlas.DecodeLaterPagesAhead());
    }

    [Theory]
    [InlineData("menu.png", "")]                // the page's file is gone
    [InlineData("menu.png", "not a png")]
    [InlineData("../../menu.png", null)]        // a page outside the asset folder
    public void A_further_page_that_cannot_load_costs_its_own_sprites_only(string secondPage, string? secondPng)
    {
        using var dir = TwoPages(secondPage, secondPng);
        var graphics = new CountingGraphics();
        using var host = dir.Host(graphics);
        var atlas = AssetStore.Of(host.Runtime).Load<SpriteAtlas>("atlas/two.json")!;

        Assert.Null(atlas.GetSprite("m"));
        Assert.Null(atlas.GetSprite("n"));
        Assert.NotNull(atlas.GetSprite("a"));
        Assert.False(atlas.IsPageLoaded(1));
        // Reported once, not at every ask; nothing of it is left on the device.
        Assert.Single(host.LogLines, l => l.Contains("could not be loaded"));
        Assert.Single(graphics.Alive);
    }
}
