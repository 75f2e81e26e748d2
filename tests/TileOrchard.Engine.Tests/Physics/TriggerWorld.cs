using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Engine.Tests.Physics;

/// <summary>Writes "self+other" / "self-other" for every trigger event its object hears.</summary>
internal sealed class TriggerLog : Component, ITriggerHandler2D
{
    public List<string> Lines = new();
    public Action<BoxTrigger2D, bool>? OnEvent;

    public void OnTriggerEnter2D(BoxTrigger2D other) { Lines.Add($"{GameObject.Name}+{other.GameObject.Name}"); OnEvent?.Invoke(other, true); }
    public void OnTriggerExit2D(BoxTrigger2D other) { Lines.Add($"{GameObject.Name}-{other.GameObject.Name}"); OnEvent?.Invoke(other, false); }
}

/// <summary>A headless runtime and a shared event log for trigger scenes.</summary>
internal sealed class TriggerWorld
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Log = new();

    public EngineRuntime Rt => Host.Runtime;

    public BoxTrigger2D Area(string name, float x, float y, float w = 1, float h = 1, Transform? parent = null, bool active = true)
    {
        var go = Rt.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        if (!active) go.SetActive(false);
        var t = go.AddComponent<BoxTrigger2D>();
        t.Size = new Vector2(w, h);
        go.AddComponent<TriggerLog>().Lines = Log;
        return t;
    }

    /// <summary>Runs a frame and returns what was logged during it.</summary>
    public string[] Frame()
    {
        Log.Clear();
        Host.Frame();
        return Log.ToArray();
    }
}
