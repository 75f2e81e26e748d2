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

    /// <summary>
    /// Screen pixels per GUI pixel (1 by default). A screen laid out for a phone's pixels keeps its layout on a
    /// smaller window when this scales the GUI down; the GUI then measures the screen in GUI pixels.
    /// </summary>
    public float Scale { get => _scale; set => _scale = value > 0 && float.IsFinite(value) ? value : 1f; }
    private float _scale = 1f;

    /// <summary>The screen pixel (origin bottom-left, y up) of a GUI point.</summary>
    public Vector2 GuiToScreen(Vector2 gui) => new(gui.X * _scale, Runtime.Screen.Height - gui.Y * _scale);

    private Vector2 ScreenToGui(Vector2 screen) => new(screen.X / _scale, (Runtime.Screen.Height - screen.Y) / _scale);

    protected internal override void Awake() => UiRegistry.Of(Runtime).InstallRouter();
    protected internal override void OnEnable() => UiRegistry.Of(Runtime).Add(this);
    protected internal override void OnDisable()
    {
        UiRegistry.Of(Runtime).Remove(this);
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
        var p = ScreenToGui(s.Position);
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

    internal bool IsOver(Vector2 screen) => Gui.HitTest(ScreenToGui(screen));

    protected internal override void LateUpdate()
    {
        float wheel = Runtime.Input.ScrollDelta;
        if (wheel != 0f)
        {
            var pp = Runtime.Input.PointerPosition;
            _events.Enqueue(new GuiEvent(GuiEventType.Scroll, ScreenToGui(pp), 0, wheel, null));
        }
        while (_events.TryDequeue(out var e)) RunPass(e);
        RunPass(new GuiEvent(GuiEventType.Repaint, Vector2.Zero, 0, 0, null));
    }

    private void RunPass(in GuiEvent e)
    {
        Gui.Begin(e, (int)(Runtime.Screen.Width / _scale), (int)(Runtime.Screen.Height / _scale));
        try { OnGui?.Invoke(Gui); }
        catch (Exception ex) { Runtime.ReportException(ex, this); }
        finally { Gui.End(); }
    }

    public void Draw(RenderContext context) => Gui.Replay(context, Runtime.Graphics.WhiteTexture, _scale, Runtime.Screen.Height);
}

public enum GuiEventType { Repaint, PointerDown, PointerUp, PointerDrag, Scroll, Text }

/// <summary>The event of one GUI pass. Positions are GUI pixels: origin top-left, y down.</summary>
public readonly record struct GuiEvent(GuiEventType Type, Vector2 Position, int ClickCount, float ScrollDelta, string? Text);
