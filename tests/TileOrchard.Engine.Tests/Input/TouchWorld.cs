/*
 * Feeds simulated pointer input to a headless engine and reports what the touched objects heard,
 * as short strings a test can compare. Area places touchable squares whose logs all write into the
 * one list the world holds. Down, Move and Up place the pointer at a world position, run one frame
 * and return the lines gathered since the last Take, so each result covers just that step.
 */
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Input;

/// <summary>Writes "name:kind" for every touch event its object hears.</summary>
internal sealed class TouchLog : Component, ITouchHandler2D
{
    public List<string> Lines = new();
    /// <summary>Runs after each event is written, with its kind.</summary>
    public Action<string>? OnEvent;
    /// <summary>
    /// The line is stored before the callback runs, so a callback that changes the scene or reads
    /// the log already finds its own event there.
    /// </summary>
    private void Add(string kind) { Lines.Add($"{GameObject.Name}:{kind}"); OnEvent?.Invoke(kind); }
    public void OnTouchDown(in TouchEvent2D e) => Add("down");
    public void OnTouchUp(in TouchEvent2D e) => Add("up");
    public void OnTouchUpAsButton(in TouchEvent2D e) => Add("upSame");
    public void OnTouchEnter(in TouchEvent2D e) => Add("enter");
    public void OnTouchExit(in TouchEvent2D e) => Add("exit");
    public void OnTouchCancel(in TouchEvent2D e) => Add("cancel");
}

/// <summary>
/// A 1080 x 1920 viewport seen by a camera of half-height 8 at the origin: 120 pixels per world unit,
/// world (0, 0) at pixel (540, 960).
/// </summary>
internal sealed class TouchWorld
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Log = new();

    public TouchWorld(bool camera = true)
    {
        if (camera) AddCamera();
    }

    public EngineRuntime Rt => Host.Runtime;

    public Camera AddCamera()
    {
        var cam = Rt.CreateObject("camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = 8;
        return c;
    }

    /// <summary>
    /// 120 is 1920 pixels over a view 2 * 8 units high. Px(1, -2) gives (660, 720).
    /// </summary>
    public static Vector2 Px(float x, float y) => new(540 + 120 * x, 960 + 120 * y);

    public TouchArea2D Area(string name, float x, float y, float z = 0, float size = 1)
    {
        var go = Rt.CreateObject(name);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        var a = go.AddComponent<TouchArea2D>();
        a.Size = new Vector2(size, size);
        // Sharing one list keeps events of different objects in the order they were heard.
        go.AddComponent<TouchLog>().Lines = Log;
        return a;
    }

    public string[] Take()
    {
        // Copy first, then clear in place: the TouchLogs hold this same list.
        var r = Log.ToArray();
        Log.Clear();
        return r;
    }

    public string[] Down(float x, float y, int finger = 0) { Host.PointerDown(Px(x, y), finger); Host.Frame(); return Take(); }
    public string[] Move(float x, float y, int finger = 0) { Host.PointerMove(Px(x, y), finger); Host.Frame(); return Take(); }
    public string[] Up(float x, float y, int finger = 0) { Host.PointerUp(Px(x, y), finger); Host.Frame(); return Take(); }
    public string[] Frame() { Host.Frame(); return Take(); }
}
