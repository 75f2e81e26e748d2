/*
 * Checks the shop table from the asset folder, then a small inline table with deliberate mistakes.
 * Both go through ShopContent.Parse, which resolves pack ids against the loaded packs and reports
 * a bad line to the log instead of throwing. The tests therefore listen for log entries of warning
 * level or above: the shipped table must produce none, the inline one an entry for each rejected
 * line.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.Progress.Shop;

/// <summary>The shop's content table as shipped, and what a bad line does to it.</summary>
public sealed class ShopContentTests
{
    /// <summary>
    /// The listener is attached before parsing so that no entry is missed. Parse drops a bad line
    /// and carries on, so without the check on the log a spoiled table would just come back
    /// shorter.
    /// </summary>
    private static ShopContent Shipped(out PackTable packs)
    {
        packs = PackTable.Load(AssetPaths.FindAssetRoot());
        var json = File.ReadAllText(Path.Combine(AssetPaths.FindAssetRoot(), "content", "shop.json"));
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Runtime.Log.Listener += e => { if (e.Level >= LogLevel.Warning) errors.Add(e.Message); };
        var content = ShopContent.Parse(json, packs.Packs, host.Runtime.Log);
        Assert.Empty(errors);
        return content;
    }

    [Fact]
    public void Every_pack_the_game_sells_has_a_way_in_and_every_line_has_art_from_the_atlas()
    {
        var content = Shipped(out var packs);
        var sold = content.Lines.Where(l => l.pack != null).Select(l => l.pack!.idPack)
            // The piggy bank, the starter pack and the no-ads button sell these three from their own popups.
            .Concat([IAP_ID.piggy_bank, IAP_ID.brenquist_starter_pack, IAP_ID.removead]).ToHashSet();
        // Set equality works both ways: an id that nothing sells fails here, so a new IAP_ID needs
        // either a shop line or a place in the list above.
        Assert.Equal(Enum.GetValues<IAP_ID>().ToHashSet(), sold);
        Assert.Equal(Enum.GetValues<IAP_ID>().Length, packs.Packs.Count);

        var atlas = File.ReadAllText(Path.Combine(AssetPaths.FindAssetRoot(), "atlas", "ui.json"));
        // The quotes around the name keep a short art name from matching inside a longer one.
        Assert.All(content.Lines, l => Assert.Contains("\"" + l.art + "\"", atlas));
        Assert.Equal(content.Lines.Count, content.Lines.Select(l => l.name).Distinct().Count());
        // The daily lines and the booster lines come first; load-more only hides store packs.
        Assert.All(content.Lines.Where(l => l.more), l => Assert.Equal(ShopLineKind.Pack, l.kind));
        Assert.Contains(content.Lines, l => l.kind == ShopLineKind.Coins && l.item.price == 300);
    }

    [Fact]
    public void A_bad_line_is_left_out_with_a_log_line_and_the_rest_loads()
    {
        var packs = PackTable.Load(AssetPaths.FindAssetRoot());
        using var host = new HeadlessHost();
        var log = host.Runtime.Log;
        var errors = new List<string>();
        log.Listener += e => { if (e.Level >= LogLevel.Warning) errors.Add(e.Message); };
        // Four lines must fail, each for its own reason: the second "a" repeats a name, "b" names
        // an unknown pack, "c" has an unknown kind and "d" an unknown item.
        var content = ShopContent.Parse("""
            { "lines": [
              { "name": "a", "kind": "coins", "item": "UNDO", "count": 3, "price": 300 },
              { "name": "a", "kind": "coins", "item": "UNDO", "count": 1, "price": 1 },
              { "name": "b", "kind": "pack", "pack": "no_such_pack" },
              { "name": "c", "kind": "raffle", "item": "COIN", "count": 1 },
              { "name": "d", "kind": "free", "item": "GOLD", "count": 1 },
              { "name": "e", "kind": "pack", "pack": "coin_1000", "more": true }
            ] }
            """, packs.Packs, log);
        Assert.Equal(["a", "e"], content.Lines.Select(l => l.name));
        Assert.Equal(4, errors.Count);
        // The line itself gives no title, so this text comes from the coin_1000 pack.
        Assert.Equal("Handful of Coins", content.Line("e")!.title);
        Assert.Empty(ShopContent.Parse("{ not json", packs.Packs, log).Lines);
    }
}
