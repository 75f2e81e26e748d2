using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Gives a canvas its scale factor from the screen size: the screen is compared with
/// <see cref="ReferenceResolution"/> by width (match 0), by height (match 1) or in between, the
/// blend taken in log space so that a match of 0.5 treats a twice-as-wide and a half-as-tall screen alike.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get => _referenceResolution; set => Invalidator.Set(this, ref _referenceResolution, value, Invalidation.AllCanvases); }
    private Vector2 _referenceResolution = new(1080, 1920);
    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => Invalidator.Set(this, ref _matchWidthOrHeight, value, Invalidation.AllCanvases); }
    private float _matchWidthOrHeight;
    /// <summary>
    /// The whole reference area stays on screen whatever its shape: width is matched on screens taller
    /// than the reference and height on wider ones (<see cref="MatchWidthOrHeight"/> is then not used).
    /// </summary>
    public bool Expand { get => _expand; set => Invalidator.Set(this, ref _expand, value, Invalidation.AllCanvases); }
    private bool _expand;
    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit.</summary>
    public float ReferencePixelsPerUnit { get => _referencePixelsPerUnit; set => Invalidator.Set(this, ref _referencePixelsPerUnit, value, Invalidation.AllCanvases); }
    private float _referencePixelsPerUnit = 100f;

    public float ScaleFactorFor(int screenWidth, int screenHeight) => Expand
        ? ExpandScale(screenWidth, screenHeight, ReferenceResolution)
        : ComputeScale(screenWidth, screenHeight, ReferenceResolution, MatchWidthOrHeight);

    public static float ExpandScale(int screenWidth, int screenHeight, Vector2 reference) =>
        reference.X <= 0 || reference.Y <= 0 ? 1f : Math.Min(Math.Max(1, screenWidth) / reference.X, Math.Max(1, screenHeight) / reference.Y);

    public static float ComputeScale(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        match = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(Math.Max(1, screenWidth) / reference.X);
        float logH = MathF.Log2(Math.Max(1, screenHeight) / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
