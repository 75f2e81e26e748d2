using System.Numerics;

namespace TileOrchard.Engine;

public enum ButtonTransition { None, ColorTint, Scale }

/// <summary>
/// A tappable control: <see cref="OnClick"/> fires on a click while the button is interactable (and no
/// canvas group above forbids it). The pointer handlers are virtual so richer buttons can build on it.
/// A non-interactable button still stops the pointer: what lies under it gets nothing.
/// </summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private bool _pressed, _hovered;
    private Vector3 _restScale = Vector3.One;
    private bool _scaled;

    public UiEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) { _pressed = false; } ApplyTransition(); }
    }

    /// <summary>Interactable, enabled, and allowed by every canvas group above.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public ButtonTransition Transition { get; set; } = ButtonTransition.None;
    /// <summary>The graphic a tint transition colours (the first graphic on the object when unset).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float PressedScale { get; set; } = 0.95f;

    public bool IsPressed => _pressed;
    public bool IsHovered => _hovered;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        ApplyTransition();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _pressed = true;
        ApplyTransition();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyTransition();
    }

    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; ApplyTransition(); }
    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; ApplyTransition(); }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code (automation, keyboard shortcuts) with the same interactable rule.</summary>
    public void Press()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    private void ApplyTransition()
    {
        if (GameObjectOrNull == null) return;
        switch (Transition)
        {
            case ButtonTransition.ColorTint:
            {
                var g = TargetGraphic ?? GetComponent<Graphic>();
                if (g == null) return;
                g.TintColor = !_interactable ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
                break;
            }
            case ButtonTransition.Scale:
            {
                bool down = _pressed && _interactable;
                if (down && !_scaled) { _restScale = Transform.LocalScale; Transform.LocalScale = new Vector3(_restScale.X * PressedScale, _restScale.Y * PressedScale, _restScale.Z); _scaled = true; }
                else if (!down && _scaled) { Transform.LocalScale = _restScale; _scaled = false; }
                break;
            }
        }
    }
}
