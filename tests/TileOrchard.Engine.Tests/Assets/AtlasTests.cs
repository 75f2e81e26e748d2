using System.Numerics;

namespace TileOrchard.Engine.Tests.Assets;

public class AtlasTests
{
    [Fact]
    public void Atlas_index_and_page_become_sprites()
    {
        using var dir = new TempAssets().WriteAtlas("atlas/test.json");
        using var host = dir.Host();
        var atlas = AssetStore.For(host.Runtime).Load<SpriteAtlas>("atlas/test.json");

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
        var atlas = AssetStore.For(host.Runtime).Load<SpriteAtlas>("atlas/test.json")!;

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
        var atlas = AssetStore.For(host.Runtime).Load<SpriteAtlas>("atlas/test.json")!;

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
        var store = AssetStore.For(host.Runtime);

        Assert.Null(store.Load<SpriteAtlas>("atlas/bad.json"));
        Assert.Equal(AssetStatus.Failed, store.GetStatus("atlas/bad.json"));
        Assert.Contains(host.LogLines, l => l.Contains("atlas/bad.json") && l.Contains("failed"));
        Assert.Empty(graphics.Alive);
    }
}
