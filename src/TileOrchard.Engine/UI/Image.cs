/*
 * Turns an element's rect and sprite into a textured mesh and hands it to the canvas.
 * Shape-changing setters go through Set, which invalidates the canvas when the value differs;
 * OnDraw then refills the mesh, with PopulateMesh choosing the quad, nine-slice or fill builder.
 * Builders append vertices in local canvas units, with texture coordinates taken from OuterUv and
 * InnerUv, and the world matrix is applied only when the mesh is drawn. Rebuild fills the same
 * mesh without drawing it, so the mesh has to be cleared before each fill.
 */
using System.Numerics;

namespace TileOrchard.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Values of <see cref="Image.FillOrigin"/> per fill method.</summary>
public static class FillOrigins
{
    /// <summary>
    /// The same number names a different edge per fill method: 1 is Right, Top or RadialRight.
    /// FillOrigin keeps its number when FillMethod changes, so the pair should be set together.
    /// </summary>
    public const int Left = 0, Right = 1;           // horizontal
    public const int Bottom = 0, Top = 1;           // vertical
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or, without one, a flat colour rectangle) stretched over the element's rect: simple,
/// 9-sliced (borders keep their size, the centre stretches) or filled (horizontal, vertical or radial
/// by <see cref="FillAmount"/>). Subclasses can build their own mesh in <see cref="PopulateMesh"/>.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }
    private Sprite? _sprite;
    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get => _overrideSprite; set => Set(ref _overrideSprite, value); }
    private Sprite? _overrideSprite;
    /// <summary>
    /// Sizes, texture coordinates and the drawn texture are all read through this, so an override
    /// replaces the sprite in layout as well as in looks.
    /// </summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get => _type; set => Set(ref _type, value); }
    private ImageType _type = ImageType.Simple;
    public FillMethod FillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }
    private FillMethod _fillMethod = FillMethod.Radial360;
    public int FillOrigin { get => _fillOrigin; set => Set(ref _fillOrigin, value); }
    private int _fillOrigin;
    public bool FillClockwise { get => _fillClockwise; set => Set(ref _fillClockwise, value); }
    private bool _fillClockwise = true;
    public float FillAmount
    {
        get => _fillAmount;
        // NaN is replaced first because Math.Clamp would let it through. The builders rely on the
        // stored value lying in 0 to 1; AddRadial would otherwise sweep past a full turn.
        set => Set(ref _fillAmount, Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
    }
    public bool FillCenter { get => _fillCenter; set => Set(ref _fillCenter, value); }
    private bool _fillCenter = true;
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }
    private bool _preserveAspect;
    /// <summary>Makes 9-slice borders thinner (above 1) or thicker (below 1).</summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set => Set(ref _pixelsPerUnitMultiplier, value); }
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// One instance reused by every fill, so a reference taken from Mesh shows new content after
    /// the next draw or Rebuild.
    /// </summary>
    private readonly UiMesh _mesh = new();

    /// <summary>The mesh of the last draw (local space), for inspection.</summary>
    public UiMesh Mesh => _mesh;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var s = ActiveSprite;
            float reference = RectTransform.Canvas?.ReferencePixelsPerUnit ?? 100f;
            // A sprite at 200 pixels per unit on a canvas with reference 100 gives 2, so a
            // 40-pixel border takes 20 canvas units. A result that is zero, negative or NaN
            // becomes 1, because callers divide by it.
            float ppu = (s?.PixelsPerUnit ?? 100f) / reference * PixelsPerUnitMultiplier;
            return ppu > 0 ? ppu : 1f;
        }
    }

    /// <summary>The rect the mesh fills, in local canvas units.</summary>
    public RectF GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Texture coordinates of the sprite's corners: x/y = bottom-left, z/w = top-right (v = 0 is the page's top).</summary>
    public Vector4 OuterUv
    {
        get
        {
            var s = ActiveSprite;
            if (s == null) return new Vector4(0, 1, 1, 0);
            var (tw, th) = TexSize(s);
            // v grows downwards on the page, so the bottom edge takes YMax. A 64x32 sprite at the
            // origin of a 128x128 texture gives (0, 0.25, 0.5, 0).
            return new Vector4(s.Rect.X / tw, s.Rect.YMax / th, s.Rect.XMax / tw, s.Rect.Y / th);
        }
    }

    /// <summary>Texture coordinates of the corners inside the 9-slice border.</summary>
    public Vector4 InnerUv
    {
        get
        {
            var s = ActiveSprite;
            if (s == null) return new Vector4(0, 1, 1, 0);
            var (tw, th) = TexSize(s);
            var b = s.Border;
            // Border holds left, bottom, right and top in sprite pixels. The bottom inset is
            // subtracted and the top one added because v runs down: a 64x64 sprite at the origin
            // of a 128x128 texture with borders of 16 gives (0.125, 0.375, 0.375, 0.125).
            return new Vector4((s.Rect.X + b.X) / tw, (s.Rect.YMax - b.Y) / th, (s.Rect.XMax - b.Z) / tw, (s.Rect.Y + b.W) / th);
        }
    }

    private static (float, float) TexSize(Sprite s)
    {
        // A texture reporting no size falls back to the sprite's own far edge, at least 1, so the
        // UV divisions never divide by zero.
        float tw = s.Texture.Width > 0 ? s.Texture.Width : Math.Max(1, s.Rect.XMax);
        float th = s.Texture.Height > 0 ? s.Texture.Height : Math.Max(1, s.Rect.YMax);
        return (tw, th);
    }

    /// <summary>Sizes the element to the sprite's own size (its pixels at its pixels-per-unit).</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s == null) return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        // Axis 0 is width and 1 is height. A 100x50 sprite at a PixelsPerUnit of 2 becomes 50x25
        // units.
        rt.SetSizeWithCurrentAnchors(0, s.Rect.Width / ppu);
        rt.SetSizeWithCurrentAnchors(1, s.Rect.Height / ppu);
    }

    /// <summary>Rebuilds the mesh now (the canvas does this on every draw).</summary>
    public void Rebuild(float groupAlpha = 1f)
    {
        _mesh.Clear();
        PopulateMesh(_mesh, VertexColor(groupAlpha));
    }

    protected override void OnDraw(ref UiDrawContext ctx, float groupAlpha)
    {
        var color = VertexColor(groupAlpha);
        // Returns before the clear, so Mesh still holds the last visible geometry while the image
        // is fully transparent.
        if (color.A <= 0f) return;
        _mesh.Clear();
        PopulateMesh(_mesh, color);
        var s = ActiveSprite;
        var tex = s != null && s.Texture.IsValid ? s.Texture : Runtime.Graphics.WhiteTexture;
        // Order matters: local points go to world space first, then to the screen.
        var m = Transform.WorldMatrix * ctx.Canvas.WorldToScreenFix;
        _mesh.Draw(ctx.Context, tex, m);
    }

    /// <summary>Fills <paramref name="mesh"/> in local canvas units.</summary>
    protected virtual void PopulateMesh(UiMesh mesh, Color color)
    {
        var r = GetPixelAdjustedRect();
        var s = ActiveSprite;
        bool sliced = Type == ImageType.Sliced && s != null && s.Border != Vector4.Zero;
        // A sliced image with no sprite or no border has nothing to slice and becomes one
        // stretched quad. It takes the full rect, so PreserveAspect has no effect on the Sliced
        // type either way.
        if (Type == ImageType.Sliced && !sliced) { AddSimple(mesh, r, color); return; }
        switch (Type)
        {
            case ImageType.Sliced: AddSliced(mesh, r, color); break;
            case ImageType.Filled: AddFilled(mesh, AspectRect(r), color); break;
            default: AddSimple(mesh, AspectRect(r), color); break;
        }
    }

    private RectF AspectRect(RectF r)
    {
        var s = ActiveSprite;
        if (!PreserveAspect || s == null || s.Rect.Height <= 0 || r.Height <= 0) return r;
        float spriteAspect = s.Rect.Width / s.Rect.Height;
        float rectAspect = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        // The rect is too wide, so height is kept and width cut. A 2:1 sprite in a 300x100 rect
        // gets width 200, and a pivot of 0.5 puts 50 of the spare 100 units on the left.
        if (rectAspect > spriteAspect)
        {
            float w = r.Height * spriteAspect;
            return new RectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / spriteAspect;
        return new RectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    private void AddSimple(UiMesh mesh, RectF r, Color color)
    {
        var uv = OuterUv;
        mesh.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);
    }

    private void AddSliced(UiMesh mesh, RectF r, Color color)
    {
        var s = ActiveSprite!;
        float ppu = PixelsPerUnit;
        var b = s.Border / ppu;
        // Borders that do not fit shrink in proportion, so a small element still shows its corners.
        float bx = b.X + b.Z, by = b.Y + b.W;
        // Borders of 30 and 10 in a width of 20 give k = 0.5, hence 15 and 5, and the middle
        // column vanishes. Texture coordinates are not scaled along, so the corners still show
        // their whole art, squeezed.
        if (bx > r.Width && bx > 0) { float k = r.Width / bx; b.X *= k; b.Z *= k; }
        if (by > r.Height && by > 0) { float k = r.Height / by; b.Y *= k; b.W *= k; }

        // Four grid lines per axis; positions and texture coordinates share an index, and cell x
        // spans lines x to x + 1.
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X, r.XMax - b.Z, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y, r.YMax - b.W, r.YMax };
        var o = OuterUv; var i = InnerUv;
        Span<float> us = stackalloc float[] { o.X, i.X, i.Z, o.Z };
        Span<float> vs = stackalloc float[] { o.Y, i.Y, i.W, o.W };
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (x == 1 && y == 1 && !FillCenter) continue;
            // Skips empty or inverted cells, such as the left column when the left border is 0.
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
            mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
        }
    }

    private void AddFilled(UiMesh mesh, RectF r, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        var uv = OuterUv;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The texture is cropped by the same fraction as the rect, so the picture is
                // revealed rather than squeezed: at 0.25 a width of 200 shows 50 units and a
                // quarter of the u range.
                float w = r.Width * f, du = (uv.Z - uv.X) * f;
                if (FillOrigin == FillOrigins.Right)
                    mesh.AddQuad(new Vector2(r.XMax - w, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(uv.Z - du, uv.Y), new Vector2(uv.Z, uv.W), color);
                else
                    mesh.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.X + w, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.X + du, uv.W), color);
                break;
            }
            case FillMethod.Vertical:
            {
                // dv is normally negative, since v falls towards the top: with v from 1 to 0 and a
                // fill of 0.25, the upper edge filled from the bottom reads v = 0.75.
                float h = r.Height * f, dv = (uv.W - uv.Y) * f;
                if (FillOrigin == FillOrigins.Top)
                    mesh.AddQuad(new Vector2(r.X, r.YMax - h), new Vector2(r.XMax, r.YMax), new Vector2(uv.X, uv.W - dv), new Vector2(uv.Z, uv.W), color);
                else
                    mesh.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y + h), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.Y + dv), color);
                break;
            }
            default:
                AddRadial(mesh, r, uv, color, f);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre. Angles are measured on the rect mapped to a square, so a fill of 0.25
    /// covers exactly a quarter of the picture whatever its aspect.
    /// </summary>
    private void AddRadial(UiMesh mesh, RectF r, Vector4 uv, Color color, float f)
    {
        // Degrees run counter-clockwise from the right, so -90 points down. The mask wraps any
        // integer into 0 to 3, for instance 5 to 1 and -1 to 3.
        float start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = 360f * f;
        int centre = mesh.AddVertex(r.Center, MapUv(r, uv, r.Center), color);
        int prev = AddBoundary(mesh, r, uv, color, start);
        // Starts are multiples of 90, so the rect's corners lie 45, 135, 225 and 315 degrees along
        // the sweep. Each one passed needs its own vertex, or a triangle would cut across it. A
        // fill of 0.5 sweeps 180 and adds two corners plus the end, three triangles. The strict
        // comparison leaves a corner exactly at the end to the closing vertex.
        for (float corner = 45f; corner < sweep; corner += 90f)
        {
            int next = AddBoundary(mesh, r, uv, color, start + dir * corner);
            mesh.AddTriangle(centre, prev, next);
            prev = next;
        }
        int end = AddBoundary(mesh, r, uv, color, start + dir * sweep);
        mesh.AddTriangle(centre, prev, end);
    }

    private static int AddBoundary(UiMesh mesh, RectF r, Vector4 uv, Color color, float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        // Dividing by the larger component pushes the direction out to the edge of a square
        // reaching from -1 to 1; that component is at least about 0.707, so never zero. At 30
        // degrees this gives (1, 0.577), which on a 200x100 rect lies 100 right of and about 28.9
        // above the centre.
        float k = 1f / Math.Max(Math.Abs(dx), Math.Abs(dy));
        // Snap tiny float noise so corners land exactly on the rect.
        float qx = Snap(dx * k), qy = Snap(dy * k);
        var p = new Vector2(r.Center.X + qx * r.Width / 2f, r.Center.Y + qy * r.Height / 2f);
        return mesh.AddVertex(p, MapUv(r, uv, p), color);
    }

    private static float Snap(float v)
    {
        // Only values within 0.00001 of a whole number move, such as the cosine of -90 degrees,
        // which comes out near 4e-8 instead of 0.
        float rounded = MathF.Round(v);
        return Math.Abs(v - rounded) < 1e-5f ? rounded : v;
    }

    private static Vector2 MapUv(RectF r, Vector4 uv, Vector2 p)
    {
        // An empty axis maps to the rect's left or bottom texture edge instead of dividing by
        // zero.
        float fx = r.Width > 0 ? (p.X - r.X) / r.Width : 0;
        float fy = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy);
    }
}
