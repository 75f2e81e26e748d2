using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Platform.Desktop;
using TileOrchard.Game.Play;
using TileOrchard.Game.Play.Effects;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Progress.Shop;
using TileOrchard.Game.Progress.Spin;
using TileOrchard.Game.Shell.App;
using TileOrchard.Game.Shell.Menu;
using TileOrchard.Game.Shell.Popups;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;
using EColor = TileOrchard.Engine.Color;
using NMatrix = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;

// The game's frame against a plain MonoGame SpriteBatch, in one real window (run it under Xvfb):
// for each level the board is built and left lying still, then what the game draws is recorded once
// and replayed by a SpriteBatch (Deferred, AlphaBlend, one Begin/End) from the same atlas textures,
// with the same text through FontStashSharp. Blocks of game frames (Tick + Render submission) and of
// SpriteBatch frames (Begin..End) take turns; the figures are medians over the rounds.
//
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project tools/Benchmarks/Frame -- [LEVEL...]
//
// FRAMEBENCH_ROUNDS=N sets the rounds (20); FRAMEBENCH_ONLY=game or =spritebatch measures one side alone,
// to profile it (perf record) without the other in the samples.
//
// --runs N [LEVEL...] runs the whole measurement N times, each in a process of its own, and reports per level
// the median over the runs of each run's median ratio, with the spread of every per-round ratio of all runs.
//
// --check-kept [LEVEL...] plays each level for ten seconds (tiles taken, the idle hint, the HUD's own
// animations) and draws every frame twice, from what the engine and the backend kept and afresh; the
// two pictures must be the same pixel for pixel (exit 1 otherwise).
//
// Other modes (used by the cold-start measurement, see docs/PERFORMANCE.md):
//   --cold-start GAME [RUNS]       spawns the game and a bare window in turns and reports the times to
//                                  the first drawn frame and to play, and the peak RSS of each
//   --bare-window                  a bare MonoGame window drawing one sprite (the cold-start baseline)
if (args.Length > 0 && args[0] == "--bare-window") return BareWindow.Start();
if (args.Length > 0 && args[0] == "--cold-start") return ColdStart.Run(args.Skip(1).ToArray());
if (args.Length > 1 && args[0] == "--runs") return Runs.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args.Skip(2).ToArray());

bool checkKept = args.Length > 0 && args[0] == "--check-kept";
if (checkKept) args = args.Skip(1).ToArray();
// Screens by name ("menu", "levels", "shop") may follow the levels.
var screens = args.Where(a => !char.IsAsciiDigit(a[0])).ToArray();
var levels = args.Length > 0 ? args.Where(a => char.IsAsciiDigit(a[0])).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 5, 100, 500, 911 };
using var bench = new FrameBench(levels) { CheckKept = checkKept, Screens = screens };
bench.Run();
return bench.Failed ? 1 : 0;

/// <summary>What one draw of the game sent to the backend, kept to be replayed by a SpriteBatch.</summary>
sealed class Recorder : IRenderer
{
    public enum Kind : byte { Triangles, Text, PushClip, PopClip }

    public readonly List<(TextureHandle Texture, Vertex[] Vertices)> Triangles = new();
    public readonly List<(string Font, string Text, float PixelSize, NMatrix Transform, EColor Color)> Texts = new();
    public readonly List<RectF> Clips = new();
    public readonly List<Kind> Calls = new();

    public Recorder(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public void Clear(EColor color) { }
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) { Triangles.Add((texture, vertices.ToArray())); Calls.Add(Kind.Triangles); }
    public void DrawText(string font, string text, float pixelSize, in NMatrix transform, EColor color) { Texts.Add((font, text, pixelSize, transform, color)); Calls.Add(Kind.Text); }
    public void PushClip(RectF rect) { Clips.Add(rect); Calls.Add(Kind.PushClip); }
    public void PopClip() => Calls.Add(Kind.PopClip);
}

/// <summary>The recorded frame as SpriteBatch calls: one Draw per quad, one DrawText per text line.</summary>
sealed class SpriteBatchFrame
{
    private readonly record struct Quad(Texture2D Texture, Vector2 Position, Rectangle Source, XColor Color, Vector2 Scale);
    private readonly record struct Line(FontStashSharp.SpriteFontBase Font, string Text, Vector2 Position, XColor Color, Vector2 Scale);
    // A clip begins (the scissor in back-buffer pixels) or ends (null).
    private readonly record struct Clip(Rectangle? Scissor);
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    // Draw order is kept: quads and lines interleave as the game sent them.
    private readonly List<object> _calls = new();
    public int Sprites { get; private set; }
    public int Lines { get; private set; }

    public SpriteBatchFrame(Recorder rec, MonoGameGraphics graphics, int height)
    {
        int tri = 0, text = 0, clip = 0;
        foreach (var kind in rec.Calls)
        {
            if (kind == Recorder.Kind.PushClip)
            {
                // As a SpriteBatch user clips: the batch ends, and the next one begins with the scissor set.
                var r = rec.Clips[clip++];
                int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax), y0 = (int)MathF.Floor(r.Y), y1 = (int)MathF.Ceiling(r.YMax);
                _calls.Add(new Clip(new Rectangle(x0, height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0))));
                continue;
            }
            if (kind == Recorder.Kind.PopClip) { _calls.Add(new Clip(null)); continue; }
            if (kind == Recorder.Kind.Text)
            {
                var t = rec.Texts[text++];
                if (graphics.GetFont(t.Font, t.PixelSize) is not var (font, k)) continue;
                var origin = NVector2.Transform(NVector2.Zero, t.Transform);
                var sx = new NVector2(t.Transform.M11, t.Transform.M12).Length() * k;
                var sy = new NVector2(t.Transform.M21, t.Transform.M22).Length() * k;
                // A line shrunk to nothing (a score pop waiting for its triple) shows nothing: a SpriteBatch user does not draw it.
                if (sx == 0 && sy == 0) continue;
                _calls.Add(new Line(font, t.Text, new Vector2(origin.X, height - origin.Y), Premultiplied(t.Color), new Vector2(sx, sy)));
                Lines++;
                continue;
            }
            var (handle, v) = rec.Triangles[tri++];
            var tex = graphics.Resolve(handle.IsValid ? handle : graphics.WhiteTexture);
            if (tex == null) continue;
            // Every six vertices are one quad (two triangles); a fan of a radial fill counts as quads too.
            for (int i = 0; i + 5 < v.Length; i += 6)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
                for (int j = i; j < i + 6; j++)
                {
                    x0 = Math.Min(x0, v[j].Position.X); x1 = Math.Max(x1, v[j].Position.X);
                    y0 = Math.Min(y0, v[j].Position.Y); y1 = Math.Max(y1, v[j].Position.Y);
                    u0 = Math.Min(u0, v[j].UV.X); u1 = Math.Max(u1, v[j].UV.X);
                    v0 = Math.Min(v0, v[j].UV.Y); v1 = Math.Max(v1, v[j].UV.Y);
                }
                // A place of a particle pool without a particle is a quad of no area: a SpriteBatch user draws only live particles.
                if (x1 <= x0 && y1 <= y0) continue;
                var src = new Rectangle((int)MathF.Round(u0 * tex.Width), (int)MathF.Round(v0 * tex.Height),
                    Math.Max(1, (int)MathF.Round((u1 - u0) * tex.Width)), Math.Max(1, (int)MathF.Round((v1 - v0) * tex.Height)));
                var scale = new Vector2((x1 - x0) / src.Width, (y1 - y0) / src.Height);
                _calls.Add(new Quad(tex, new Vector2(x0, height - y1), src, Premultiplied(v[i].Color), scale));
                Sprites++;
            }
        }
    }

    public void Draw(SpriteBatch sb)
    {
        sb.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _scissors.Clear();
        foreach (var call in _calls)
        {
            if (call is Quad q) sb.Draw(q.Texture, q.Position, q.Source, q.Color, 0f, Vector2.Zero, q.Scale, SpriteEffects.None, 0f);
            else if (call is Line l) l.Font.DrawText(sb, l.Text, l.Position, l.Color, 0f, Vector2.Zero, l.Scale);
            else if (call is Clip c)
            {
                End(sb);
                if (c.Scissor is { } r) _scissors.Push(_scissors.Count > 0 ? Rectangle.Intersect(r, _scissors.Peek()) : r);
                else if (_scissors.Count > 0) _scissors.Pop();
                if (_scissors.Count > 0) sb.GraphicsDevice.ScissorRectangle = _scissors.Peek();
                sb.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
                    _scissors.Count > 0 ? Scissored : RasterizerState.CullNone);
            }
        }
        End(sb);
    }

    private readonly Stack<Rectangle> _scissors = new();

    // End is where SpriteBatch fills its vertex array and makes the device's draw calls.
    private void End(SpriteBatch sb)
    {
        long t = Stopwatch.GetTimestamp();
        sb.End();
        EndTicks += Stopwatch.GetTimestamp() - t;
    }

    /// <summary>Stopwatch ticks spent in <see cref="SpriteBatch.End"/> since the counter was last cleared.</summary>
    public long EndTicks;

    private static XColor Premultiplied(EColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}

sealed class FrameBench : Microsoft.Xna.Framework.Game
{
    private const int Width = 540, Height = 960;
    private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("FRAMEBENCH_ROUNDS"), out int r) ? r : 20;
    private const int BlockFrames = 30;
    private const int WarmupFrames = 90;
    // At most this many blocks of each side before measuring, while the JIT still compiles.
    private const int MaxSettleBlocks = 20;
    private const double Step = 1.0 / 60;

    private readonly int[] _levels;
    private readonly GraphicsDeviceManager _gdm;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("tileorchard-frame-").FullName;
    private MonoGameGraphics _graphics = null!;
    private BatchRenderer _renderer = null!;
    private EngineRuntime _rt = null!;
    private SpriteBatch _sb = null!;
    private IDisposable? _game, _cash;
    private IEnumerator<bool>? _script;
    private readonly List<string> _rows = new();

    public bool Failed { get; private set; }
    public bool CheckKept { get; init; }
    /// <summary>Screens measured after the levels: "menu" at rest, "levels" (the level list scrolling), "shop" (the shop's list scrolling), "wheel" (the lucky wheel turning).</summary>
    public string[] Screens { get; init; } = Array.Empty<string>();
    private BatchRenderer? _freshRenderer;

    public FrameBench(int[] levels)
    {
        _levels = levels;
        _gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
    }

    protected override void Initialize()
    {
        base.Initialize();
        _graphics = new MonoGameGraphics(GraphicsDevice);
        _renderer = new BatchRenderer(GraphicsDevice, _graphics);
        _sb = new SpriteBatch(GraphicsDevice);
        _rt = new EngineRuntime(new EngineOptions { Seed = 1, Graphics = _graphics, Preferences = new InMemoryPreferences() });
        _rt.Log.Enabled = false;
        _rt.Screen.SetSize(Width, Height);
        DesktopFonts.RegisterDefaults(_graphics, _rt.AssetRoot, _rt.Log);
        _rt.UseAsR3Default();
        var cash = DesktopCashService.Install(_rt, _dataDir, true, 1);
        CashServiceScreens.Attach(_rt, cash);
        _cash = cash;
        _game = GameBootstrap.Start(_rt, new GameStartOptions { DataDirectory = _dataDir, CashLayer = true });
        SetTut_1_Finished(); SetTut_2_Finished(); SetTut_3_Finished(); SetTut_4_Finished(); WithdrawGuidePassed();
        _script = (CheckKept ? Check() : Script()).GetEnumerator();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XColor.Black);
        try
        {
            if (!_script!.MoveNext()) Exit();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"frame benchmark failed: {e}");
            Failed = true;
            Exit();
        }
        base.Draw(gameTime);
    }

    private Rectangle Viewport => new(0, 0, Width, Height);

    private long _tickTicks, _submitTicks;

    private void GameFrame()
    {
        long t0 = Stopwatch.GetTimestamp();
        _rt.Tick(Step);
        _tickTicks += Stopwatch.GetTimestamp() - t0;
        _renderer.Begin(Viewport);
        _rt.Render(_renderer);
        _renderer.End();
        _submitTicks += _renderer.SubmitTicks;
    }

    private IEnumerable<bool> StartLevel(int level)
    {
        var before = GamePlayManager.instance;
        SetCurrLevel(level);
        _rt.Scenes.LoadScene(SceneFlow.PLAY);
        int guard = 0;
        while (!(GamePlayManager.instance is { } gpm && gpm != before && gpm.State == LifeState.Started && GameState.Value == GAME_STATE.PLAYING))
        {
            if (++guard > 60 * 30) throw new InvalidOperationException($"level {level} did not start");
            GameFrame();
            yield return true;
        }
    }

    // Every frame drawn from what was kept, then afresh by a second backend that keeps nothing: the
    // pictures must agree. The kept frames go on patching as they would in play. After the levels, the
    // menu's level list scrolls down and back (its cells cut to the list's clip), the shop stays open and
    // the lucky wheel turns.
    private IEnumerable<bool> Check()
    {
        _freshRenderer = new BatchRenderer(GraphicsDevice, _graphics) { KeepNothing = true };
        _kept = new XColor[Width * Height];
        _freshPixels = new XColor[Width * Height];
        foreach (int level in _levels)
        {
            foreach (var step in StartLevel(level)) yield return step;
            var check = new KeptCheck($"level {level}");
            for (int f = 0; f < 600; f++)
            {
                // A tile taken now and then: flights into the bar, matches, the board changing.
                if (f % 45 == 44 && GameLevelManager.instance is { } board)
                    foreach (var tile in board.AllTiles)
                        if (tile.itemTileState == ITEMTILE_STATE.FLOOR) { tile.SetTouchItemTile(); break; }
                // FRAMEBENCH_EFFECTS=1: with a burst and confetti playing all along, as the measurement has them.
                if (Effects) KeepEffectsPlaying();
                CheckedFrame(check);
                yield return true;
            }
            Report(check);
        }

        foreach (var step in StartMenu()) yield return step;
        MenuManager.instance!.TouchLevel();
        for (int f = 0; f < 90; f++) { GameFrame(); yield return true; }
        var list = LevelPopup.instance ?? throw new InvalidOperationException("the level list did not open");
        var scrolling = new KeptCheck("the level list scrolling");
        for (int f = 0; f < 240; f++)
        {
            list.ScrollBy(f < 120 ? 13.5f : -13.5f);
            CheckedFrame(scrolling);
            yield return true;
        }
        Report(scrolling);
        list.TouchClose();
        for (int f = 0; f < 60; f++) { GameFrame(); yield return true; }
        MenuManager.instance!.TouchShop();
        var shop = new KeptCheck("the shop open");
        for (int f = 0; f < 180; f++) { CheckedFrame(shop); yield return true; }
        Report(shop);

        // The wheel turning over the menu, whose play button swells and shrinks behind it.
        foreach (var step in StartMenu()) yield return step;
        MenuManager.instance!.TouchSpin();
        for (int f = 0; f < 60; f++) { GameFrame(); yield return true; }
        var wheel = (SpinPopup.instance ?? throw new InvalidOperationException("the wheel did not open")).spinObj.Transform;
        var turning = new KeptCheck("the wheel turning");
        for (int f = 0; f < 180; f++)
        {
            wheel.LocalRotation -= 7f;
            CheckedFrame(turning);
            yield return true;
        }
        Report(turning);
    }

    private sealed class KeptCheck(string name)
    {
        public readonly string Name = name;
        public int Frames, Patched, Differing, Worst;
    }

    private XColor[] _kept = null!, _freshPixels = null!;

    private void CheckedFrame(KeptCheck check)
    {
        GameFrame();
        if (_renderer.LastListPath == 1) check.Patched++;
        GraphicsDevice.GetBackBufferData(_kept);
        _rt.Rendering.KeepNothing = true;
        try
        {
            _freshRenderer!.Begin(Viewport);
            _rt.Render(_freshRenderer);
            _freshRenderer.End();
        }
        finally { _rt.Rendering.KeepNothing = false; }
        GraphicsDevice.GetBackBufferData(_freshPixels);
        int diff = 0;
        for (int i = 0; i < _kept.Length; i++)
        {
            var k = _kept[i];
            var f = _freshPixels[i];
            if (k == f) continue;
            diff++;
            check.Worst = Math.Max(check.Worst, Math.Max(Math.Max(Math.Abs(k.R - f.R), Math.Abs(k.G - f.G)), Math.Max(Math.Abs(k.B - f.B), Math.Abs(k.A - f.A))));
        }
        if (diff > 0) check.Differing++;
        check.Frames++;
    }

    private void Report(KeptCheck c)
    {
        Console.WriteLine($"{c.Name}: {c.Frames} frames, {c.Patched} drawn by patching the kept frame, {c.Differing} differing from the fresh picture (largest channel difference {c.Worst})");
        if (c.Differing > 0) Failed = true;
    }

    private IEnumerable<bool> StartMenu()
    {
        var before = MenuManager.instance;
        _rt.Scenes.LoadScene(SceneFlow.MENU);
        int guard = 0;
        // The menu's buttons come in over its first second.
        while (!(MenuManager.instance is { } m && m != before && m.State == LifeState.Started) || guard < 120)
        {
            if (++guard > 60 * 30) throw new InvalidOperationException("the menu did not start");
            GameFrame();
            yield return true;
        }
    }

    private IEnumerable<bool> Script()
    {
        Console.WriteLine($"{Width} x {Height} window, {Rounds} rounds of {BlockFrames} frames each way, medians; GL: {GraphicsDevice.Adapter.Description}");
        Console.WriteLine("| level | tiles | sprites | text lines | game ms | SpriteBatch ms | ratio (range) | GL draws game | GL draws SpriteBatch | of the game's ms: Tick | triangles game | triangles SpriteBatch | of the game's ms: in the draw calls | of SpriteBatch's ms: End |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (int level in _levels)
        {
            foreach (var step in StartLevel(level)) yield return step;
            foreach (var step in Measure(level.ToString(CultureInfo.InvariantCulture), GameLevelManager.instance?.AllTiles.Count ?? 0, null)) yield return step;
        }
        if (Screens.Length == 0) yield break;
        // The menu is reached from play, as a player goes home; the start's own loading is over by then.
        if (_levels.Length == 0) foreach (var step in StartLevel(1)) yield return step;
        foreach (var step in StartMenu()) yield return step;
        foreach (var screen in Screens)
        {
            Action? move = null;
            switch (screen)
            {
                case "menu": break;
                case "levels":
                {
                    MenuManager.instance!.TouchLevel();
                    for (int f = 0; f < 90; f++) { GameFrame(); yield return true; }
                    var list = LevelPopup.instance!;
                    int t = 0;
                    // Down the list and back, 4 s each way, a new offset every frame.
                    move = () => list.ScrollBy(t++ % 480 < 240 ? 9f : -9f);
                    break;
                }
                case "shop":
                {
                    MenuManager.instance!.TouchShop();
                    for (int f = 0; f < 90; f++) { GameFrame(); yield return true; }
                    var view = ShopPopup2.instance?.scrollView ?? throw new InvalidOperationException("the shop did not open");
                    int t = 0;
                    move = () =>
                    {
                        view.StopMovement();
                        int k = t++ % 240;
                        view.VerticalNormalizedPosition = k < 120 ? 1f - k / 120f : (k - 120) / 120f;
                    };
                    break;
                }
                case "wheel":
                {
                    MenuManager.instance!.TouchSpin();
                    for (int f = 0; f < 90; f++) { GameFrame(); yield return true; }
                    var wheel = (SpinPopup.instance ?? throw new InvalidOperationException("the wheel did not open")).spinObj.Transform;
                    // Turning as it does mid-spin, a few degrees a frame, without ending on a prize.
                    move = () => wheel.LocalRotation -= 7f;
                    break;
                }
                default: throw new ArgumentException($"no screen named '{screen}' (menu, levels, shop, wheel)");
            }
            foreach (var step in Measure(screen, 0, move)) yield return step;
            // Back to the bare menu for the next screen.
            if (screen != "menu") foreach (var step in StartMenu()) yield return step;
        }
    }

    /// <summary>The frame of what is on screen now against a SpriteBatch drawing its picture; <paramref name="move"/> runs before every game frame.</summary>
    private IEnumerable<bool> Measure(string name, int tiles, Action? move)
    {
        // Let the fly-in, the HUD and the counters come to rest.
        for (int i = 0; i < WarmupFrames; i++) { KeepStill(); move?.Invoke(); GameFrame(); yield return true; }

        var rec = new Recorder(Width, Height);
        _rt.Render(rec);
        var sbFrame = new SpriteBatchFrame(rec, _graphics, Height);
        for (int i = 0; i < WarmupFrames; i++) { sbFrame.Draw(_sb); yield return true; }
        // Then both sides in turn until the JIT has nothing left to compile for them (a block with no method
        // compiled or recompiled at a higher tier), so the rounds measure the frame, not code still at tier 0.
        for (int block = 0; block < MaxSettleBlocks; block++)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            for (int i = 0; i < BlockFrames; i++) { KeepStill(); move?.Invoke(); GameFrame(); yield return true; }
            for (int i = 0; i < BlockFrames; i++) { sbFrame.Draw(_sb); yield return true; }
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == compiled) break;
        }

        var game = new List<double>();
        var batch = new List<double>();
        var ratios = new List<double>();
        var ticks = new List<double>();
        var submits = new List<double>();
        var ends = new List<double>();
        int gameDraws = 0, sbDraws = 0, gamePrims = 0, sbPrims = 0;
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Alternate which side goes first, so neither always follows the other's caches.
            for (int side = 0; side < 2; side++)
            {
                bool gameSide = (side == 0) == (round % 2 == 0);
                if (OnlySide is { } only && only != gameSide) continue;
                long total = 0;
                _tickTicks = 0;
                _submitTicks = 0;
                sbFrame.EndTicks = 0;
                for (int f = 0; f < BlockFrames; f++)
                {
                    if (gameSide) { KeepStill(); move?.Invoke(); }
                    long draws0 = GraphicsDevice.Metrics.DrawCount, prims0 = GraphicsDevice.Metrics.PrimitiveCount;
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    if (gameSide) GameFrame(); else sbFrame.Draw(_sb);
                    total += Stopwatch.GetTimestamp() - t0;
                    if (gameSide) allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                    int draws = (int)(GraphicsDevice.Metrics.DrawCount - draws0);
                    if (gameSide) gameDraws = draws; else sbDraws = draws;
                    int prims = (int)(GraphicsDevice.Metrics.PrimitiveCount - prims0);
                    if (gameSide) gamePrims = prims; else sbPrims = prims;
                    yield return true;
                }
                double ms = total * 1000.0 / Stopwatch.Frequency / BlockFrames;
                (gameSide ? game : batch).Add(ms);
                if (gameSide) ticks.Add(_tickTicks * 1000.0 / Stopwatch.Frequency / BlockFrames);
                if (gameSide) submits.Add(_submitTicks * 1000.0 / Stopwatch.Frequency / BlockFrames);
                else ends.Add(sbFrame.EndTicks * 1000.0 / Stopwatch.Frequency / BlockFrames);
            }
            if (OnlySide == null) ratios.Add(game[^1] / batch[^1]);
        }
        string row = string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {tiles} | {sbFrame.Sprites} | {sbFrame.Lines} | {Median(game):F3} | {Median(batch):F3} | {Ratio(ratios)} | {gameDraws} | {sbDraws} | {Median(ticks):F3} | {gamePrims} | {sbPrims} | {Median(submits):F3} | {Median(ends):F3} |");
        Console.WriteLine(row);
        _rows.Add(row);
        Console.WriteLine($"  {name}: {allocated} bytes allocated on the main thread over the game's {Rounds * BlockFrames} measured frames");
        // For --runs: every round's ratio, read by the process that started this one.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rounds {name} {string.Join(' ', ratios.Select(x => x.ToString("R", CultureInfo.InvariantCulture)))}"));
    }

    // FRAMEBENCH_ONLY=game or =spritebatch measures one side alone (to profile it on its own).
    private static readonly bool? OnlySide = Environment.GetEnvironmentVariable("FRAMEBENCH_ONLY") switch
    {
        "game" => true,
        "spritebatch" => false,
        _ => null,
    };

    // The idle hint would point at a booster after ten seconds: the board is meant to lie still.
    private static void KeepStill()
    {
        GamePlayManager.instance?.ResetTimeAutoSuggest();
        if (Effects) KeepEffectsPlaying();
    }

    // FRAMEBENCH_EFFECTS=1: a triple's burst over the bar and the win's confetti are kept playing all along.
    private static readonly bool Effects = Environment.GetEnvironmentVariable("FRAMEBENCH_EFFECTS") == "1";

    private static void KeepEffectsPlaying()
    {
        if (PlayFeedback.instance is not { IsDestroyed: false } fb) return;
        if (fb.bits.AliveCount == 0) fb.Triple(new System.Numerics.Vector3(0, PlayScene.SLOT_Y, 0), Config.ITEM_TYPE.ITEM_1);
        if (fb.confetti.AliveCount < 60) fb.Confetti();
    }

    private static string Ratio(List<double> r) =>
        r.Count == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{Median(r):F2}× ({r.Min():F2}–{r.Max():F2})");

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _game?.Dispose();
            _cash?.Dispose();
            _sb?.Dispose();
            _renderer?.Dispose();
            _freshRenderer?.Dispose();
            _graphics?.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }
        base.Dispose(disposing);
    }
}
