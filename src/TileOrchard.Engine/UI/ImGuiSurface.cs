using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// An immediate-mode GUI for debug screens, drawn above everything (sorting layer "Top"). Every frame
/// the <see cref="OnGui"/> callback runs once per pointer event that reached the surface (so buttons can
/// answer clicks) and once more to paint, like the classic engine GUI passes. Controls are laid out in
/// screen pixels with the origin at the top-left and y down; the surface keeps the pointer from reaching
/// the game only where its controls are. Typed text comes in through <see cref="TypeText"/>.
/// </summary>
public sealed class ImGuiSurface : Component, IRenderable
{
    private readonly Queue<GuiEvent> _events = new();
    private int _layerId = SortingLayers.IdOf("Top");
    private bool _pressed;
    private double _lastDownTime = double.NegativeInfinity;
    private Vector2 _lastDownPosition;
    private int _clickCount;

    public ImGuiSurface() { Gui = new DebugGui(this); }

    public event Action<DebugGui>? OnGui;
    public DebugGui Gui { get; }

    public string SortingLayerName { get => SortingLayers.NameOf(_layerId); set => _layerId = SortingLayers.IdOf(value); }
    public int SortingLayerId => _layerId;
    public int SortingOrder { get; set; } = 1000;
    public float SortDepth => 0f;
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Two presses within this many unscaled seconds (and 40 px) make a double tap.</summary>
    public float DoubleTapTime { get; set; } = 0.3f;

    protected internal override void Awake() => UiRegistry.For(Runtime).InstallRouter();
    protected internal override void OnEnable() => UiRegistry.For(Runtime).Add(this);
    protected internal override void OnDisable()
    {
        UiRegistry.For(Runtime).Remove(this);
        _events.Clear();
        _pressed = false;
        Gui.ResetInteraction();
    }

    /// <summary>Text typed on the keyboard, for the focused text field ('\b' deletes one character).</summary>
    public void TypeText(string text)
    {
        if (!string.IsNullOrEmpty(text)) _events.Enqueue(new GuiEvent(GuiEventType.Text, Vector2.Zero, 0, 0, text));
    }

    internal void Observe(in PointerSample s)
    {
        var p = new Vector2(s.Position.X, Runtime.Screen.Height - s.Position.Y);
        switch (s.Phase)
        {
            case PointerPhase.Down:
            {
                double now = Runtime.Time.UnscaledTimeAsDouble;
                bool quick = now - _lastDownTime <= DoubleTapTime && Vector2.Distance(p, _lastDownPosition) <= 40f;
                _clickCount = quick ? _clickCount + 1 : 1;
                _lastDownTime = now;
                _lastDownPosition = p;
                _pressed = true;
                _events.Enqueue(new GuiEvent(GuiEventType.PointerDown, p, _clickCount, 0, null));
                break;
            }
            case PointerPhase.Move:
                if (_pressed) _events.Enqueue(new GuiEvent(GuiEventType.PointerDrag, p, _clickCount, 0, null));
                break;
            default:
                if (!_pressed) break;
                _pressed = false;
                _events.Enqueue(new GuiEvent(GuiEventType.PointerUp, p, _clickCount, 0, null));
                break;
        }
    }

    internal bool IsOver(Vector2 screen) => Gui.HitTest(new Vector2(screen.X, Runtime.Screen.Height - screen.Y));

    protected internal override void LateUpdate()
    {
        float wheel = Runtime.Input.ScrollDelta;
        if (wheel != 0f)
        {
            var pp = Runtime.Input.PointerPosition;
            _events.Enqueue(new GuiEvent(GuiEventType.Scroll, new Vector2(pp.X, Runtime.Screen.Height - pp.Y), 0, wheel, null));
        }
        while (_events.TryDequeue(out var e)) RunPass(e);
        RunPass(new GuiEvent(GuiEventType.Repaint, Vector2.Zero, 0, 0, null));
    }

    private void RunPass(in GuiEvent e)
    {
        Gui.Begin(e, Runtime.Screen.Width, Runtime.Screen.Height);
        try { OnGui?.Invoke(Gui); }
        catch (Exception ex) { Runtime.ReportException(ex, this); }
        finally { Gui.End(); }
    }

    public void Draw(RenderContext context) => Gui.Replay(context, Runtime.Graphics.WhiteTexture);
}

public enum GuiEventType { Repaint, PointerDown, PointerUp, PointerDrag, Scroll, Text }

/// <summary>The event of one GUI pass. Positions are GUI pixels: origin top-left, y down.</summary>
public readonly record struct GuiEvent(GuiEventType Type, Vector2 Position, int ClickCount, float ScrollDelta, string? Text);
