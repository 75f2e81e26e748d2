using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using TileOrchard.Engine;
using TileOrchard.Engine.MonoGame;
using Color = TileOrchard.Engine.Color;

namespace TileOrchard.Desktop;

/// <summary>
/// A fixed picture drawn straight through the renderer (hidden flag --render-selftest), to check the
/// backend before any game drawing exists: a soft-edged disc (fringes would show as a dark ring on the
/// cream background), vertex colours, nested clips, text with CJK glyphs, and a marker in the
/// bottom-left corner to show that y points up.
/// </summary>
public sealed class RenderSelfTest
{
    private readonly TextureHandle _disc;
    private readonly TextureHandle _white;
    private readonly Vertex[] _v = new Vertex[6];
    private readonly EngineRuntime _rt;

    public RenderSelfTest(MonoGameGraphics graphics, GraphicsDevice device, EngineRuntime rt)
    {
        _rt = rt;
        // Sound goes through the same device the game uses: a short beep and a quiet looping hum.
        var beep = rt.Audio.LoadClip("selftest-beep", Tone(880, 0.15f));
        var hum = rt.Audio.LoadClip("selftest-hum", Tone(220, 1f));
        rt.Audio.PlayOneShot(beep, 0.5f);
        var voice = rt.Audio.PlayMusic(hum, 0.2f, loop: true);
        rt.Log.Info($"self-check audio: available {rt.Audio.IsAvailable}, beep {beep.Length:0.00} s, music playing {voice.IsPlaying}");
        _white = graphics.WhiteTexture;
        _disc = graphics.CreateTexture("selftest-disc", DiscPng(device, 128));
    }

    /// <summary>A 16-bit mono PCM WAV of a sine tone.</summary>
    private static byte[] Tone(float hz, float seconds)
    {
        const int rate = 22050;
        int n = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(MathF.Sin(2 * MathF.PI * hz * i / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A red disc whose alpha falls off over its outer fifth, encoded as PNG so it goes through the real load path.</summary>
    private static byte[] DiscPng(GraphicsDevice device, int size)
    {
        var px = new Microsoft.Xna.Framework.Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            float a = Math.Clamp((1f - d) / 0.2f, 0f, 1f);
            // Straight alpha, as image editors save it: full colour even where nearly transparent.
            px[y * size + x] = new Microsoft.Xna.Framework.Color((byte)230, (byte)40, (byte)60, (byte)(a * 255));
        }
        using var tex = new Texture2D(device, size, size);
        tex.SetData(px);
        using var ms = new MemoryStream();
        tex.SaveAsPng(ms, size, size);
        return ms.ToArray();
    }

    public void Draw(IRenderer r)
    {
        float w = r.Width, h = r.Height;
        r.Clear(new Color(0.97f, 0.93f, 0.84f));

        // Vertex colours: a triangle blending red, green and blue.
        Tri(r, _white, new(w * 0.1f, h * 0.55f), new(w * 0.45f, h * 0.55f), new(w * 0.275f, h * 0.72f),
            new Color(1, 0, 0), new Color(0, 0.8f, 0), new Color(0, 0.3f, 1));

        // Soft disc, full and at half alpha.
        Quad(r, _disc, new RectF(w * 0.55f, h * 0.55f, w * 0.35f, w * 0.35f), Color.White);
        Quad(r, _disc, new RectF(w * 0.62f, h * 0.42f, w * 0.25f, w * 0.25f), new Color(1, 1, 1, 0.5f));

        // Nested clip: a wide green bar cut to the intersection of two rectangles (a square with a bite out of it).
        r.PushClip(new RectF(w * 0.1f, h * 0.28f, w * 0.5f, h * 0.1f));
        r.PushClip(new RectF(w * 0.2f, h * 0.25f, w * 0.6f, h * 0.1f));
        Quad(r, _white, new RectF(0, h * 0.2f, w, h * 0.25f), new Color(0.2f, 0.7f, 0.3f));
        r.PopClip();
        Quad(r, _white, new RectF(0, h * 0.37f, w, h * 0.005f), new Color(0.1f, 0.4f, 0.2f)); // inside the outer clip only
        r.PopClip();

        // y up: the blue square belongs in the bottom-left corner, the word "top" at the top.
        Quad(r, _white, new RectF(0, 0, w * 0.08f, w * 0.08f), new Color(0.1f, 0.2f, 0.9f));
        Text(r, "top", 28, w * 0.45f, h - 8);
        Text(r, "TileOrchard 123 果园 水果", 40, w * 0.06f, h * 0.9f);
        Text(r, "Soft edges, no dark rim", 22.4f, w * 0.06f, h * 0.84f, new Color(0.3f, 0.2f, 0.1f));
        Text(r, "半透明 alpha 0.5", 30, w * 0.06f, h * 0.15f, new Color(0, 0, 0, 0.5f));

        // The pointer as the engine sees it: orange while hovering, dark red while pressed.
        var p = _rt.Input.PointerPosition;
        var pc = _rt.Input.TouchCount > 0 ? new Color(0.6f, 0, 0) : new Color(1f, 0.55f, 0);
        Quad(r, _white, new RectF(p.X - 6, p.Y - 6, 12, 12), pc);
    }

    private static void Text(IRenderer r, string s, float px, float left, float top, Color? c = null)
    {
        // Text space is y down from the line's top-left; flip it into the y-up viewport.
        var m = new Matrix3x2(1, 0, 0, -1, left, top);
        r.DrawText(DesktopFonts.Display, s, px, m, c ?? new Color(0.15f, 0.1f, 0.05f));
    }

    private void Tri(IRenderer r, TextureHandle t, Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        _v[0] = new Vertex(a, new(0.5f, 0.5f), ca);
        _v[1] = new Vertex(b, new(0.5f, 0.5f), cb);
        _v[2] = new Vertex(c, new(0.5f, 0.5f), cc);
        r.DrawTriangles(t, _v.AsSpan(0, 3));
    }

    private void Quad(IRenderer r, TextureHandle t, RectF q, Color c)
    {
        // v = 0 is the image's top row, which sits at the larger y.
        var bl = new Vertex(new(q.X, q.Y), new(0, 1), c);
        var br = new Vertex(new(q.XMax, q.Y), new(1, 1), c);
        var tr = new Vertex(new(q.XMax, q.YMax), new(1, 0), c);
        var tl = new Vertex(new(q.X, q.YMax), new(0, 0), c);
        _v[0] = bl; _v[1] = br; _v[2] = tr; _v[3] = bl; _v[4] = tr; _v[5] = tl;
        r.DrawTriangles(t, _v);
    }
}
