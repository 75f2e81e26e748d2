using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// Scales sprites (backgrounds, mostly) to the view of the camera on the same object: all of the sprite
/// visible, the view fully covered, or fitted to one axis. Can follow the window as its shape changes.
/// </summary>
public sealed class SpriteAdapter : Component
{
    public enum EFillModel
    {
        /// <summary>The whole sprite stays visible.</summary>
        ShowAll = 0,
        /// <summary>The sprite covers the whole view.</summary>
        Full = 1,
        WithHeight = 2,
        WithWidth = 3,
    }

    public enum EUpdateType
    {
        UpdateOnAwake = 0,
        UpdateOnViewportChanged = 1,
    }

    public sealed class SpriteInfo
    {
        public SpriteRenderer? Value;
        public EFillModel Model;

        public SpriteInfo() { }
        public SpriteInfo(SpriteRenderer value, EFillModel model) { Value = value; Model = model; }
    }

    public EUpdateType TickType;
    public SpriteInfo[] Members = Array.Empty<SpriteInfo>();
    public Camera? Viewport;
    /// <summary>The viewport aspect at the last adaptation.</summary>
    public float ScreenRatio;

    protected override void Awake()
    {
        Viewport = GetComponent<Camera>();
        AdaptAll();
    }

    protected override void LateUpdate()
    {
        if (TickType == EUpdateType.UpdateOnViewportChanged && Viewport != null && Viewport.Aspect != ScreenRatio) AdaptAll();
    }

    public void AdaptAll()
    {
        if (Viewport == null) return;
        foreach (var member in Members) Adapt(member);
        ScreenRatio = Viewport.Aspect;
    }

    private void Adapt(SpriteInfo? member)
    {
        var renderer = member?.Value;
        var sprite = renderer?.Sprite;
        if (member == null || renderer == null || sprite == null || Viewport == null) return;

        float h = 2f * Viewport.OrthographicSize;
        float w = h * Viewport.Aspect;
        float e = w / h;
        // The sprite's own pixels, not its atlas page: a packed sprite's page says nothing about its shape.
        float d = sprite.Rect.Height > 0 ? sprite.Rect.Width / sprite.Rect.Height : 1f;

        bool fitHeight = member.Model switch
        {
            EFillModel.ShowAll => e >= d,
            EFillModel.Full => e < d,
            EFillModel.WithHeight => true,
            _ => false,
        };

        var (min, max) = renderer.LocalBounds;
        var lossy = renderer.Transform.LossyScale;
        float boundsW = Math.Abs((max.X - min.X) * lossy.X), boundsH = Math.Abs((max.Y - min.Y) * lossy.Y);
        float current = fitHeight ? boundsH : boundsW;
        if (!(current > 1e-6f)) return;
        float factor = (fitHeight ? h : w) / current;
        renderer.Transform.LocalScale *= factor;
    }
}
