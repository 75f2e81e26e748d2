namespace TileOrchard.Engine;

/// <summary>Progress of a background scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) { SceneName = name; }
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    /// <summary>Cancelled before the scene became active: it never will.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>Drops a background load that has not activated yet; without effect once it is done.</summary>
    public void Cancel()
    {
        if (!IsDone) IsCancelled = true;
    }
    /// <summary>Raised on the main thread once the new scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
