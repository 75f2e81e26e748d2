namespace TileOrchard.Engine;

/// <summary>
/// What a change to a component makes stale. Every setter that shapes a picture goes through
/// <see cref="Invalidator.Set{T}"/> (or <c>Invalidate</c> on a graphic or renderer) with the flags of what it
/// touches, so what is kept is let go by the kind of change, in one place.
/// </summary>
[Flags]
public enum Invalidation
{
    None = 0,
    // Every flag draws the picture again; the others say what else goes with it.
    /// <summary>What it draws: its canvas draws again, or a kept renderer is drawn again.</summary>
    Picture = 1,
    /// <summary>A text's lines are broken and measured again.</summary>
    TextLayout = 2,
    /// <summary>Where a renderer sorts among the others.</summary>
    Sorting = 4,
    /// <summary>A value other canvases read too (layout, groups, scaling): every canvas draws again.</summary>
    AllCanvases = 8,
}

/// <summary>The one path from a changed value to what must be drawn again.</summary>
public static class Invalidator
{
    /// <summary>Stores <paramref name="value"/> and invalidates <paramref name="what"/> when it differs; true when it did.</summary>
    public static bool Set<T>(Component owner, ref T field, T value, Invalidation what)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        Invalidate(owner, what);
        return true;
    }

    /// <summary>Lets go of what <paramref name="owner"/>'s change makes stale.</summary>
    public static void Invalidate(Component owner, Invalidation what)
    {
        if (what == Invalidation.None) return;
        switch (owner)
        {
            case Renderer r:
                r.OnInvalidated(what);
                r.MarkChanged();
                return;
            case Graphic g:
                g.OnInvalidated(what);
                break;
        }
        if ((what & Invalidation.AllCanvases) != 0) Canvas.LayoutChanged(owner);
        else Canvas.PictureChanged(owner);
    }
}
