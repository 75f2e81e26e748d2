using System.Globalization;
using TileOrchard.Engine;
using TileOrchard.Engine.Interop;
using TileOrchard.Game.Tests.sdk;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// The real play scene with its screen on a headless host, at any level number, over a small fixture
/// board: 21 tiles, floor 0 two rows of nine (0–8 bottom, 9–17 top), floor 1 three tiles (18–20) that
/// cover 0–3 and 9–12. Every level number the test may reach (the asked one and the random range
/// 800..1000) gets the same board. Set the store (counts, tutorials) before making one.
/// </summary>
internal sealed class PlayScreenBoard : IDisposable
{
    private const string FixtureLevel = """
        {
          "level": LEVEL,
          "board": { "scale": 1, "position": { "x": 0, "y": 0 } },
          "itemKinds": [1, 2, 3, 4, 5, 6, 7],
          "floors": [
            { "xMin": -4, "yMin": 0, "offset": { "x": 0, "y": 0 }, "rows": ["#########", "#########"] },
            { "xMin": -4, "yMin": 0, "offset": { "x": 0.6, "y": 0.6 }, "rows": ["###"] }
          ]
        }
        """;

    private readonly FixtureAssets _assets = new();

    /// <param name="level">The current level.</param>
    /// <param name="picked">A level picked from the menu's list to be played instead, if any.</param>
    public PlayScreenBoard(int level, int? picked = null)
    {
        foreach (var n in Enumerable.Range(800, MAX_LEVEL - 800 + 1).Append(level).Append(picked ?? level).Distinct())
            _assets.WriteLevel(n,
                FixtureLevel.Replace("LEVEL", n.ToString(CultureInfo.InvariantCulture)));

        Config.Preferences.SetInt(KEY_CURR_LEVEL, level);
        GameData.currLevel = level;
        if (picked is { } p)
        {
            Config.isSelectLevel = true;
            Config.currSelectLevel = p;
        }
        Host = new HeadlessHost(new EngineOptions { AssetRoot = _assets.Root });
        // A recording service behind the bridge, so the analytics events can be read back.
        AndroidInvoker.ResetForTests();
        var java = JavaBridge.Of(Runtime);
        java.Install(new JavaHashMap());
        java.Install(Sdk);
        AndroidInvoker.Instance.Init(Runtime);
        GameBootstrap.Install(Runtime);
        Runtime.Scenes.LoadScene(SceneFlow.PLAY);
        Assert.True(Host.WaitUntil(() => GameState.Value == GAME_STATE.PLAYING, 5), "play never began");
        Host.Frames(3); // the top floor's cover events
        Board = GameLevelManager.instance!;
        Gpm = GamePlayManager.instance!;
        Assert.True(Tiles.Count >= 21); // level 1 may add its special tiles
    }

    public HeadlessHost Host { get; }
    public ScriptedCoinSdk Sdk { get; } = new();

    /// <summary>The analytics events sent so far, by name.</summary>
    public List<string> Events => Sdk.Calls.Where(c => c.Method == "uploadLog").Select(c => (string)c.Args[0]!).ToList();
    public EngineRuntime Runtime => Host.Runtime;
    public GameLevelManager Board { get; }
    public GamePlayManager Gpm { get; }
    public IReadOnlyList<ItemTile> Tiles => Board.AllTiles;

    /// <summary>
    /// Gives every tile a filler item (types 10 to 20, never three of one) and then the listed ones:
    /// "4:1 5:1" puts item 1 on tiles 4 and 5. With fillers alone the hint search finds nothing.
    /// </summary>
    public void SetItems(string overrides)
    {
        for (int i = 0; i < Tiles.Count; i++) Tiles[i].itemData = BoardTemplates.SharedItem(10 + i / 2);
        foreach (var pair in overrides.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            Tiles[int.Parse(parts[0], CultureInfo.InvariantCulture)].itemData = BoardTemplates.SharedItem(int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A finger's tap on a tile (its tap handler), then the flight into the bar.</summary>
    public void Take(int index)
    {
        Tiles[index].SetTouchItemTile();
        Host.Step(0.4);
    }

    /// <summary>Taps a play-screen button where a finger would and lets its click animation play out.</summary>
    public void Press(string path)
    {
        Host.TapUi(path);
        Host.Step(0.5);
    }

    public int IndexOf(ItemTile tile) => Board.AllTiles.IndexOf(tile);
    public List<int> Bar => Board.listItemSlots.Select(p => IndexOf(p.itemTile)).ToList();
    public bool OnBoard(int i) => Tiles[i].Transform.Parent == Board.listFloors[Tiles[i].floorIndex];

    /// <summary>Whether the controller's hand pointer is out, and over which button if so.</summary>
    public GameObject? Hand => Gpm.handGuild is { IsDestroyed: false } h ? h : null;

    /// <summary>The pointer's root stands on the centre of the named button.</summary>
    public bool HandOn(string path)
    {
        var hand = Hand;
        var cam = Runtime.MainCamera;
        if (hand == null || cam == null) return false;
        var at = cam.WorldToScreenPoint(hand.Transform.Position);
        return System.Numerics.Vector2.Distance(Host.UiScreenPoint(path), new System.Numerics.Vector2(at.X, at.Y)) < 1f;
    }

    public void Dispose()
    {
        AndroidInvoker.ResetForTests();
        _assets.Dispose();
    }
}
