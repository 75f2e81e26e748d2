using TileOrchard.Engine;

/// <summary>
/// Puts every byte the main thread allocates during a frame on the phase and the callback that was running
/// (the runtime tells it through <see cref="IFrameProbe"/>). Its own book-keeping is left out of the count:
/// after writing something down it reads the counter again.
/// </summary>
sealed class AllocationProbe : IFrameProbe
{
    private readonly Dictionary<(FramePhase, object?), string> _names = new();
    private long _last = GC.GetAllocatedBytesForCurrentThread();
    private FramePhase _phase = FramePhase.Outside;
    private object? _owner;

    /// <summary>What allocated, summed by phase and owner over the whole run.</summary>
    public Dictionary<string, (long Bytes, int Frames, int LastFrame)> Totals { get; } = new();
    /// <summary>Frames that allocated, with what allocated in them.</summary>
    public List<(int Frame, string Label, List<(string What, long Bytes)> Items)> Frames { get; } = new();
    public long Total { get; private set; }
    /// <summary>The frame's number and a note on what ran in it; set by the driver before each frame.</summary>
    public int Frame { get; set; }
    public string Label { get; set; } = "";

    public void Enter(FramePhase phase, object? owner)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now != _last)
        {
            Note(now - _last);
            now = GC.GetAllocatedBytesForCurrentThread();
        }
        _last = now;
        _phase = phase;
        _owner = owner;
    }

    /// <summary>From here until <see cref="EndAside"/>, what is allocated goes on <paramref name="owner"/>; then the
    /// count carries on with what was running around it (the desktop cash service's calls inside the game's callbacks).</summary>
    public (FramePhase, object?) BeginAside(string owner)
    {
        var around = (_phase, _owner);
        Enter(_phase, owner);
        return around;
    }

    public void EndAside((FramePhase Phase, object? Owner) around) => Enter(around.Phase, around.Owner);

    /// <summary>Forgets what happened so far and starts counting from here.</summary>
    public void Reset()
    {
        Totals.Clear();
        Frames.Clear();
        Total = 0;
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Note(long bytes)
    {
        Total += bytes;
        var key = (_phase, _owner);
        if (!_names.TryGetValue(key, out var name)) _names[key] = name = $"{_phase,-10} {Describe(_owner)}";
        Totals.TryGetValue(name, out var sum);
        Totals[name] = (sum.Bytes + bytes, sum.Frames + (sum.LastFrame == Frame && sum.Bytes > 0 ? 0 : 1), Frame);
        if (Frames.Count == 0 || Frames[^1].Frame != Frame) Frames.Add((Frame, Label, new()));
        var items = Frames[^1].Items;
        int at = items.FindIndex(x => x.What == name);
        if (at >= 0) items[at] = (name, items[at].Bytes + bytes);
        else items.Add((name, bytes));
    }

    private static string Describe(object? owner) => owner switch
    {
        null => "(the phase itself)",
        string s => s,
        Component c => $"{c.GetType().Name} on {PathOf(c.GameObject)}",
        Delegate d => $"{d.Method.DeclaringType?.Name}.{d.Method.Name}" + (d.Target is { } t and not Delegate ? $" ({t.GetType().Name})" : ""),
        Tween t => $"tween ({t.GetType().Name}) on {TargetName(t.Target)}",
        _ => owner.GetType().Name,
    };

    private static string TargetName(object? target) => target switch
    {
        null => "nothing",
        Component c => $"{c.GetType().Name} on {PathOf(c.GameObject)}",
        GameObject g => PathOf(g),
        _ => target.GetType().Name,
    };

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null && names.Count < 4; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
