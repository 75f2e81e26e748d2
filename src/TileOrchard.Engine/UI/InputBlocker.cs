using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// A lock group: swallows every press anywhere on the screen while it is active (popups switch it on
/// while they animate). It draws its colour over the whole screen when that is not fully transparent.
/// </summary>
public sealed class InputBlocker : Graphic
{
    public InputBlocker() { Color = Color.Clear; }

    /// <summary>Block the whole screen (true) or only the element's rect.</summary>
    public bool CoversScreen { get => _coversScreen; set => Set(ref _coversScreen, value); }
    private bool _coversScreen = true;

    public override bool Raycast(Vector2 screenPoint) => CoversScreen || base.Raycast(screenPoint);

    protected override void OnDraw(ref UiDrawContext ctx, float groupAlpha)
    {
        var c = VertexColor(groupAlpha);
        if (c.A <= 0f) return;
        var r = ctx.Renderer;
        var mesh = ctx.Canvas.Mesh;
        mesh.Clear();
        if (CoversScreen) mesh.AddQuad(Vector2.Zero, new Vector2(r.Width, r.Height), Vector2.Zero, Vector2.One, c);
        var m = Matrix3x2.Identity;
        if (!CoversScreen)
        {
            var rect = RectTransform.Rect;
            mesh.AddQuad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), Vector2.Zero, Vector2.One, c);
            m = Transform.WorldMatrix * ctx.Canvas.WorldToScreenFix;
        }
        mesh.Draw(ctx.Context, Runtime.Graphics.WhiteTexture, m);
    }
}
