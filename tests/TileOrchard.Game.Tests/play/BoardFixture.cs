using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Sdk;
using TileOrchard.Game.Shell.App;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Tests;

/// <summary>
/// A whole game on a headless host: the real bootstrap, the real play scene and board, on a fresh
/// in-memory save. Small boards are built in the test and registered as level templates; taps go
/// either straight to the tile's take or through the pointer and the main camera.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public const float Frame = (float)HeadlessHost.FrameSeconds;

    public readonly HeadlessHost Host;
    public readonly InMemoryPreferences Store = new();

    /// <summary>Sounds and log lines with the game time at the end of the frame that produced them.</summary>
    public readonly List<(double Time, string Sound)> TimedSounds = new();
    public readonly List<(double Time, string Line)> TimedLog = new();

    public BoardFixture(int seed = 1, int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed, Preferences = Store }, width, height);
        Config.ResetForTests(Store, TimeProvider.System, Rt.Log);
        GameData.ResetForTests();
        AndroidInvoker.ResetForTests();
        Rt.Log.Listener += e => TimedLog.Add((Rt.Time.TimeAsDouble, e.Message));
        GameBootstrap.Install(Rt);
        Config.LoadSavedState();
        // The first three tutorials would hold the board on levels 1 to 4; tests of them switch them back on.
        SetTut_1_Finished();
        SetTut_2_Finished();
        SetTut_3_Finished();
        SetTut_4_Finished();
    }

    public EngineRuntime Rt => Host.Runtime;
    public GameLevelManager Board => GameLevelManager.instance ?? throw new InvalidOperationException("no board");
    public double Now => Rt.Time.TimeAsDouble;

    public void Dispose()
    {
        Config.ResetForTests();
        GameData.ResetForTests();
        AndroidInvoker.ResetForTests();
    }

    // ----- levels -----

    /// <summary>A level with one floor per entry of <paramref name="floors"/>: rows top first, '#' a tile.</summary>
    public static LevelFile Level(int[] kinds, params LevelFloor[] floors)
    {
        var file = new LevelFile { level = 0 };
        file.itemKinds.AddRange(kinds);
        file.floors.AddRange(floors);
        return file;
    }

    public static LevelFloor Floor(int xMin, int yMin, params string[] rows) => Floor(xMin, yMin, Vector2.Zero, rows);

    public static LevelFloor Floor(int xMin, int yMin, Vector2 offset, params string[] rows)
    {
        var f = new LevelFloor { xMin = xMin, yMin = yMin, offset = offset };
        f.rows.AddRange(rows);
        return f;
    }

    /// <summary>One floor of 3 × <paramref name="kinds"/> cells, each of kinds 1..kinds dealt exactly once as a triple.</summary>
    public static LevelFile Flat(int kinds)
    {
        var rows = new List<string>();
        for (int left = kinds * 3; left > 0; left -= 6) rows.Add(new string('#', Math.Min(6, left)).PadRight(6, '.'));
        return Level(Enumerable.Range(1, kinds).ToArray(), Floor(-3, -2, rows.ToArray()));
    }

    public void AddLevel(int n, LevelFile file) =>
        Rt.Templates.Register(BoardTemplates.LevelPrefix + n, root => BoardTemplates.BuildLevel(root, file));

    /// <summary>Loads the play scene on level <paramref name="n"/> and runs until the board has been created.</summary>
    public void LoadLevel(int n)
    {
        SetCurrLevel(n);
        Rt.Scenes.LoadScene(SceneFlow.PLAY);
        var old = GameLevelManager.instance;
        Run(() => GameLevelManager.instance != null && GameLevelManager.instance != old && GameLevelManager.instance.AllTiles.Count > 0
                  || TimedLog.Any(l => l.Line.StartsWith("方块总数", StringComparison.Ordinal)), 3);
    }

    /// <summary>Loads level <paramref name="n"/> and runs until play has begun.</summary>
    public void Play(int n, LevelFile? file = null)
    {
        if (file != null) AddLevel(n, file);
        LoadLevel(n);
        Assert.True(Run(() => GameState.Value == GAME_STATE.PLAYING, 5), "play did not begin");
    }

    // ----- time -----

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it did not within the time.</summary>
    public bool Run(Func<bool> until, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / HeadlessHost.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            Frame1();
        }
        return until();
    }

    public void Step(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / HeadlessHost.FrameSeconds));
        for (int i = 0; i < frames; i++) Frame1();
    }

    private int _soundsSeen;

    private void Frame1()
    {
        Host.Frame();
        var sounds = Host.Sounds;
        for (; _soundsSeen < sounds.Count; _soundsSeen++) TimedSounds.Add((Now, sounds[_soundsSeen]));
    }

    public int CountSound(string name) => TimedSounds.Count(s => s.Sound == name);
    public double FirstSound(string name) => TimedSounds.First(s => s.Sound == name).Time;

    // ----- tiles -----

    public IEnumerable<ItemTile> OnBoard => Board.AllTiles.Where(t => !t.IsDestroyed && t.itemTileState == ITEMTILE_STATE.FLOOR);

    /// <summary>A tile of the item still lying on the board.</summary>
    public ItemTile Free(int item) => OnBoard.First(t => (int)t.itemData.itemType == item);

    public ItemTile At(int floor, int x, int y) => Board.AllTiles.Single(t => t.floorIndex == floor && t.posTile == (x, y));

    /// <summary>Takes tiles of the given items (letters A, B ... are items 1, 2 ...) at once, in one frame.</summary>
    public void TakeQuick(string items)
    {
        foreach (var c in items) Free(c - 'A' + 1).SetTouchItemTile();
    }

    /// <summary>The bar as letters, left to right.</summary>
    public string BarLetters => new(Board.listItemSlots.Select(p => (char)('A' + (int)p.itemTile.itemData.itemType - 1)).ToArray());

    /// <summary>Where the tile's middle is on the screen, through the main camera.</summary>
    public Vector2 ScreenPoint(ItemTile tile, Vector2 nudge = default)
    {
        var p = Rt.MainCamera!.WorldToScreenPoint(tile.Transform.Position + new Vector3(nudge, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press at one point and release at another, a frame apart, through the pointer.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        Host.PointerDown(down);
        Frame1();
        if (up is Vector2 u && u != down)
        {
            Host.PointerMove(u);
            Frame1();
        }
        Host.PointerUp(up ?? down);
        Frame1();
    }

    public void Tap(ItemTile tile) => Tap(ScreenPoint(tile));

    /// <summary>What the undo booster does around the tile's own return: the place leaves the bar and the tile goes back under its floor.</summary>
    public void UndoByHand(ItemTile tile, bool now)
    {
        var board = Board;
        var place = board.listItemSlots.Single(p => p.itemTile == tile);
        board.listItemSlots.Remove(place);
        board.listCheckUndo_ItemTileSlots.Remove(place);
        tile.Transform.SetParent(board.listFloors[tile.floorIndex], worldPositionStays: true);
        board.ReleasePlace(place);
        if (now) tile.SetItemTile_Undo_Now();
        else tile.SetItemTile_Undo();
    }
}
