using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;
using TileOrchard.Game;
using TileOrchard.Platform.Desktop;
using static TileOrchard.Game.Config;
using static TileOrchard.Game.GameData;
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

bool checkKept = args.Length > 0 && args[0] == "--check-kept";
if (checkKept) args = args.Skip(1).ToArray();
var levels = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 5, 100, 500, 911 };
using var bench = new FrameBench(levels) { CheckKept = checkKept };
bench.Run();
return bench.Failed ? 1 : 0;

/// <summary>What one draw of the game sent to the backend, kept to be replayed by a SpriteBatch.</summary>
sealed class Recorder : IRenderer
{
    public readonly List<(TextureHandle Texture, Vertex[] Vertices)> Triangles = new();
    public readonly List<(string Font, string Text, float PixelSize, NMatrix Transform, EColor Color)> Texts = new();
    public readonly List<bool> IsText = new();

    public Recorder(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public void Clear(EColor color) { }
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) { Triangles.Add((texture, vertices.ToArray())); IsText.Add(false); }
    public void DrawText(string font, string text, float pixelSize, in NMatrix transform, EColor color) { Texts.Add((font, text, pixelSize, transform, color)); IsText.Add(true); }
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}

/// <summary>The recorded frame as SpriteBatch calls: one Draw per quad, one DrawText per text line.</summary>
sealed class SpriteBatchFrame
{
    private readonly record struct Quad(Texture2D Texture, Vector2 Position, Rectangle Source, XColor Color, Vector2 Scale);
    private readonly record struct Line(FontStashSharp.SpriteFontBase Font, string Text, Vector2 Position, XColor Color, Vector2 Scale);

    // Draw order is kept: quads and lines interleave as the game sent them.
    private readonly List<object> _calls = new();
    public int Sprites { get; private set; }
    public int Lines { get; private set; }

    public SpriteBatchFrame(Recorder rec, MonoGameGraphics graphics, int height)
    {
        int tri = 0, text = 0;
        foreach (bool isText in rec.IsText)
        {
            if (isText)
            {
                var t = rec.Texts[text++];
                if (graphics.GetFont(t.Font, t.PixelSize) is not var (font, k)) continue;
                var origin = NVector2.Transform(NVector2.Zero, t.Transform);
                var sx = new NVector2(t.Transform.M11, t.Transform.M12).Length() * k;
                var sy = new NVector2(t.Transform.M21, t.Transform.M22).Length() * k;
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
        foreach (var call in _calls)
        {
            if (call is Quad q) sb.Draw(q.Texture, q.Position, q.Source, q.Color, 0f, Vector2.Zero, q.Scale, SpriteEffects.None, 0f);
            else if (call is Line l) l.Font.DrawText(sb, l.Text, l.Position, l.Color, 0f, Vector2.Zero, l.Scale);
        }
        // End is where SpriteBatch fills its vertex array and makes the device's draw calls.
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
        _rt.Scenes.LoadScene(GamePlayManager.PLAY_SCENE);
        int guard = 0;
        while (!(GamePlayManager.instance is { } gpm && gpm != before && gpm.State == LifeState.Started && GameState.Value == GAME_STATE.PLAYING))
        {
            if (++guard > 60 * 30) throw new InvalidOperationException($"level {level} did not start");
            GameFrame();
            yield return true;
        }
    }

    // Every frame drawn from what was kept, then afresh by a second backend that keeps nothing: the
    // pictures must agree. The kept frames go on patching as they would in play.
    private IEnumerable<bool> Check()
    {
        _freshRenderer = new BatchRenderer(GraphicsDevice, _graphics) { KeepNothing = true };
        var kept = new XColor[Width * Height];
        var fresh = new XColor[Width * Height];
        foreach (int level in _levels)
        {
            foreach (var step in StartLevel(level)) yield return step;
            int frames = 0, patched = 0, differing = 0, worst = 0;
            for (int f = 0; f < 600; f++)
            {
                // A tile taken now and then: flights into the bar, matches, the board changing.
                if (f % 45 == 44 && GameLevelManager.instance is { } board)
                    foreach (var tile in board.AllTiles)
                        if (tile.itemTileState == ITEMTILE_STATE.FLOOR) { tile.SetTouchItemTile(); break; }
                GameFrame();
                if (_renderer.LastListPath == 1) patched++;
                GraphicsDevice.GetBackBufferData(kept);
                _rt.Rendering.KeepNothing = true;
                try
                {
                    _freshRenderer.Begin(Viewport);
                    _rt.Render(_freshRenderer);
                    _freshRenderer.End();
                }
                finally { _rt.Rendering.KeepNothing = false; }
                GraphicsDevice.GetBackBufferData(fresh);
                int diff = 0;
                for (int i = 0; i < kept.Length; i++)
                {
                    if (kept[i] == fresh[i]) continue;
                    diff++;
                    worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(kept[i].R - fresh[i].R), Math.Abs(kept[i].G - fresh[i].G)),
                        Math.Max(Math.Abs(kept[i].B - fresh[i].B), Math.Abs(kept[i].A - fresh[i].A))));
                }
                if (diff > 0) differing++;
                frames++;
                yield return true;
            }
            Console.WriteLine($"level {level}: {frames} frames, {patched} drawn by patching the kept frame, {differing} differing from the fresh picture (largest channel difference {worst})");
            if (differing > 0) Failed = true;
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
            // Let the fly-in, the HUD and the counters come to rest.
            for (int i = 0; i < WarmupFrames; i++) { KeepStill(); GameFrame(); yield return true; }

            var rec = new Recorder(Width, Height);
            _rt.Render(rec);
            var sbFrame = new SpriteBatchFrame(rec, _graphics, Height);
            for (int i = 0; i < WarmupFrames; i++) { sbFrame.Draw(_sb); yield return true; }

            var game = new List<double>();
            var batch = new List<double>();
            var ratios = new List<double>();
            var ticks = new List<double>();
            var submits = new List<double>();
            var ends = new List<double>();
            int gameDraws = 0, sbDraws = 0, gamePrims = 0, sbPrims = 0;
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
                        if (gameSide) KeepStill();
                        long draws0 = GraphicsDevice.Metrics.DrawCount, prims0 = GraphicsDevice.Metrics.PrimitiveCount;
                        long t0 = Stopwatch.GetTimestamp();
                        if (gameSide) GameFrame(); else sbFrame.Draw(_sb);
                        total += Stopwatch.GetTimestamp() - t0;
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
            int tiles = GameLevelManager.instance?.AllTiles.Count ?? 0;
            string row = string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {tiles} | {sbFrame.Sprites} | {sbFrame.Lines} | {Median(game):F3} | {Median(batch):F3} | {Ratio(ratios)} | {gameDraws} | {sbDraws} | {Median(ticks):F3} | {gamePrims} | {sbPrims} | {Median(submits):F3} | {Median(ends):F3} |");
            Console.WriteLine(row);
            _rows.Add(row);
        }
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
