using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// Grows a background made for 9:16 on screens wider than that, so no bare edge shows at the sides;
/// taller screens keep it at its own size (it is made tall enough for them).
/// </summary>
public sealed class BackgroundFitAll : Component
{
    public float targetAspect = 0.5625f;
    /// <summary>The camera that shows the background; the main camera when not set.</summary>
    public Camera? cameraBG;

    protected override void Start()
    {
        Transform.LocalScale = Vector3.One;
        var camera = cameraBG ?? Runtime.MainCamera;
        if (camera == null) return;
        if (targetAspect < camera.Aspect)
        {
            float scale = camera.Aspect / targetAspect + 0.05f;
            Transform.LocalScale = new Vector3(scale, scale, scale);
            Runtime.Log.Info($"BackgroundFitAll scale = {scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
    }
}
