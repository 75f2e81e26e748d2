using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TileOrchard.Engine.MonoGame;

/// <summary>The glyph quads of one line of text at one font size, in the line's own space (pixels, y down).</summary>
internal sealed class GlyphRun
{
    public Texture2D[] Textures = new Texture2D[16];
    /// <summary>Four corners per glyph: top-left, top-right, bottom-left, bottom-right.</summary>
    public VertexPositionColorTexture[] Corners = new VertexPositionColorTexture[64];
    public int Count;
    /// <summary>The frame in which the run was last drawn.</summary>
    public long LastFrame;

    public void Add(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        if (Count == Textures.Length)
        {
            Array.Resize(ref Textures, Count * 2);
            Array.Resize(ref Corners, Count * 8);
        }
        Textures[Count] = texture;
        int c = Count * 4;
        Corners[c] = tl; Corners[c + 1] = tr; Corners[c + 2] = bl; Corners[c + 3] = br;
        Count++;
    }
}

/// <summary>
/// Laid-out lines kept from frame to frame: captions rarely change, so FontStashSharp lays a line out
/// once and later frames only map its quads. Keyed by the font at its pixel size and the string. Lines
/// not drawn in the last frame are let go at the start of the next once more than <see cref="Kept"/> are
/// held, and their runs are reused, so a counter ticking through new strings allocates nothing.
/// </summary>
internal sealed class GlyphRunCache
{
    public const int Kept = 64;

    private readonly Dictionary<(SpriteFontBase Font, string Text), GlyphRun> _runs = new();
    private readonly Stack<GlyphRun> _free = new();
    private readonly List<(SpriteFontBase, string)> _stale = new();
    private long _frame;

    /// <summary>The run FontStashSharp is writing into now; null outside a layout.</summary>
    public GlyphRun? Recording { get; private set; }

    /// <summary>Starts a frame: lines that the last frame did not draw go back to the pool.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_runs.Count <= Kept) return;
        foreach (var (key, run) in _runs)
            if (run.LastFrame < _frame - 1) _stale.Add(key);
        foreach (var key in _stale)
        {
            _free.Push(_runs[key]);
            _runs.Remove(key);
        }
        _stale.Clear();
    }

    /// <summary>Keeps a run that is still shown (drawn from a kept frame) as if it had been asked for.</summary>
    public void Touch(GlyphRun run) => run.LastFrame = _frame;

    public GlyphRun Get(SpriteFontBase font, string text, IFontStashRenderer2 renderer)
    {
        if (!_runs.TryGetValue((font, text), out var run))
        {
            run = _free.Count > 0 ? _free.Pop() : new GlyphRun();
            run.Count = 0;
            Recording = run;
            try { font.DrawText(renderer, text, Vector2.Zero, Microsoft.Xna.Framework.Color.White); }
            finally { Recording = null; }
            _runs[(font, text)] = run;
        }
        run.LastFrame = _frame;
        return run;
    }
}
