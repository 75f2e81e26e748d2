using TileOrchard.Engine;

namespace TileOrchard.Game.Shell.Assets;

/// <summary>
/// One load from the asset store as the loaders see it: done or not, succeeded or not, the result, and
/// the store references it holds. Giving it back with <see cref="Release"/> returns exactly those
/// references, so a handle can never release more than it took.
/// </summary>
public sealed class AssetHandle
{
    private readonly AssetStore _store;
    private readonly List<string> _held = new();
    private List<Action<AssetHandle>>? _completed;

    internal AssetHandle(AssetStore store, string address)
    {
        _store = store;
        Address = address;
    }

    public string Address { get; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public bool IsReleased { get; private set; }
    /// <summary>The loaded asset (single loads); null until done or when the load failed.</summary>
    public object? Result { get; private set; }
    /// <summary>The loaded assets of a list load.</summary>
    public IReadOnlyList<object>? Results { get; private set; }

    /// <summary>Loading, loaded or failed, in the store's own words (None once released).</summary>
    public AssetStatus Status => IsReleased ? AssetStatus.None
        : !IsDone ? AssetStatus.Loading
        : Succeeded ? AssetStatus.Loaded : AssetStatus.Failed;

    /// <summary>Store references this handle holds (one per address and load it counted).</summary>
    public int HeldReferences => _held.Count;

    /// <summary>Runs <paramref name="handler"/> when the load is done; at once if it already is.</summary>
    public void OnCompleted(Action<AssetHandle> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IsDone) { handler(this); return; }
        (_completed ??= new List<Action<AssetHandle>>()).Add(handler);
    }

    internal void Hold(string address) => _held.Add(address);

    internal void Drop(string address) => _held.Remove(address);

    internal void Complete(object? result, IReadOnlyList<object>? results = null)
    {
        if (IsDone) return;
        IsDone = true;
        Succeeded = result != null || results != null;
        Result = result;
        Results = results;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (var h in handlers) h(this);
    }

    /// <summary>Gives every reference this handle took back to the store.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        foreach (var address in _held) _store.Release(address);
        _held.Clear();
        Result = null;
        Results = null;
    }
}
