using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Shell.App;

/// <summary>
/// Automation commands for the board, so a script or a bot can read the board and play a level end to
/// end: <c>board</c>, <c>bar</c>, <c>take FLOOR X Y</c> and <c>level N</c>. Taps go through the real
/// pointer path (main camera, touch routing, depth), exactly as a finger would.
/// </summary>
public static class BoardAutomation
{
    /// <summary>Longest wait for a level to fly in and start: the tallest board starts well within it.</summary>
    public const double LEVEL_START_TIMEOUT = 10;

    public static void Register(EngineRuntime runtime)
    {
        var commands = AutomationCommands.Of(runtime);
        commands.Register("board", "board   (every tile: floor, cell, item, state, touchable, covered)", Board);
        commands.Register("bar", "bar   (items in the bar, left to right)", Bar);
        commands.Register("take", "take FLOOR X Y   (tap the tile of that floor and cell)", Take);
        commands.Register("level", "level N   (start level N; answers once play has begun)", Level);
    }

    private static GameLevelManager RequireBoard()
    {
        var board = GameLevelManager.instance;
        if (board == null || board.IsDestroyed) throw new AutomationException("no board: the play scene is not running");
        return board;
    }

    private static JsonObject Status(GameLevelManager? board)
    {
        var gpm = GamePlayManager.instance;
        return new JsonObject
        {
            ["level"] = gpm?.level,
            ["showLevel"] = gpm?.showLevel,
            ["gameState"] = GameState.Value.ToString(),
            ["onBoard"] = board == null ? 0 : CountOnBoard(board),
            ["inBar"] = board?.listItemSlots.Count ?? 0,
            ["tutorialOnly"] = CheckTutorial_1(),
            // A booster tutorial holds every tile until its button is pressed.
            ["tutorialButton"] = BoosterTutorialButton(),
        };
    }

    private static string? BoosterTutorialButton() =>
        CheckTutorial_2() && isShowTut2 ? "undo" :
        CheckTutorial_3() && isShowTut3 ? "suggest" :
        CheckTutorial_4() && isShowTut4 ? "shuffle" : null;

    private static int CountOnBoard(GameLevelManager board)
    {
        int n = 0;
        foreach (var floor in board.listFloors) n += floor.ChildCount;
        return n;
    }

    private static AutomationResult Board(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "board");
        var board = RequireBoard();
        var tiles = new JsonArray();
        var camera = ctx.Runtime.MainCamera;
        foreach (var tile in board.AllTiles)
        {
            if (tile.IsDestroyed) continue;
            var described = Describe(tile);
            if (camera != null)
            {
                // Where the tile's middle is in viewport pixels (origin bottom-left), for a tool that clicks the window.
                var screen = camera.WorldToScreenPoint(tile.Transform.Position);
                described["screenX"] = MathF.Round(screen.X, 1);
                described["screenY"] = MathF.Round(screen.Y, 1);
            }
            tiles.Add((JsonNode)described);
        }
        var answer = Status(board);
        answer["tiles"] = tiles;
        return AutomationResult.Done(answer);
    }

    private static JsonObject Describe(ItemTile tile) => new()
    {
        ["name"] = tile.GameObject.Name,
        ["floor"] = tile.floorIndex,
        ["x"] = tile.posTile.x,
        ["y"] = tile.posTile.y,
        ["item"] = (int)tile.itemData.itemType,
        ["state"] = tile.itemTileState.ToString(),
        ["touchable"] = tile.GetTouch_Avaiable(),
        ["covered"] = tile.itemTileCheckCollision.countCollision > 0,
        ["tutorial"] = tile.isTileTutorial,
    };

    private static AutomationResult Bar(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(0, 0, "bar");
        var board = RequireBoard();
        var items = new JsonArray();
        var states = new JsonArray();
        foreach (var place in board.listItemSlots)
        {
            items.Add((JsonNode)(int)place.itemTile.itemData.itemType);
            states.Add((JsonNode)place.itemTile.itemTileState.ToString());
        }
        var answer = Status(board);
        answer["items"] = items;
        answer["states"] = states;
        return AutomationResult.Done(answer);
    }

    private static AutomationResult Take(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(3, 3, "take FLOOR X Y");
        int floor = args.Integer(0, "FLOOR"), x = args.Integer(1, "X"), y = args.Integer(2, "Y");
        var board = RequireBoard();
        ItemTile? tile = null;
        foreach (var t in board.AllTiles)
        {
            if (t.IsDestroyed || t.floorIndex != floor || t.posTile != (x, y)) continue;
            if (t.itemTileState is ITEMTILE_STATE.FLOOR or ITEMTILE_STATE.START_TO_FLOOR or ITEMTILE_STATE.START) { tile = t; break; }
        }
        if (tile == null) throw new AutomationException($"take: no tile on the board at floor {floor} cell ({x}, {y})");
        var camera = ctx.Runtime.MainCamera ?? throw new AutomationException("take: no main camera");
        var screen = camera.WorldToScreenPoint(tile.Transform.Position);
        var p = new Vector2(screen.X, screen.Y);
        if (p.X < 0 || p.Y < 0 || p.X >= ctx.Runtime.Screen.Width || p.Y >= ctx.Runtime.Screen.Height)
            throw new AutomationException($"take: the tile lies off the screen at ({p.X:0}, {p.Y:0})");

        int barBefore = board.listItemSlots.Count;
        var input = ctx.Runtime.Input;
        input.Feed(new PointerSample(0, PointerPhase.Down, p));
        return AutomationResult.AfterFrames(1, () =>
        {
            input.Feed(new PointerSample(0, PointerPhase.Up, p));
            return AutomationResult.AfterFrames(1, () =>
            {
                bool taken = !tile.IsDestroyed && tile.itemTileState is ITEMTILE_STATE.MOVE_TO_SLOT or ITEMTILE_STATE.SLOT;
                var answer = Status(GameLevelManager.instance);
                answer["taken"] = taken;
                answer["tile"] = Describe(tile);
                answer["screenX"] = p.X;
                answer["screenY"] = p.Y;
                answer["barBefore"] = barBefore;
                return AutomationResult.Done(answer);
            });
        });
    }

    private static AutomationResult Level(AutomationContext ctx, AutomationArgs args)
    {
        args.ExpectCount(1, 1, "level N");
        int n = args.Integer(0, "N");
        if (n < 1 || n > MAX_LEVEL) throw new AutomationException($"level: N must be from 1 to {MAX_LEVEL.ToString(CultureInfo.InvariantCulture)}");
        var rt = ctx.Runtime;
        if (!rt.Scenes.IsRegistered(SceneFlow.PLAY)) throw new AutomationException("level: the play scene is not installed");
        var before = GamePlayManager.instance;
        // A level asked for at once skips the loading screen: the saves must have been read before anything
        // is played over them (start-up reads them before the first frame; a host that skipped that reads now).
        EnsureSavedStateLoaded();
        // Either play begins on level n, or the saved level is left as it was.
        int saved = Config.Preferences.GetInt(Config.KEY_CURR_LEVEL, 1);
        SetCurrLevel(n);
        try { rt.Scenes.LoadScene(SceneFlow.PLAY); }
        catch
        {
            SetCurrLevel(saved);
            throw;
        }
        bool Begun()
        {
            var gpm = GamePlayManager.instance;
            // The new controller must have started: until then the game state is still the old level's.
            // Play may also begin under the cash-out guide, which holds it until the guide is tapped.
            return gpm != null && gpm != before && gpm.State == LifeState.Started
                && (GameState.Value == GAME_STATE.PLAYING || gpm.WithdrawGuide is { IsDestroyed: false, ActiveInHierarchy: true });
        }
        return AutomationResult.WhenOrAfter(Begun, AutomationContext.FramesIn(LEVEL_START_TIMEOUT), () =>
        {
            if (!Begun())
            {
                SetCurrLevel(saved);
                return AutomationResult.Error($"level: play did not begin on level {n.ToString(CultureInfo.InvariantCulture)} within {LEVEL_START_TIMEOUT.ToString(CultureInfo.InvariantCulture)} s; the saved level is {GameData.CurrLevel.ToString(CultureInfo.InvariantCulture)}");
            }
            var answer = Status(GameLevelManager.instance);
            answer["frame"] = rt.Time.FrameCount;
            return AutomationResult.Done(answer);
        });
    }
}
