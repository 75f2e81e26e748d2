using System.Runtime.CompilerServices;

namespace TileOrchard.Engine;

/// <summary>
/// Who answers the Esc key: the popup opened last, else the screen underneath. A popup pushes itself when it
/// opens (<see cref="Push"/>); its entry lapses by itself once the owner's object is switched off or destroyed,
/// so a popup needs no bookkeeping when it closes. A screen pushes its own entry when it starts (the play
/// screen: pause). Layers drawn above everything that read the key themselves call <see cref="Consume"/>,
/// and then nobody else answers that press.
/// <code>
/// EscapeStack.Of(Runtime).Push(this, TouchClose);   // in OpenPopup
/// </code>
/// Something must call <see cref="HandleKey"/> once per frame, after <c>Update</c> (the game's listener does).
/// </summary>
public sealed class EscapeStack
{
    private static readonly ConditionalWeakTable<EngineRuntime, EscapeStack> PerRuntime = new();

    private readonly EngineRuntime _rt;
    private readonly List<(Component Owner, Action OnEscape)> _entries = new();
    private int _consumedFrame = -1;

    private EscapeStack(EngineRuntime rt) => _rt = rt;

    public static EscapeStack Of(EngineRuntime runtime) => PerRuntime.GetValue(runtime, rt => new EscapeStack(rt));

    /// <summary>Puts <paramref name="owner"/> on top (moving it there if it was already in).</summary>
    public void Push(Component owner, Action onEscape)
    {
        Remove(owner);
        _entries.Add((owner, onEscape));
    }

    public void Remove(Component owner)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_entries[i].Owner, owner)) _entries.RemoveAt(i);
    }

    /// <summary>This frame's Esc was taken by a layer outside the stack.</summary>
    public void Consume() => _consumedFrame = _rt.Time.FrameCount;

    /// <summary>The owner that would answer Esc now, or null.</summary>
    public Component? Top
    {
        get
        {
            Prune();
            return _entries.Count > 0 ? _entries[^1].Owner : null;
        }
    }

    /// <summary>Answers this frame's Esc press, if there was one; true when an entry took it.</summary>
    public bool HandleKey()
    {
        return _rt.Input.GetKeyDown(Key.Escape) && Answer();
    }

    /// <summary>Answers as an Esc press would (a controller's back button), once per frame; true when an entry took it.</summary>
    public bool Answer()
    {
        if (_consumedFrame == _rt.Time.FrameCount) return false;
        // The store's sheet lies above every popup and answers Esc itself.
        if (_rt.PurchaseStore.IsSheetShown) return false;
        _consumedFrame = _rt.Time.FrameCount;
        Prune();
        if (_entries.Count == 0) return false;
        _entries[^1].OnEscape();
        return true;
    }

    private void Prune()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var owner = _entries[i].Owner;
            if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) _entries.RemoveAt(i);
        }
    }
}
