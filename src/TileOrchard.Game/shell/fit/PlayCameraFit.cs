using TileOrchard.Engine;
using TileOrchard.Game.Play;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// Frames the play screen on any window shape. Down to 9:16 the camera shows <see cref="halfHeight"/> up and
/// down, so a wider window only sees more at the sides; on a taller screen it keeps the 9:16 width and sees
/// more height, so the widest board and the bar always fit across. It follows the window when that changes.
/// </summary>
public sealed class PlayCameraFit : Component
{
    public float halfHeight = PlayScene.CAMERA_SIZE;
    public float targetAspect = QKCanvasScaler.REFERENCE_ASPECT;

    private Camera? _camera;
    private float _aspect;

    /// <summary>The orthographic half-height for a screen of <paramref name="aspect"/> (width / height).</summary>
    public static float SizeFor(float halfHeight, float targetAspect, float aspect) =>
        aspect > 0 && aspect < targetAspect ? halfHeight * targetAspect / aspect : halfHeight;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>() ?? Runtime.MainCamera;
        Apply();
    }

    // The window can change its shape; the camera follows when it does.
    protected override void OnEnable()
    {
        Runtime.Screen.Changed += OnScreenChanged;
        if (Runtime.Screen.Aspect != _aspect) Apply();
    }

    protected override void OnDisable() => Runtime.Screen.Changed -= OnScreenChanged;

    private void OnScreenChanged(Screen _) => Apply();

    private void Apply()
    {
        _aspect = Runtime.Screen.Aspect;
        if (_camera != null) _camera.OrthographicSize = SizeFor(halfHeight, targetAspect, _aspect);
    }
}
