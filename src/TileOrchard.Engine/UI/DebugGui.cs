/*
 * Runs an immediate-mode GUI in which the same control calls are repeated for each event, and each
 * control reacts to that event and returns its result at once. Begin resets the pass state, the
 * controls run, and End closes the pass, so every control call belongs between those two. In a
 * repaint pass the controls also record draw commands and pointer-blocking rectangles, which End
 * publishes for Replay and HitTest to read. A press, focus or scroll drag outlives its pass only
 * as the number of the control that owns it. A stack of groups turns local rectangles into
 * absolute ones and limits both drawing and pointer hits.
 */
using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// The drawing and control calls of an <see cref="ImGuiSurface"/> pass. Rectangles are GUI pixels:
/// x, y is the top-left corner, y grows downwards. Controls are identified by their call order within a
/// pass, so a screen must call the same controls in the same order in every pass of a frame.
/// </summary>
public sealed class DebugGui
{
    private enum CmdKind { Fill, Text, PushClip, PopClip }
    /// <summary>
    /// One recorded step. Kind decides which fields count: Text uses only the corner of Rect, the
    /// clip kinds ignore Color, and PopClip needs nothing but its kind.
    /// </summary>
    private readonly record struct Cmd(CmdKind Kind, RectF Rect, Color Color, string? Text, float Size);

    private readonly ImGuiSurface _surface;
    /// <summary>
    /// The last finished repaint, kept apart from _building so that Replay never reads a
    /// half-recorded pass; _hits and _buildingHits are split the same way.
    /// </summary>
    private readonly List<Cmd> _commands = new();
    private readonly List<Cmd> _building = new();
    private readonly List<RectF> _hits = new();
    private readonly List<RectF> _buildingHits = new();
    /// <summary>
    /// Innermost group last. Begin puts a full-screen entry at the bottom, and EndGroup refuses to
    /// remove it, so Group always has an entry to read during a pass.
    /// </summary>
    private readonly List<(Vector2 Offset, RectF Clip)> _groups = new();
    private readonly Dictionary<(string, int, float), string[]> _wrapCache = new();
    /// <summary>
    /// Incremented before use, so real ids start at 1 and -1 in _hot, _focus or _scrollDrag matches
    /// no control.
    /// </summary>
    private int _id;
    private int _hot = -1;
    private int _focus = -1;
    /// <summary>
    /// The scroll view that took the press. _scrollDragging turns true only after the pointer has
    /// moved far enough, so a plain tap inside still reaches a button.
    /// </summary>
    private int _scrollDrag = -1;
    private bool _scrollDragging;
    private Vector2 _scrollDragStart;
    private Vector2 _scrollStartValue;

    internal DebugGui(ImGuiSurface surface) { _surface = surface; }

    public GuiEvent Event { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool IsRepaint => Event.Type == GuiEventType.Repaint;
    /// <summary>A pointer-down with a click count of 2 in this pass.</summary>
    public bool IsDoubleTap => Event.Type == GuiEventType.PointerDown && Event.ClickCount == 2;

    public string Font { get; set; } = "display";
    public int FontSize { get; set; } = 32;
    /// <summary>Tints everything drawn (backgrounds and text), like a global GUI colour.</summary>
    public Color Color { get; set; } = Color.White;
    public Color TextColor { get; set; } = Color.White;
    public Color BoxColor { get; set; } = new(0.08f, 0.08f, 0.1f, 0.85f);
    public Color ButtonColor { get; set; } = new(0.3f, 0.32f, 0.36f, 0.95f);
    public Color ButtonPressedColor { get; set; } = new(0.5f, 0.52f, 0.58f, 1f);

    internal void Begin(in GuiEvent e, int width, int height)
    {
        Event = e;
        ScreenWidth = width;
        ScreenHeight = height;
        _id = 0;
        _groups.Clear();
        _groups.Add((Vector2.Zero, new RectF(0, 0, width, height)));
        // The tint starts white in every pass, so a screen that changes it must set it again each
        // time; the font and the other colours carry over between passes.
        Color = Color.White;
        if (IsRepaint) { _building.Clear(); _buildingHits.Clear(); }
    }

    internal void End()
    {
        if (IsRepaint)
        {
            _commands.Clear(); _commands.AddRange(_building);
            _hits.Clear(); _hits.AddRange(_buildingHits);
        }
        // Cleared after the controls have run, because Button needs _hot during the release pass
        // to know that the press was its own.
        if (Event.Type == GuiEventType.PointerUp)
        {
            _hot = -1;
            _scrollDrag = -1;
            _scrollDragging = false;
        }
    }

    /// <summary>
    /// Forgets the press, focus and scroll drag, but leaves the painted commands and hit rectangles
    /// as they are.
    /// </summary>
    internal void ResetInteraction() { _hot = -1; _focus = -1; _scrollDrag = -1; _scrollDragging = false; }

    /// <summary>
    /// Answers from the rectangles of the last finished repaint, so a panel blocks the pointer only
    /// once it has been painted.
    /// </summary>
    internal bool HitTest(Vector2 gui)
    {
        foreach (var r in _hits) if (Contains(r, gui)) return true;
        return false;
    }

    private static bool Contains(RectF r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    private (Vector2 Offset, RectF Clip) Group => _groups[^1];

    private RectF Abs(RectF r) { var o = Group.Offset; return new RectF(r.X + o.X, r.Y + o.Y, r.Width, r.Height); }

    /// <summary>
    /// The clip test keeps a control that is scrolled or cut out of its group from being pressed
    /// where it can't be seen.
    /// </summary>
    private bool PointerIn(RectF abs) => Contains(abs, Event.Position) && Contains(Group.Clip, Event.Position);

    private void Fill(RectF abs, Color c)
    {
        if (!IsRepaint) return;
        _building.Add(new Cmd(CmdKind.Fill, abs, c * Color, null, 0));
    }

    private void Blocking(RectF abs)
    {
        if (IsRepaint) _buildingHits.Add(abs.Intersect(Group.Clip));
    }

    private void TextAt(Vector2 topLeft, string text, float size, Color c)
    {
        if (!IsRepaint || text.Length == 0) return;
        _building.Add(new Cmd(CmdKind.Text, new RectF(topLeft.X, topLeft.Y, 0, 0), c * Color, text, size));
    }

    private ITextMeasurer Measurer => _surface.Runtime.Graphics.Text;

    /// <summary>
    /// Breaks text into lines no wider than width, measuring one added character at a time, and
    /// remembers the result. The returned array is the cached one, so callers must only read it.
    /// </summary>
    private string[] Wrap(string text, float width, float size)
    {
        // The width is cut to whole pixels, so 200.2 and 200.9 share one entry.
        var key = (text, (int)width, size);
        if (_wrapCache.TryGetValue(key, out var lines)) return lines;
        if (_wrapCache.Count > 512) _wrapCache.Clear();
        var result = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var ch in para.TrimEnd('\r'))
            {
                var next = line + ch;
                // The first character of a line is accepted even when it alone is too wide, so
                // each line makes progress.
                if (line.Length > 0 && Measurer.Measure(Font, next, size).X > width)
                {
                    // Breaks at the last space and carries the rest over: with room for four equal
                    // characters, "ab cd" overflows at 'd', emits "ab" and goes on with "cd".
                    // Without a usable space the word is split, and an overflowing space is
                    // dropped.
                    int space = line.LastIndexOf(' ');
                    if (space > 0 && ch != ' ') { result.Add(line[..space]); line = line[(space + 1)..] + ch; }
                    else { result.Add(line); line = ch == ' ' ? "" : ch.ToString(); }
                }
                else line = next;
            }
            // Also runs for an empty paragraph, which keeps blank lines in the text.
            result.Add(line);
        }
        lines = result.ToArray();
        _wrapCache[key] = lines;
        return lines;
    }

    private void Lines(RectF abs, string text, float size, Color c, bool centred)
    {
        // Text scrolled out of sight is not laid out at all: a long list costs only the rows in view.
        if (!IsRepaint || !abs.Overlaps(Group.Clip)) return;
        float lh = Measurer.LineHeight(Font, size);
        // Takes off the 4 pixel margin on both sides, and never wraps to less than 1 pixel in a
        // very narrow rectangle.
        var lines = Wrap(text, Math.Max(1, abs.Width - 8), size);
        float top = centred ? abs.Y + (abs.Height - lines.Length * lh) / 2 : abs.Y + 4;
        PushClipCmd(abs);
        for (int i = 0; i < lines.Length; i++)
        {
            float x = centred ? abs.X + (abs.Width - Measurer.Measure(Font, lines[i], size).X) / 2 : abs.X + 4;
            TextAt(new Vector2(x, top + i * lh), lines[i], size, c);
        }
        PopClipCmd();
    }

    /// <summary>
    /// The clip is intersected with the enclosing group before it is recorded. Every push needs its
    /// matching PopClipCmd, or later commands stay clipped.
    /// </summary>
    private void PushClipCmd(RectF abs) { if (IsRepaint) _building.Add(new Cmd(CmdKind.PushClip, abs.Intersect(Group.Clip), Color.White, null, 0)); }
    private void PopClipCmd() { if (IsRepaint) _building.Add(new Cmd(CmdKind.PopClip, default, Color.White, null, 0)); }

    public void Box(RectF rect, string? text = null)
    {
        _id++;
        var abs = Abs(rect);
        Fill(abs, BoxColor);
        Blocking(abs);
        if (!string.IsNullOrEmpty(text)) Lines(new RectF(abs.X, abs.Y, abs.Width, FontSize * 1.4f), text, FontSize, TextColor, true);
    }

    public void Label(RectF rect, string text) => Label(rect, text, FontSize, TextColor);

    public void Label(RectF rect, string text, float fontSize, Color color)
    {
        _id++;
        Lines(Abs(rect), text ?? "", fontSize, color, false);
    }

    /// <summary>True in the pass of the release when the press began on this button and ends on it.</summary>
    public bool Button(RectF rect, string text)
    {
        int id = ++_id;
        var abs = Abs(rect);
        bool clicked = false;
        switch (Event.Type)
        {
            // A later button under the same point overwrites _hot, so the one called last, which
            // is also painted on top, gets the press.
            case GuiEventType.PointerDown when PointerIn(abs):
                _hot = id;
                break;
            case GuiEventType.PointerUp when _hot == id:
                clicked = PointerIn(abs);
                break;
        }
        Fill(abs, _hot == id ? ButtonPressedColor : ButtonColor);
        Blocking(abs);
        Lines(abs, text ?? "", FontSize, TextColor, true);
        return clicked;
    }

    public bool Toggle(RectF rect, bool value, string text)
    {
        float box = Math.Min(rect.Height, FontSize * 1.2f);
        var boxRect = new RectF(rect.X, rect.Y + (rect.Height - box) / 2, box, box);
        // The button covers the whole row, so a tap on the text flips the value too. It is painted
        // first, with no text, and the box and caption go over it.
        if (Button(rect, "")) value = !value;
        var abs = Abs(boxRect);
        Fill(new RectF(abs.X + 6, abs.Y + 6, abs.Width - 12, abs.Height - 12), value ? new Color(0.4f, 0.85f, 0.45f) : new Color(0.15f, 0.15f, 0.15f));
        Lines(Abs(new RectF(rect.X + box + 8, rect.Y, rect.Width - box - 8, rect.Height)), text ?? "", FontSize, TextColor, false);
        return value;
    }

    /// <summary>A one-line field: tap to focus, then typed text edits it.</summary>
    public string TextField(RectF rect, string text)
    {
        int id = ++_id;
        var abs = Abs(rect);
        text ??= "";
        // A tap outside clears the focus only if this field holds it. Moving from field A to field
        // B therefore works in either call order, since A can't wipe out what B has just taken.
        if (Event.Type == GuiEventType.PointerDown) _focus = PointerIn(abs) ? id : (_focus == id ? -1 : _focus);
        if (Event.Type == GuiEventType.Text && _focus == id && Event.Text != null)
        {
            foreach (var ch in Event.Text)
            {
                // Backspace arrives as a character and removes the last one, or does nothing on
                // empty text. Other control characters, line breaks included, are dropped.
                if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
                else if (!char.IsControl(ch)) text += ch;
            }
        }
        Fill(abs, _focus == id ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.85f, 0.85f, 0.85f));
        Blocking(abs);
        // The caret is only painted; it isn't part of the returned text.
        Lines(abs, _focus == id ? text + "|" : text, FontSize, Color.Black, false);
        return text;
    }

    public void TextArea(RectF rect, string text)
    {
        _id++;
        var abs = Abs(rect);
        Fill(abs, BoxColor);
        Blocking(abs);
        Lines(abs, text ?? "", FontSize, TextColor, false);
    }

    /// <summary>A titled panel; controls until <see cref="EndWindow"/> are placed relative to its corner.</summary>
    public void BeginWindow(RectF rect, string title)
    {
        Box(rect, title);
        BeginGroup(rect);
    }

    public void EndWindow() => EndGroup();

    public void BeginGroup(RectF rect)
    {
        var abs = Abs(rect);
        // The clip is narrowed by the enclosing group, so a nested group can never show or take
        // presses outside its parent.
        _groups.Add((new Vector2(abs.X, abs.Y), abs.Intersect(Group.Clip)));
        PushClipCmd(abs);
    }

    public void EndGroup()
    {
        if (_groups.Count <= 1) return;
        _groups.RemoveAt(_groups.Count - 1);
        PopClipCmd();
    }

    /// <summary>
    /// A clipped, scrollable area showing <paramref name="view"/> (content coordinates) through
    /// <paramref name="rect"/>; returns the new scroll position. Dragging inside it or turning the wheel
    /// over it scrolls; a drag cancels the press of a button inside.
    /// </summary>
    public Vector2 BeginScrollView(RectF rect, Vector2 scroll, RectF view)
    {
        int id = ++_id;
        var abs = Abs(rect);
        // The furthest scroll: a view 1000 high in a rectangle 300 high gives 700, and content
        // that fits gives 0.
        var max = new Vector2(Math.Max(0, view.Width - rect.Width), Math.Max(0, view.Height - rect.Height));
        switch (Event.Type)
        {
            case GuiEventType.PointerDown when PointerIn(abs):
                _scrollDrag = id; _scrollDragging = false; _scrollDragStart = Event.Position; _scrollStartValue = scroll;
                break;
            case GuiEventType.PointerDrag when _scrollDrag == id:
                var moved = Event.Position - _scrollDragStart;
                // Past 10 GUI pixels the gesture becomes a scroll until release. Clearing _hot is
                // what keeps the button under the finger from clicking.
                if (!_scrollDragging && moved.Length() >= 10f) { _scrollDragging = true; _hot = -1; }
                // Content follows the pointer: moving up from y 200 to 150 makes moved -50 and
                // adds 50 to the starting scroll.
                if (_scrollDragging) scroll = _scrollStartValue - moved;
                break;
            case GuiEventType.Scroll when PointerIn(abs):
                scroll.Y -= Event.ScrollDelta * FontSize * 3;
                break;
        }
        // Clamped in every pass, so the position comes back into range when the content shrinks.
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        Blocking(abs);
        var clip = abs.Intersect(Group.Clip);
        _groups.Add((new Vector2(abs.X + view.X - scroll.X, abs.Y + view.Y - scroll.Y), clip));
        PushClipCmd(abs);
        return scroll;
    }

    public void EndScrollView() => EndGroup();

    /// <summary>A scrolling list of log lines, newest at the bottom; returns the new scroll position.</summary>
    public float LogArea(RectF rect, IReadOnlyList<string> lines, float scroll)
    {
        Box(rect);
        float lh = Measurer.LineHeight(Font, FontSize);
        // Eight extra pixels leave a margin of 4 above the first row and below the last.
        var view = new RectF(0, 0, rect.Width, lines.Count * lh + 8);
        var s = BeginScrollView(rect, new Vector2(0, scroll), view);
        // Only the rows in sight are laid out.
        int first = Math.Max(0, (int)(s.Y / lh));
        // One row is added for the partly visible bottom: with rows 40 high, a scroll of 100 and a
        // height of 200, rows 2 to 8 are laid out. An empty list gives -1, and the loop doesn't
        // run.
        int last = Math.Min(lines.Count - 1, (int)((s.Y + rect.Height) / lh) + 1);
        for (int i = first; i <= last; i++) Label(new RectF(4, 4 + i * lh, rect.Width - 8, lh), lines[i]);
        EndScrollView();
        return s.Y;
    }

    /// <summary>Draws the last painted pass, <paramref name="scale"/> screen pixels to a GUI pixel on a screen <paramref name="screenHeight"/> high.</summary>
    internal void Replay(RenderContext context, TextureHandle white, float scale, float screenHeight)
    {
        var r = context.Renderer;
        float h = screenHeight, k = scale;
        int depth = 0;
        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                case CmdKind.Fill:
                {
                    var v = context.Scratch(6);
                    // Flips y, since the renderer's y grows upwards: with h 1000 and k 2, a
                    // rectangle at y 10 and 20 high spans 940 to 980.
                    float x0 = c.Rect.X * k, x1 = c.Rect.XMax * k, y0 = h - c.Rect.YMax * k, y1 = h - c.Rect.Y * k;
                    v[0] = new Vertex(new Vector2(x0, y0), new Vector2(0, 1), c.Color);
                    v[1] = new Vertex(new Vector2(x0, y1), new Vector2(0, 0), c.Color);
                    v[2] = new Vertex(new Vector2(x1, y1), new Vector2(1, 0), c.Color);
                    v[3] = v[2];
                    v[4] = new Vertex(new Vector2(x1, y0), new Vector2(1, 1), c.Color);
                    v[5] = v[0];
                    r.DrawTriangles(white, v);
                    break;
                }
                case CmdKind.Text:
                    // The negative y scale undoes the flip for the text, which runs down from its
                    // top-left corner.
                    r.DrawText(Font, c.Text!, c.Size, new Matrix3x2(k, 0, 0, -k, c.Rect.X * k, h - c.Rect.Y * k), c.Color);
                    break;
                case CmdKind.PushClip:
                    r.PushClip(new RectF(c.Rect.X * k, h - c.Rect.YMax * k, c.Rect.Width * k, c.Rect.Height * k));
                    depth++;
                    break;
                case CmdKind.PopClip:
                    // Pops only what this replay has pushed; the loop at the end closes clips left
                    // open by a group without its end call, so none leaks into later drawing.
                    if (depth > 0) { r.PopClip(); depth--; }
                    break;
            }
        }
        while (depth-- > 0) r.PopClip();
    }
}
