using System.Numerics;

namespace TileOrchard.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A caption laid out in the element's rect: font and size in canvas units, nine alignments, word wrap
/// (words, and single characters of CJK text, move to the next line) or overflow, optional best-fit
/// shrinking, and an optional outline or drop shadow. Measured through the backend's text measurer and
/// drawn one line per call, with the element's rotation and scale in the transform.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    // The layout stands until a value it is made from changes (Invalidation.TextLayout) or the rect's size does.
    private bool _layoutStale = true;
    private float _layoutWidth, _layoutHeight;
    private float _resolvedSize, _lineHeight;
    private bool _brokeWord;

    public Text() { Color = Color.Black; RaycastTarget = false; }

    public string Value
    {
        get => _text;
        set => Set(ref _text, value ?? "", Invalidation.TextLayout);
    }
    /// <summary>Registered font name; the backend registers "display".</summary>
    public string Font { get => _font; set => Set(ref _font, value, Invalidation.TextLayout); }
    private string _font = "display";
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value, Invalidation.TextLayout); }
    private float _fontSize = 40f;
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value, Invalidation.TextLayout); }
    private float _lineSpacing = 1f;
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value, Invalidation.TextLayout); }
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value, Invalidation.TextLayout); }
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    /// <summary>
    /// Shrink the size (down to <see cref="MinFontSize"/>) until the text fits the rect; the largest size that
    /// fits wins, except that a wrapping text that fits on one line at <see cref="OneLineShare"/> of its size or
    /// more keeps to that one line.
    /// </summary>
    public bool BestFit { get => _bestFit; set => Set(ref _bestFit, value, Invalidation.TextLayout); }
    private bool _bestFit;
    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, value, Invalidation.TextLayout); }
    private float _minFontSize = 10f;

    /// <summary>Drawn around the letters when its alpha is above 0.</summary>
    public Color OutlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }
    private Color _outlineColor = Color.Clear;
    public float OutlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, value); }
    private float _outlineWidth = 3f;
    /// <summary>Drawn behind the letters at <see cref="ShadowOffset"/> when its alpha is above 0.</summary>
    public Color ShadowColor { get => _shadowColor; set => Set(ref _shadowColor, value); }
    private Color _shadowColor = Color.Clear;
    public Vector2 ShadowOffset { get => _shadowOffset; set => Set(ref _shadowOffset, value); }
    private Vector2 _shadowOffset = new(3f, -3f);

    /// <summary>The lines of the current layout.</summary>
    public IReadOnlyList<string> Lines { get { Layout(); return _lines; } }
    /// <summary>The size used after best fit.</summary>
    public float ResolvedFontSize { get { Layout(); return _resolvedSize; } }

    private ITextMeasurer Measurer => Runtime.Graphics.Text;

    internal override void OnInvalidated(Invalidation what)
    {
        if ((what & Invalidation.TextLayout) != 0) _layoutStale = true;
    }

    private void Layout() => Layout(RectTransform.Rect);

    private void Layout(RectF r)
    {
        if (!_layoutStale && r.Width == _layoutWidth && r.Height == _layoutHeight) return;
        float size = Math.Max(1f, FontSize);
        if (BestFit)
        {
            float min = Math.Clamp(MinFontSize, 1f, size);
            float asked = size;
            bool fits = Fits(size, r);
            // Lines that never wrap grow in proportion to the size: start the search near the answer, so a
            // caption too long by half measures at two or three sizes rather than at every one on the way.
            if (!fits && size > min && HorizontalOverflow == HorizontalWrapMode.Overflow)
                size = Math.Max(min, Math.Min(size - 1f, MathF.Ceiling(size * FittingShare(size, r))));
            // A caption a little too long for one line shrinks a little rather than breaking in two.
            else if ((!fits || _lines.Count > 1) && HorizontalOverflow == HorizontalWrapMode.Wrap && OneLineNearlyFull(size, r) is float one)
                size = one;
            // Whole steps down keep the search short and the result stable.
            if (size != asked || !fits)
                while (size > min && !Fits(size, r)) size = Math.Max(min, size - 1f);
        }
        _resolvedSize = size;
        Break(size, r.Width);
        _lineHeight = LineHeight(size);
        if (VerticalOverflow == VerticalWrapMode.Truncate)
        {
            float lh = _lineHeight;
            int max = Math.Max(lh > 0 ? (int)MathF.Floor((r.Height + 0.001f) / lh) : _lines.Count, 1);
            while (_lines.Count > max) { _lines.RemoveAt(_lines.Count - 1); _widths.RemoveAt(_widths.Count - 1); }
        }
        _layoutWidth = r.Width;
        _layoutHeight = r.Height;
        // A font that is not there yet measures nothing: the text is measured again once it is.
        _layoutStale = !(_lineHeight > 0);
    }

    private float LineHeight(float size) => Measurer.LineHeight(Font, size) * LineSpacing;

    private bool Fits(float size, RectF r)
    {
        Break(size, r.Width);
        if (_lines.Count * LineHeight(size) > r.Height + 0.001f) return false;
        // A smaller size that keeps every word whole beats one that splits a word across lines.
        if (_brokeWord) return false;
        if (HorizontalOverflow == HorizontalWrapMode.Overflow)
            foreach (var w in _widths) if (w > r.Width + 0.001f) return false;
        return true;
    }

    /// <summary>How small a wrapping caption may get on one line before a second line is tried instead.</summary>
    public const float OneLineShare = 0.9f;

    // The largest whole size down to OneLineShare of the size at which the text fits on one line, if any.
    private float? OneLineNearlyFull(float size, RectF r)
    {
        if (_text.IndexOf('\n') >= 0 || r.Width <= 0) return null;
        float w = Width(_text, size);
        if (!(w > 0)) return null;
        float least = Math.Max(Math.Clamp(MinFontSize, 1f, size), size * OneLineShare);
        for (float s = Math.Min(size - 1f, MathF.Floor(size * r.Width / w)); s >= least; s -= 1f)
            if (Width(_text, s) <= r.Width && LineHeight(s) <= r.Height + 0.001f) return s;
        return null;
    }

    // The share of the size at which the lines just laid out at that size would fit the rect.
    private float FittingShare(float size, RectF r)
    {
        float widest = 0;
        foreach (var w in _widths) widest = Math.Max(widest, w);
        float share = widest > r.Width ? r.Width / widest : 1f;
        float height = _lines.Count * LineHeight(size);
        if (height > r.Height) share = Math.Min(share, r.Height / height);
        return share;
    }

    private float Width(string s, float size) => s.Length == 0 ? 0 : Measurer.Measure(Font, s, size).X;

    private void Break(float size, float maxWidth)
    {
        _lines.Clear();
        _widths.Clear();
        _brokeWord = false;
        // The usual caption is one line that fits: keep the string itself, nothing to split or copy.
        if (_text.IndexOf('\n') < 0)
        {
            float w = Width(_text, size);
            if (HorizontalOverflow == HorizontalWrapMode.Overflow || maxWidth <= 0 || w <= maxWidth)
            {
                _lines.Add(_text);
                _widths.Add(w);
                return;
            }
        }
        foreach (var paragraph in _text.Split('\n'))
        {
            var p = paragraph.TrimEnd('\r');
            if (HorizontalOverflow == HorizontalWrapMode.Overflow || maxWidth <= 0) { AddLine(p, size); continue; }
            WrapParagraph(p, size, maxWidth);
        }
    }

    private void AddLine(string line, float size)
    {
        _lines.Add(line);
        _widths.Add(Width(line, size));
    }

    private void WrapParagraph(string p, float size, float maxWidth)
    {
        var line = "";
        int i = 0;
        while (i < p.Length)
        {
            // One token: a word with its trailing spaces, or a single CJK character.
            int start = i;
            if (IsCjk(p[i])) i++;
            else while (i < p.Length && p[i] != ' ' && !IsCjk(p[i])) i++;
            while (i < p.Length && p[i] == ' ') i++;
            var token = p.Substring(start, i - start);
            var candidate = line + token;
            if (Width(candidate.TrimEnd(), size) <= maxWidth) { line = candidate; continue; }
            if (line.Length > 0) { AddLine(line.TrimEnd(), size); line = ""; }
            if (Width(token.TrimEnd(), size) <= maxWidth) { line = token; continue; }
            // A word wider than the rect breaks between characters.
            _brokeWord |= token.TrimEnd().Length > 1;
            foreach (var ch in token)
            {
                var next = line + ch;
                if (line.Length > 0 && Width(next.TrimEnd(), size) > maxWidth) { AddLine(line.TrimEnd(), size); line = ch == ' ' ? "" : ch.ToString(); }
                else line = next;
            }
        }
        AddLine(line.TrimEnd(), size);
    }

    private static bool IsCjk(char c) => c >= '\u2E80' && c <= '\uFFEF' && !(c >= '\uFF61' && c <= '\uFF9F');

    /// <summary>Top-left corner of each line in local canvas units (y up), as drawn.</summary>
    public Vector2 LineOrigin(int index)
    {
        var r = RectTransform.Rect;
        Layout(r);
        return Origin(index, r);
    }

    // The layout is up to date for r.
    private Vector2 Origin(int index, RectF r)
    {
        float lh = _lineHeight;
        float block = _lines.Count * lh;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - block) / 2f,
            _ => r.Y + block,
        };
        float w = _widths[index];
        float x = col switch
        {
            0 => r.X,
            1 => r.X + (r.Width - w) / 2f,
            _ => r.XMax - w,
        };
        return new Vector2(x, top - index * lh);
    }

    /// <summary>Width of the widest line and the height of all lines, canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout();
            float w = 0;
            foreach (var x in _widths) w = Math.Max(w, x);
            return new Vector2(w, _lines.Count * _lineHeight);
        }
    }

    // Screen pixels per canvas unit for the glyphs: through the whole transform, or without the line's own
    // scale when it has one.
    private float RasterScale(in Matrix3x2 toScreen, in Matrix3x2 fix)
    {
        var own = Transform.LocalScale;
        if (own.X == 1f && own.Y == 1f) return new Vector2(toScreen.M11, toScreen.M12).Length();
        var rest = Transform.Parent is { } parent ? parent.WorldMatrix * fix : fix;
        return new Vector2(rest.M11, rest.M12).Length();
    }

    protected override void OnDraw(ref UiDrawContext ctx, float groupAlpha)
    {
        if (_text.Length == 0) return;
        var color = VertexColor(groupAlpha);
        if (color.A <= 0f) return;
        var r = RectTransform.Rect;
        Layout(r);
        var toScreen = Transform.WorldMatrix * ctx.Canvas.WorldToScreenFix;
        // Rasterise at the size the letters have on screen, so scaled canvases stay sharp; but a line's own
        // scale (a caption that swells in or shrinks away) only scales its quads: it keeps one pixel size
        // and one layout all along, the same glyphs down to nothing, and never asks for a new font size.
        float k = RasterScale(toScreen, ctx.Canvas.WorldToScreenFix);
        if (!(k > 0)) return;
        float pixelSize = _resolvedSize * k;
        var shadow = ShadowColor.WithAlpha(ShadowColor.A * color.A);
        var outline = OutlineColor.WithAlpha(OutlineColor.A * color.A);
        // Shadow and outline are copies of the line under it, moved in the line's space (pixels, y down):
        // the backend lays each line out once for all of them.
        Span<TextCopy> copies = stackalloc TextCopy[5];
        int n = 0;
        if (shadow.A > 0) copies[n++] = new TextCopy(new Vector2(ShadowOffset.X * k, -ShadowOffset.Y * k), shadow);
        if (outline.A > 0)
        {
            float d = OutlineWidth * k;
            copies[n++] = new TextCopy(new Vector2(-d, 0), outline);
            copies[n++] = new TextCopy(new Vector2(d, 0), outline);
            copies[n++] = new TextCopy(new Vector2(0, d), outline);
            copies[n++] = new TextCopy(new Vector2(0, -d), outline);
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Length == 0) continue;
            // Line space is pixels, y down from the line's top-left; local space is canvas units, y up.
            var m = Matrix3x2.CreateScale(1f / k, -1f / k) * Matrix3x2.CreateTranslation(Origin(i, r)) * toScreen;
            ctx.Renderer.DrawText(Font, _lines[i], pixelSize, m, color, copies.Slice(0, n));
        }
    }
}
