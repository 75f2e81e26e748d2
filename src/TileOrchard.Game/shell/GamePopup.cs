using TileOrchard.Engine;
using TileOrchard.Game.Shell.Ui;

namespace TileOrchard.Game.Shell;

/// <summary>
/// What every popup of the game shares, so a popup itself says only what it shows and what its buttons do:
/// <list type="bullet">
/// <item>the scene's one popup of its kind (<see cref="instance"/>), open while its root is on (<see cref="IsOpen"/>);</item>
/// <item>its buttons and view events bound once (<see cref="BindButtons"/>), from Start or from the first
/// opening when that comes sooner (a popup opened before its first frame still hears its buttons), and let go
/// when it is destroyed;</item>
/// <item>the lock group that holds the taps while it animates or waits;</item>
/// <item>where every opening starts (<see cref="HideForOpening"/>) and the opening's timeline, made at the
/// first opening and played again from its start at every later one (<see cref="PlayOpening"/>);</item>
/// <item>one Esc policy: Esc presses the popup's way out (<see cref="EscapeButton"/>), only once that button
/// has come in and while the lock group is off, so Esc never takes a way out a tap could not;</item>
/// <item>keys and the controller move over its buttons (the input focus, told through <see cref="PopupFocus"/>), starting afresh at every opening.</item>
/// </list>
/// <code>
/// public void OpenSettingPopup()
/// {
///     BeginOpening();                 // on, and bound
///     HideForOpening(btnClose);       // lock off, panel and close button out until the timeline brings them
///     PlayOpening();                  // the kept timeline from its start, and on top for Esc
/// }
/// </code>
/// </summary>
public abstract class GamePopup<TSelf> : Component where TSelf : GamePopup<TSelf>
{
    /// <summary>The scene's popup of this kind while it exists.</summary>
    public static TSelf? instance;

    /// <summary>The input-blocking cover over the whole popup, on while it animates or waits.</summary>
    public GameObject lockGroup = null!;

    private readonly List<(UiEvent Event, Action Handler)> _bindings = new(4);
    private bool _bound;
    private Sequence?[] _openings = new Sequence?[1];
    private Action? _onEscape;

    /// <summary>Open from the opening's call until it is switched off again (at the end of its hide).</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The panel that animates in and out; every opening starts with it switched off.</summary>
    protected abstract GameObject Panel { get; }

    /// <summary>The button Esc presses (what it is bound to runs); null: the popup leaves Esc to what is under it.</summary>
    protected virtual QKUIButton? EscapeButton => null;

    /// <summary>Whether Esc waits for now although the way out is there (something over the popup answers it).</summary>
    protected virtual bool EscapeHeld => false;

    /// <summary>Whether an opening starts with the lock group on (it comes off at a step of the timeline).</summary>
    protected virtual bool OpensLocked => false;

    /// <summary>Which of the popup's kept timelines this opening plays (one whose steps depend on what it shows).</summary>
    protected virtual int OpeningVariant => 0;

    protected override void Awake() => instance = (TSelf)this;

    protected override void Start() => Bind();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        foreach (var (e, handler) in _bindings) e.RemoveListener(handler);
        _bindings.Clear();
    }

    /// <summary>Binds the popup's handlers with <see cref="Listen(QKUIButton?, Action)"/>; called once.</summary>
    protected abstract void BindButtons();

    /// <summary>Adds the steps of the opening to <paramref name="opening"/>; called once per variant, at its first opening.
    /// The steps read what an opening shows when they run, so they serve every later opening too.</summary>
    protected abstract void BuildOpening(Sequence opening);

    /// <summary>Binds the handlers, once.</summary>
    protected void Bind()
    {
        if (_bound) return;
        _bound = true;
        BindButtons();
    }

    /// <summary><paramref name="touch"/> runs when <paramref name="button"/>'s click has played (a missing button is skipped).</summary>
    protected void Listen(QKUIButton? button, Action touch)
    {
        if (button != null) Listen(button.OnPointerClickCallBack_Completed, touch);
    }

    protected void Listen(UiEvent e, Action handler)
    {
        e.AddListener(handler);
        _bindings.Add((e, handler));
    }

    protected void Listen(params ReadOnlySpan<(QKUIButton? Button, Action Touch)> buttons)
    {
        foreach (var (button, touch) in buttons) Listen(button, touch);
    }

    /// <summary>The usual binding: <paramref name="hidden"/> when <paramref name="panel"/>'s hide has ended, and each button's touch.</summary>
    protected void Listen(QKUIView panel, Action hidden, params ReadOnlySpan<(QKUIButton? Button, Action Touch)> buttons)
    {
        Listen(buttons);
        Listen(panel.HideBehavior.onCallback_Completed, hidden);
    }

    /// <summary>The popup switched on and bound: the first step of every opening.</summary>
    protected void BeginOpening()
    {
        GameObject.SetActive(true);
        Bind();
    }

    /// <summary>
    /// Where every opening starts: the lock group as <see cref="OpensLocked"/> says, the panel and the given
    /// buttons switched off until the opening's timeline brings them in.
    /// </summary>
    protected void HideForOpening(params ReadOnlySpan<QKUIButton?> buttons)
    {
        lockGroup?.SetActive(OpensLocked);
        Panel.SetActive(false);
        foreach (var button in buttons) button?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Plays the opening's timeline from its start (made the first time, and again only when it died with
    /// something it ran on) and puts the popup on top for Esc when it has a way out.
    /// </summary>
    protected void PlayOpening()
    {
        int variant = OpeningVariant;
        if (variant >= _openings.Length) Array.Resize(ref _openings, variant + 1);
        // Another variant still under way stops where it is, as one opening replaces another.
        for (int i = 0; i < _openings.Length; i++)
            if (i != variant && _openings[i] is { IsActive: true } other) other.Pause();
        if (_openings[variant]?.Restart() != true)
        {
            var opening = Runtime.Tweens.Sequence();
            BuildOpening(opening);
            _openings[variant] = opening.SetLink(this).SetAutoKill(false);
        }
        if (EscapeButton != null) EscapeStack.Of(Runtime).Push(this, _onEscape ??= Escape);
        // Keys and the controller start again from the popup's buttons.
        PopupFocus.Reset?.Invoke(Runtime);
    }

    /// <summary>The usual way out: the lock group on while the panel hides; the hide's end does the rest.</summary>
    protected void LockAndHide()
    {
        if (IsDestroyed) return;
        lockGroup?.SetActive(true);
        if (Panel.GetComponent<QKUIView>() is { } view) view.HideView();
        else Panel.SetActive(false);
    }

    /// <summary>The kept timeline of an opening variant, once its first opening has made it.</summary>
    internal Sequence? OpeningTimeline(int variant = 0) => variant < _openings.Length ? _openings[variant] : null;

    /// <summary>The opening stops where it is: what has not come in yet stays out (a popup leaving during it).</summary>
    protected void StopOpening()
    {
        foreach (var opening in _openings)
            if (opening is { IsActive: true }) opening.Pause();
    }

    private void Escape()
    {
        if (EscapeButton is not { } button || EscapeHeld || lockGroup is { ActiveSelf: true } || !button.GameObject.ActiveInHierarchy) return;
        foreach (var (e, handler) in _bindings)
        {
            if (!ReferenceEquals(e, button.OnPointerClickCallBack_Completed)) continue;
            handler();
            return;
        }
    }
}
