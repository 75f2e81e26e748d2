using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Fit;

/// <summary>
/// Puts the four screen-edge objects the balloon bounces off on the borders of the main camera's view.
/// The bottom one stands a tenth of the screen up, so the balloon turns before it reaches the bar.
/// </summary>
public sealed class EdgeManager : Component
{
    public const string EDGE_TAG = "Edge";
    public const string LEFT = "LeftEdge", RIGHT = "RightEdge", TOP = "TopEdge", BOTTOM = "BottomEdge";
    /// <summary>Thickness, in world units, of the trigger boxes made by <see cref="CreateEdges"/>.</summary>
    public const float EDGE_THICKNESS = 0.5f;

    public GameObject? LeftEdge, RightEdge, TopEdge, BottomEdge;
    public Camera? mainCamera;

    private RectF _placedFor;

    protected override void Start()
    {
        mainCamera = Runtime.MainCamera;
        if (mainCamera == null)
        {
            Runtime.Log.Warning("EdgeManager: no main camera, the edges stay where they are");
            return;
        }
        PlaceAll();
    }

    // A desktop window can change its shape, and the camera's view with it: the edges follow at the next
    // frame, once the camera has been fitted to the new shape.
    private bool _screenChanged;

    protected override void OnEnable()
    {
        Runtime.Screen.Changed += OnScreenChanged;
        _screenChanged = true;
    }

    protected override void OnDisable() => Runtime.Screen.Changed -= OnScreenChanged;

    private void OnScreenChanged(Screen _) => _screenChanged = true;

    protected override void Update()
    {
        if (!_screenChanged) return;
        _screenChanged = false;
        if (mainCamera != null && !mainCamera.IsDestroyed && mainCamera.WorldBounds != _placedFor) PlaceAll();
    }

    private void PlaceAll()
    {
        _placedFor = mainCamera!.WorldBounds;
        Place(LeftEdge, new Vector2(0f, 0.5f), vertical: true);
        Place(RightEdge, new Vector2(1f, 0.5f), vertical: true);
        Place(TopEdge, new Vector2(0.5f, 1f), vertical: false);
        Place(BottomEdge, new Vector2(0.5f, 0.1f), vertical: false);
    }

    private void Place(GameObject? edge, Vector2 viewport, bool vertical)
    {
        if (edge == null || mainCamera == null) return;
        var world = mainCamera.ViewportToWorldPoint(new Vector3(viewport, 0f));
        edge.Transform.Position = new Vector3(world.X, world.Y, 0f);

        // An edge's trigger has to span the whole side of this screen, whatever shape it has.
        var box = edge.GetComponent<BoxTrigger2D>();
        if (box == null) return;
        var scale = edge.Transform.LossyScale;
        float sx = Math.Abs(scale.X) > 1e-6f ? Math.Abs(scale.X) : 1f, sy = Math.Abs(scale.Y) > 1e-6f ? Math.Abs(scale.Y) : 1f;
        var view = mainCamera.WorldBounds;
        box.Size = vertical
            ? new Vector2(box.Size.X, (view.Height + 2 * EDGE_THICKNESS) / sy)
            : new Vector2((view.Width + 2 * EDGE_THICKNESS) / sx, box.Size.Y);
    }

    /// <summary>
    /// Makes the four edge objects under <paramref name="parent"/> (tag "Edge", the balloon's names) with
    /// thin trigger boxes, and an <see cref="EdgeManager"/> that places them when it starts.
    /// </summary>
    public static EdgeManager CreateEdges(EngineRuntime runtime, Transform? parent = null)
    {
        EdgeManager manager = null!;
        runtime.Build(() =>
        {
            var root = runtime.CreateObject("EdgeManager", parent);
            manager = root.AddComponent<EdgeManager>();
            manager.LeftEdge = Edge(root, LEFT, new Vector2(EDGE_THICKNESS, 1f));
            manager.RightEdge = Edge(root, RIGHT, new Vector2(EDGE_THICKNESS, 1f));
            manager.TopEdge = Edge(root, TOP, new Vector2(1f, EDGE_THICKNESS));
            manager.BottomEdge = Edge(root, BOTTOM, new Vector2(1f, EDGE_THICKNESS));
        });
        return manager;
    }

    private static GameObject Edge(GameObject root, string name, Vector2 size)
    {
        var go = root.CreateChild(name);
        go.Tag = EDGE_TAG;
        go.AddComponent<BoxTrigger2D>().Size = size;
        return go;
    }
}
