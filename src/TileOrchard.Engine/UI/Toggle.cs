/*
 * Keeps one boolean and mirrors it to the checkmark; clicks go through the IsOn setter, which also
 * notifies listeners.
 */
namespace TileOrchard.Engine;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/> and shows or hides <see cref="Checkmark"/>.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public bool Interactable { get; set; } = true;
    public GameObject? Checkmark { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        // The state is stored before listeners run, so one that sets the same value again returns
        // here instead of recursing.
        set { if (_isOn == value) return; SetIsOnWithoutNotify(value); OnValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        // Syncs a checkmark assigned before this runs, since assigning Checkmark does not itself
        // apply the state.
        Checkmark?.SetActive(_isOn);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject)) IsOn = !IsOn;
    }
}
