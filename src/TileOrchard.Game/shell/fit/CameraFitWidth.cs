using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// Keeps the visible world width of the main camera that of the reference shape (2 x 11.04 x 0.5625 =
/// 12.42 units): a taller screen sees more height, a wider one less, and the board's width always fits.
/// </summary>
public sealed class CameraFitWidth : Component
{
    public float initialSize = 11.04f;
    public float targetAspect = 0.5625f;

    protected override void Awake()
    {
        var camera = Runtime.MainCamera ?? GetComponent<Camera>();
        if (camera == null)
        {
            Runtime.Log.Warning("CameraFitWidth: no main camera to fit");
            return;
        }
        float aspect = camera.Aspect;
        if (!(aspect > 0)) return;
        camera.OrthographicSize = initialSize * (targetAspect / aspect);
    }
}
