using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// A UI image that can fill a 9-slice sprite horizontally or vertically by clipping it, so a partly filled
/// bar keeps its rounded ends at their own size instead of squeezing the whole picture.
/// </summary>
public class ExtendImage : Image
{
    public bool m_SlicedClipMode;

    private readonly Vector2[] _positions = new Vector2[4];
    private readonly Vector2[] _uvs = new Vector2[4];

    protected override void PopulateMesh(UiMesh mesh, Color color)
    {
        var sprite = ActiveSprite;
        if (Type != ImageType.Filled || !m_SlicedClipMode || FillMethod is not (FillMethod.Horizontal or FillMethod.Vertical)
            || sprite == null || !sprite.HasBorder)
        {
            base.PopulateMesh(mesh, color);
            return;
        }
        BuildClippedSlices(mesh, color, sprite);
    }

    private void BuildClippedSlices(UiMesh mesh, Color color, Sprite sprite)
    {
        var outer = OuterUv;
        var inner = InnerUv;
        var padding = Vector4.Zero; // atlas sprites here are packed without padding
        var border = sprite.Border;
        var r = GetPixelAdjustedRect();
        float p = PixelsPerUnit;
        var own = RectTransform.Rect;

        var adjusted = border / p;
        for (int axis = 0; axis < 2; axis++)
        {
            float size = axis == 0 ? r.Width : r.Height;
            float ownSize = axis == 0 ? own.Width : own.Height;
            float near = axis == 0 ? adjusted.X : adjusted.Y, far = axis == 0 ? adjusted.Z : adjusted.W;
            if (ownSize != 0) { float k = size / ownSize; near *= k; far *= k; }
            float both = near + far;
            if (both > size && both != 0) { float k = size / both; near *= k; far *= k; }
            if (axis == 0) { adjusted.X = near; adjusted.Z = far; } else { adjusted.Y = near; adjusted.W = far; }
        }

        _positions[0] = new Vector2(padding.X / p, padding.Y / p);
        _positions[1] = new Vector2(adjusted.X, adjusted.Y);
        _positions[2] = new Vector2(r.Width - adjusted.Z, r.Height - adjusted.W);
        _positions[3] = new Vector2(r.Width - padding.Z / p, r.Height - padding.W / p);
        for (int i = 0; i < 4; i++) _positions[i] += new Vector2(r.X, r.Y);

        _uvs[0] = new Vector2(outer.X, outer.Y);
        _uvs[1] = new Vector2(inner.X, inner.Y);
        _uvs[2] = new Vector2(inner.Z, inner.W);
        _uvs[3] = new Vector2(outer.Z, outer.W);

        int axisOfFill = FillMethod == FillMethod.Horizontal ? 0 : 1;
        int slices = Clip(axisOfFill, FillAmount);
        int columns = axisOfFill == 0 ? slices : 3, rows = axisOfFill == 1 ? slices : 3;

        var c = Quantize(color);
        mesh.Clear();
        for (int i = 0; i < columns; i++)
        for (int j = 0; j < rows; j++)
        {
            if (i == 1 && j == 1 && !FillCenter) continue;
            mesh.AddQuad(new Vector2(_positions[i].X, _positions[j].Y), new Vector2(_positions[i + 1].X, _positions[j + 1].Y),
                new Vector2(_uvs[i].X, _uvs[j].Y), new Vector2(_uvs[i + 1].X, _uvs[j + 1].Y), c);
        }
    }

    /// <summary>Cuts the slices of one axis at the fill amount; returns how many slices are drawn.</summary>
    private int Clip(int axis, float f)
    {
        float p0 = Get(_positions[0], axis), p1 = Get(_positions[1], axis), p2 = Get(_positions[2], axis), p3 = Get(_positions[3], axis);
        float u0 = Get(_uvs[0], axis), u1 = Get(_uvs[1], axis), u2 = Get(_uvs[2], axis), u3 = Get(_uvs[3], axis);
        float total = p3 - p0;
        if (!(total > 0)) return 3; // nothing to cut on an empty rect
        float t = (p1 - p0) / total, c = (p2 - p1) / total, farShare = (p3 - p2) / total;

        // Compared with a hair of slack: with no far border, t + c is 1 give or take rounding, and a full bar must stay whole.
        if (f >= t + c - 1e-6f)
        {
            float k = farShare > 0 ? Math.Clamp(1f - (f - t - c) / farShare, 0f, 1f) : 0f;
            p3 -= (p3 - p2) * k;
            u3 -= k * (u3 - u2);
            Set(ref _positions[3], axis, p3);
            Set(ref _uvs[3], axis, u3);
            return 3;
        }
        if (f >= t)
        {
            p2 -= (p2 - p1) * (1f - (f - t) / c);
            Set(ref _positions[2], axis, p2);
            return 2;
        }
        {
            float k = 1f - f / t;
            p1 -= (p1 - p0) * k;
            u1 -= k * (u1 - u0);
            Set(ref _positions[1], axis, p1);
            Set(ref _uvs[1], axis, u1);
            return 1;
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    /// <summary>The colour as the 8-bit RGBA a vertex stores.</summary>
    public static Color Quantize(Color c) => new(Q(c.R), Q(c.G), Q(c.B), Q(c.A));

    private static float Q(float v) => (float)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven) / 255f;
}
