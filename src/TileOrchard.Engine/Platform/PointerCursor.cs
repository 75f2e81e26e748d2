namespace TileOrchard.Engine;

/// <summary>The shapes the mouse pointer takes: the plain arrow, or a hand over what can be clicked.</summary>
public enum PointerShape
{
    Arrow = 0,
    Hand = 1,
}

/// <summary>The system's mouse pointer, which a desktop backend fills; told only when its shape should change.</summary>
public interface IPointerCursor
{
    void Show(PointerShape shape);
}

/// <summary>Remembers the shape the pointer was given and how often it changed (headless runs and tests).</summary>
public sealed class RecordingPointerCursor : IPointerCursor
{
    public PointerShape Shape { get; private set; }
    public int Changes { get; private set; }

    public void Show(PointerShape shape)
    {
        Shape = shape;
        Changes++;
    }
}

/// <summary>
/// A component on a touch area's object that says whether the hand should show while the pointer rests on it
/// (a piece that can be taken now, not one that is covered).
/// </summary>
public interface IPointerHand
{
    bool ShowsHand { get; }
}
