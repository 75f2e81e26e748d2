using System.Numerics;
using System.Runtime.InteropServices;

namespace TileOrchard.Engine;

public enum DrawCommandKind : byte { Clear, Triangles, Text, PushClip, PopClip }

/// <summary>One call of a frame, as a renderable made it.</summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    /// <summary>Triangles: the texture.</summary>
    public TextureHandle Texture;
    /// <summary>Triangles: the vertex range; text: the range of its copies.</summary>
    public int First, Count;
    public string? Font, Text;
    public float PixelSize;
    /// <summary>Text: line space to the viewport.</summary>
    public Matrix3x2 Transform;
    /// <summary>Text: the line's colour; clear: the colour cleared to.</summary>
    public Color Color;
    /// <summary>Push clip: the rectangle.</summary>
    public RectF Clip;
    /// <summary>
    /// Triangles: quads that move every frame (particles), anywhere in the view. A backend may plan them as
    /// covering the whole view, so their motion never re-sorts what is drawn around them, and may leave out
    /// a quad of no area.
    /// </summary>
    public bool Loose;
}

/// <summary>
/// A whole frame as the render system hands it over: the calls in draw order over one vertex array, and
/// for each call whether it is what the same call of the frame before was. A backend that keeps what it
/// built from the last frame (converted vertices, batches) only redoes the calls that changed; while
/// <see cref="SameShape"/> holds, call i of this frame stands where call i of the last one stood, with the
/// same kind, texture and number of vertices (the same string, font and size for text).
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands;
    private bool[] _changed;
    private Vertex[] _vertices;
    private TextCopy[] _copies;
    private int _copyCount;

    public DrawList() : this(256, 2048) { }

    /// <summary>A list sized for <paramref name="commands"/> calls over <paramref name="vertices"/> vertices (it grows past them).</summary>
    public DrawList(int commands, int vertices)
    {
        _commands = new DrawCommand[Math.Max(1, commands)];
        _changed = new bool[_commands.Length];
        _vertices = new Vertex[Math.Max(1, vertices)];
        _copies = new TextCopy[Math.Max(1, commands / 4)];
    }

    public int CommandCount { get; private set; }
    public int VertexCount { get; private set; }
    /// <summary>Every call stands where it stood in the last frame, with the same shape.</summary>
    public bool SameShape { get; internal set; }
    /// <summary>Calls that differ from the last frame's (all of them when the shape changed).</summary>
    public int ChangedCount { get; internal set; }
    /// <summary>Tells this handing-over of the list from every other one.</summary>
    public long Stamp { get; internal set; }
    /// <summary>
    /// The <see cref="Stamp"/> of the list that <see cref="SameShape"/> and <see cref="Changed"/> compare
    /// with; 0 when every call is new. A backend keeps what it built only while this is the list it drew last.
    /// </summary>
    public long BasedOn { get; internal set; }

    public ref readonly DrawCommand this[int index] => ref _commands[index];
    /// <summary>Whether call <paramref name="index"/> differs from the last frame's call at the same place.</summary>
    public bool Changed(int index) => _changed[index];
    public ReadOnlySpan<Vertex> VerticesOf(in DrawCommand command) => _vertices.AsSpan(command.First, command.Count);
    public ReadOnlySpan<TextCopy> CopiesOf(in DrawCommand command) => _copies.AsSpan(command.First, command.Count);
    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Text copies held now.</summary>
    public int CopyCount => _copyCount;

    /// <summary>Grows the list, keeping what it holds, so that it takes at least this much without growing.</summary>
    public void Reserve(int commands, int vertices, int copies)
    {
        if (_commands.Length < commands)
        {
            Array.Resize(ref _commands, commands);
            Array.Resize(ref _changed, commands);
        }
        if (_vertices.Length < vertices) Array.Resize(ref _vertices, vertices);
        if (_copies.Length < copies) Array.Resize(ref _copies, copies);
    }

    /// <summary>Makes room for as much as <paramref name="other"/> has room for (a list that takes turns with it, or holds a part of it).</summary>
    internal void ReserveLike(DrawList other) => Reserve(other._commands.Length, other._vertices.Length, other._copies.Length);

    public void Clear()
    {
        CommandCount = 0;
        VertexCount = 0;
        _copyCount = 0;
        SameShape = false;
        ChangedCount = 0;
    }

    private ref DrawCommand Add(DrawCommandKind kind)
    {
        if (CommandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
            Array.Resize(ref _changed, _commands.Length);
        }
        ref var c = ref _commands[CommandCount++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    public void AddClear(Color color) => Add(DrawCommandKind.Clear).Color = color;

    public void AddTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices, bool loose = false)
    {
        if (vertices.Length == 0) return;
        Append(ref _vertices, VertexCount, vertices);
        ref var c = ref Add(DrawCommandKind.Triangles);
        c.Texture = texture;
        c.Loose = loose;
        c.First = VertexCount;
        c.Count = vertices.Length;
        VertexCount += vertices.Length;
    }

    public void AddText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color, ReadOnlySpan<TextCopy> copies)
    {
        Append(ref _copies, _copyCount, copies);
        ref var c = ref Add(DrawCommandKind.Text);
        c.Font = font;
        c.Text = text;
        c.PixelSize = pixelSize;
        c.Transform = transform;
        c.Color = color;
        c.First = _copyCount;
        c.Count = copies.Length;
        _copyCount += copies.Length;
    }

    // Copies items in after the first `used` of `into`, which at least doubles when they do not fit.
    private static void Append<T>(ref T[] into, int used, ReadOnlySpan<T> items)
    {
        if (used + items.Length > into.Length)
            Array.Resize(ref into, Math.Max(into.Length * 2, used + items.Length));
        items.CopyTo(into.AsSpan(used));
    }

    public void AddPushClip(RectF rect) => Add(DrawCommandKind.PushClip).Clip = rect;
    public void AddPopClip() => Add(DrawCommandKind.PopClip);

    /// <summary>Appends <paramref name="count"/> calls of <paramref name="from"/> from its call <paramref name="first"/>.</summary>
    internal void AddRange(DrawList from, int first, int count)
    {
        for (int i = first; i < first + count; i++)
        {
            ref readonly var c = ref from._commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles: AddTriangles(c.Texture, from.VerticesOf(c), c.Loose); break;
                case DrawCommandKind.Text: AddText(c.Font!, c.Text!, c.PixelSize, c.Transform, c.Color, from.CopiesOf(c)); break;
                case DrawCommandKind.PushClip: AddPushClip(c.Clip); break;
                case DrawCommandKind.PopClip: AddPopClip(); break;
                default: AddClear(c.Color); break;
            }
        }
    }

    /// <summary>Marks every call that differs from <paramref name="last"/>'s call at the same place.</summary>
    internal void CompareWith(DrawList last)
    {
        bool same = CommandCount == last.CommandCount;
        int changed = 0;
        for (int i = 0; i < CommandCount; i++)
        {
            ref readonly var c = ref _commands[i];
            bool differs;
            if (i >= last.CommandCount) differs = true;
            else
            {
                ref readonly var o = ref last._commands[i];
                // A line's size is a value, not its shape: a caption that swells keeps its place (the backend checks
                // that its glyphs still fit the old ones' places and builds the frame anew when they do not).
                bool shape = c.Kind == o.Kind && c.Count == o.Count && c.Texture == o.Texture && c.Loose == o.Loose
                             && string.Equals(c.Text, o.Text, StringComparison.Ordinal) && string.Equals(c.Font, o.Font, StringComparison.Ordinal);
                if (!shape) { same = false; differs = true; }
                else differs = c.Kind switch
                {
                    DrawCommandKind.Triangles => !Bytes(VerticesOf(c)).SequenceEqual(Bytes(last.VerticesOf(o))),
                    DrawCommandKind.Text => c.Transform != o.Transform || c.Color != o.Color || c.PixelSize != o.PixelSize || !CopiesOf(c).SequenceEqual(last.CopiesOf(o)),
                    DrawCommandKind.PushClip => c.Clip != o.Clip,
                    DrawCommandKind.Clear => c.Color != o.Color,
                    _ => false,
                };
            }
            _changed[i] = differs;
            if (differs) changed++;
        }
        SameShape = same;
        if (!same)
        {
            Array.Fill(_changed, true, 0, CommandCount);
            changed = CommandCount;
        }
        ChangedCount = changed;
    }

    /// <summary>
    /// Whether the <paramref name="srcCount"/> calls of <paramref name="src"/> from <paramref name="from"/>
    /// have the shape of this list's <paramref name="count"/> calls at <paramref name="at"/>.
    /// </summary>
    internal bool SameShapeAt(int at, int count, DrawList src, int from, int srcCount)
    {
        if (count != srcCount || at + count > CommandCount) return false;
        for (int k = 0; k < count; k++)
        {
            ref readonly var c = ref _commands[at + k];
            ref readonly var o = ref src._commands[from + k];
            if (c.Kind != o.Kind || c.Count != o.Count || c.Texture != o.Texture || c.Loose != o.Loose
                || !string.Equals(c.Text, o.Text, StringComparison.Ordinal) || !string.Equals(c.Font, o.Font, StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    /// <summary>Starts writing calls over their places: nothing has changed yet.</summary>
    internal void BeginPatch()
    {
        Array.Clear(_changed, 0, CommandCount);
        ChangedCount = 0;
    }

    /// <summary>Writes <paramref name="count"/> calls of <paramref name="src"/> over the calls at <paramref name="at"/> (same shape), marking those that differ.</summary>
    internal void Patch(int at, DrawList src, int from, int count)
    {
        for (int k = 0; k < count; k++)
        {
            ref var c = ref _commands[at + k];
            ref readonly var o = ref src._commands[from + k];
            bool differs;
            switch (c.Kind)
            {
                case DrawCommandKind.Triangles:
                {
                    var dst = _vertices.AsSpan(c.First, c.Count);
                    var val = src.VerticesOf(o);
                    differs = !Bytes(dst).SequenceEqual(Bytes(val));
                    if (differs) val.CopyTo(dst);
                    break;
                }
                case DrawCommandKind.Text:
                {
                    var dst = _copies.AsSpan(c.First, c.Count);
                    var val = src.CopiesOf(o);
                    differs = c.Transform != o.Transform || c.Color != o.Color || c.PixelSize != o.PixelSize || !dst.SequenceEqual(val);
                    if (differs)
                    {
                        val.CopyTo(dst);
                        c.Transform = o.Transform;
                        c.Color = o.Color;
                        c.PixelSize = o.PixelSize;
                    }
                    break;
                }
                case DrawCommandKind.PushClip:
                    differs = c.Clip != o.Clip;
                    c.Clip = o.Clip;
                    break;
                case DrawCommandKind.Clear:
                    differs = c.Color != o.Color;
                    c.Color = o.Color;
                    break;
                default:
                    differs = false;
                    break;
            }
            if (differs && !_changed[at + k])
            {
                _changed[at + k] = true;
                ChangedCount++;
            }
        }
    }

    internal void EndPatch() => SameShape = true;

    private static ReadOnlySpan<byte> Bytes(ReadOnlySpan<Vertex> v) => MemoryMarshal.AsBytes(v);

    /// <summary>Makes every call fresh (nothing is to be taken from a backend's last frame).</summary>
    internal void MarkAllChanged()
    {
        SameShape = false;
        Array.Fill(_changed, true, 0, CommandCount);
        ChangedCount = CommandCount;
    }
}

/// <summary>
/// A backend that takes the frame as a whole and keeps what it built from it: it redoes only what the
/// <see cref="DrawList"/> says changed. The render system hands such a backend its list instead of calling
/// <see cref="IRenderer"/> for every call.
/// </summary>
public interface IDrawListRenderer : IRenderer
{
    void Draw(DrawList frame);
}

/// <summary>Writes a renderable's calls into a <see cref="DrawList"/>.</summary>
internal sealed class DrawListRecorder : IRenderer
{
    public DrawList Into = null!;
    public int Width { get; set; }
    public int Height { get; set; }

    public void Clear(Color color) => Into.AddClear(color);
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Into.AddTriangles(texture, vertices);
    public void DrawLooseTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Into.AddTriangles(texture, vertices, loose: true);
    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color) =>
        Into.AddText(font, text, pixelSize, transform, color, ReadOnlySpan<TextCopy>.Empty);
    public void DrawText(string font, string text, float pixelSize, in Matrix3x2 transform, Color color, ReadOnlySpan<TextCopy> copies) =>
        Into.AddText(font, text, pixelSize, transform, color, copies);
    public void PushClip(RectF rect) => Into.AddPushClip(rect);
    public void PopClip() => Into.AddPopClip();
}
