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
/// once and later frames only map its quads. Keyed by the font at its pixel size and the string; when
/// more lines than <see cref="Capacity"/> have been seen the cache starts over, and the runs are reused,
/// so a counter ticking through new strings allocates nothing once the pool has grown.
/// </summary>
internal sealed class GlyphRunCache
{
    public const int Capacity = 512;

    private readonly Dictionary<(SpriteFontBase Font, string Text), GlyphRun> _runs = new(Capacity);
    private readonly List<GlyphRun> _all = new();
    private int _used;

    /// <summary>The run FontStashSharp is writing into now; null outside a layout.</summary>
    public GlyphRun? Recording { get; private set; }

    public GlyphRun Get(SpriteFontBase font, string text, IFontStashRenderer2 renderer)
    {
        if (_runs.TryGetValue((font, text), out var run)) return run;
        if (_runs.Count >= Capacity)
        {
            _runs.Clear();
            _used = 0;
        }
        if (_used == _all.Count) _all.Add(new GlyphRun());
        run = _all[_used++];
        run.Count = 0;
        Recording = run;
        try { font.DrawText(renderer, text, Vector2.Zero, Microsoft.Xna.Framework.Color.White); }
        finally { Recording = null; }
        _runs[(font, text)] = run;
        return run;
    }
}
