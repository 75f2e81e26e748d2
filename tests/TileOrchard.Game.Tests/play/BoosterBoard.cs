using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The real play scene on a headless host, with a small fixture level in place of the shipped ones.
/// The fixture has 21 tiles: floor 0 holds two rows of nine (creation indices 0–8 the bottom row,
/// 9–17 the top row), floor 1 holds three tiles (18–20) set half a cell up and right, so each covers a
/// two-by-two block below it. Covered at start: 0–3 and 9–12; tile 1 and tile 10 lie under two tiles.
/// </summary>
internal sealed class BoosterBoard : IDisposable
{
    public const int LEVEL = 7;
    public static readonly int[] CoveredAtStart = { 0, 1, 2, 3, 9, 10, 11, 12 };

    private const string FixtureLevel = """
        {
          "level": 7,
          "board": { "scale": SCALE, "position": { "x": 0, "y": 0 } },
          "itemKinds": [1, 2, 3, 4, 5, 6, 7],
          "floors": [
            { "xMin": -4, "yMin": 0, "offset": { "x": 0, "y": 0 }, "rows": ["#########", "#########"] },
            { "xMin": -4, "yMin": 0, "offset": { "x": 0.6, "y": 0.6 }, "rows": ["###"] }
          ]
        }
        """;

    private readonly FixtureAssets _assets = new();

    /// <param name="boardScale">The board's own scale; the shipped levels use 1.05 to 1.25.</param>
    public BoosterBoard(float boardScale = 1f)
    {
        _assets.WriteLevel(LEVEL,
            FixtureLevel.Replace("SCALE", boardScale.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        GameData.currLevel = LEVEL;
        Host = new HeadlessHost(new EngineOptions { AssetRoot = _assets.Root });
        GameBootstrap.Install(Runtime);
        Runtime.Scenes.LoadScene(SceneFlow.PLAY);
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 5), "play never began");
        Host.Frames(3); // the top floor's cover events
        Board = GameLevelManager.instance!;
        Assert.Equal(21, Tiles.Count);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameLevelManager Board { get; }
    public IReadOnlyList<ItemTile> Tiles => Board.AllTiles;

    public static ItemData Item(int type) => BoardTemplates.SharedItem(type);

    /// <summary>
    /// Gives every tile a filler item (types 10 to 20, never more than two tiles of one) and then the
    /// listed ones: "4:1 5:1" puts item 1 on tiles 4 and 5. With fillers alone no type has three tiles.
    /// "4:S1 5:S2" gives tiles special records, one record per number, as each special triple has its own.
    /// </summary>
    public void SetItems(string overrides)
    {
        for (int i = 0; i < Tiles.Count; i++) Tiles[i].itemData = Item(10 + i / 2);
        var specials = new Dictionary<string, ItemData>();
        foreach (var pair in overrides.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            Tiles[int.Parse(parts[0])].itemData = parts[1].StartsWith('S')
                ? specials.TryGetValue(parts[1], out var d) ? d : specials[parts[1]] = new ItemData(ITEM_TYPE.ITEM_SPEC)
                : Item(int.Parse(parts[1]));
        }
    }

    /// <summary>Takes the tiles into the bar in this order (as the suggest does) and lets them arrive.</summary>
    public void TakeIntoBar(params int[] indices)
    {
        foreach (var i in indices) Tiles[i].SetItemTileSuggest();
        Host.Step(0.4);
    }

    public int IndexOf(ItemTile tile) => Board.AllTiles.IndexOf(tile);

    public List<int> Bar => Board.listItemSlots.Select(p => IndexOf(p.itemTile)).ToList();
    public List<int> History => Board.listCheckUndo_ItemTileSlots.Select(p => IndexOf(p.itemTile)).ToList();

    public bool OnBoard(int i) => Tiles[i].Transform.Parent == Board.listFloors[Tiles[i].floorIndex];

    /// <summary>The tiles under floor nodes, floor by floor, in child order.</summary>
    public List<int> BoardOrder() =>
        Board.listFloors.SelectMany(f => f.Children).Select(c => IndexOf(c.GameObject.GetComponent<ItemTile>()!)).ToList();

    public void Dispose() => _assets.Dispose();
}
