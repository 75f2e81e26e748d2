/*
 * Loads the pack table that ships with the game and follows one pack into its two uses, the
 * contents granted by the shop and the product listed by the store. The second half feeds small
 * broken tables to the parser and checks that loading stops with an error that points at the
 * fault.
 */
using TileOrchard.Engine;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.Config;

namespace TileOrchard.Game.Tests.progress;

/// <summary>The game's pack table: the committed file, what it hands the shop and the store, and broken files.</summary>
public sealed class PackTableTests
{
    [Fact]
    public void The_committed_table_lists_every_pack_once_with_a_listing_and_hands_out_its_contents()
    {
        var table = PackTable.Load(new HeadlessHost().Runtime.AssetRoot);
        // The comparison is ordered, so this covers missing, repeated and extra packs, and also
        // that the table follows the order of the enum.
        Assert.Equal(Enum.GetValues<IAP_ID>(), table.Packs.Select(p => p.idPack));
        Assert.All(table.Packs, p => Assert.StartsWith("$", p.price));

        var starter = table.Get(IAP_ID.brenquist_starter_pack);
        Assert.True(starter.oneTime && starter.removesAds);
        var pack = starter.ToConfigPackData();
        Assert.Equal(IAP_ID.brenquist_starter_pack, pack.idPack);
        Assert.Equal(1000, GetCountItem_Pack_ItemType(SHOPITEM.COIN, pack));
        Assert.Equal(5, GetCountItem_Pack_ItemType(SHOPITEM.SHUFFLE, pack));
        // A copy: whoever changes the pack they were handed does not change the table.
        pack.configItemShopDatas[0].countItem = 1;
        Assert.Equal(1000, starter.contents[0].countItem);

        var listed = starter.ToStoreProduct();
        Assert.Equal(("brenquist_starter_pack", "Starter Pack", true, "No more ads"), (listed.Id, listed.Title, listed.OneTime, listed.Note));
        Assert.Equal(new StoreProductLine("COIN", 1000), listed.Lines[0]);
        // A pack may list no contents at all; it must still turn into a product, with an empty
        // list of lines.
        Assert.Empty(table.Get(IAP_ID.piggy_bank).ToStoreProduct().Lines);
    }

    /// <summary>
    /// The second column is a piece of text the error has to contain. Nearly all of these tables
    /// also lack most packs, yet only one row expects that message, so faults inside an entry must
    /// be reported before the check for missing packs.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{ "packs": [ { "id": "gems_10", "title": "Gems", "price": "$1" } ] }""", "gems_10" },
        { """{ "packs": [ { "id": "coin_1000", "title": "", "price": "$1" } ] }""", "title" },
        { """{ "packs": [ { "id": "coin_1000", "title": "C", "price": "$1", "contents": [ { "kind": "GEM", "count": 1 } ] } ] }""", "GEM" },
        { """{ "packs": [ { "id": "coin_1000", "title": "C", "price": "$1", "contents": [ { "kind": "COIN", "count": 0 } ] } ] }""", "count" },
        { """{ "packs": [ { "id": "coin_1000", "title": "C", "price": "$1" }, { "id": "coin_1000", "title": "C", "price": "$1" } ] }""", "twice" },
        { """{ "packs": [ { "id": "coin_1000", "title": "C", "price": "$1" } ] }""", "no entry for brenquist_starter_pack" },
        { """{ "pack": [] }""", "pack" },
    };

    /// <summary>
    /// Assert.Throws accepts exactly InvalidDataException, so another exception escaping from the
    /// JSON reader would fail the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_table_is_an_error_that_names_the_problem(string json, string named)
        => Assert.Contains(named, Assert.Throws<InvalidDataException>(() => PackTable.Parse(json)).Message);
}
