using System.Numerics;
using TileOrchard.Engine;
using TileOrchard.Game.Play;
using TileOrchard.Game.Progress;
using TileOrchard.Game.Shell;
using TileOrchard.Game.Shell.Ui;
using static TileOrchard.Game.Progress.Config;
using static TileOrchard.Game.Progress.GameData;

namespace TileOrchard.Game.Shell.Input;

/// <summary>What a key or a controller button asks of the focus.</summary>
public enum FocusAction { None, Left, Right, Up, Down, Next, Press, Back, Pause, Undo, Hint, Shuffle }

/// <summary>
/// Play without a pointer. Arrows (and W A S D) or the controller's d-pad and left stick move a focus over what a
/// finger could take or press now: on the board the tiles that can be taken (never a covered one), elsewhere the
/// buttons a tap would reach (the popup on top, the menu, the play screen's buttons after Tab). Enter, Space or A
/// takes the tile or presses the button through the same path a tap takes; U, H, R (controller LB, X, Y) press
/// undo, hint and shuffle; Esc (as always) and the controller's Start pause, B goes back or closes.
/// The ring shows once a key or button is used and hides as soon as the mouse moves.
/// </summary>
public sealed class InputFocus : Component
{
    public const string NAME = "InputFocus";
    /// <summary>How much larger than what it rings the ring is drawn (its glow lies outside the rim).</summary>
    public const float RING_MARGIN = 1.22f;
    /// <summary>Canvas units the ring is wider and taller than a button it rings.</summary>
    public const float BUTTON_MARGIN = 44f;

    private static readonly (Key Key, FocusAction Action)[] KeyActions =
    {
        (Key.Left, FocusAction.Left), (Key.A, FocusAction.Left), (Key.Right, FocusAction.Right), (Key.D, FocusAction.Right),
        (Key.Up, FocusAction.Up), (Key.W, FocusAction.Up), (Key.Down, FocusAction.Down), (Key.S, FocusAction.Down),
        (Key.Tab, FocusAction.Next), (Key.Enter, FocusAction.Press), (Key.Space, FocusAction.Press),
        (Key.U, FocusAction.Undo), (Key.H, FocusAction.Hint), (Key.R, FocusAction.Shuffle),
        // Esc is answered by whoever is on top (the escape stack); here it only shows the ring.
        (Key.Escape, FocusAction.None),
    };

    private static readonly (PadButton Button, FocusAction Action)[] PadActions =
    {
        (PadButton.DPadLeft, FocusAction.Left), (PadButton.DPadRight, FocusAction.Right),
        (PadButton.DPadUp, FocusAction.Up), (PadButton.DPadDown, FocusAction.Down),
        (PadButton.A, FocusAction.Press), (PadButton.B, FocusAction.Back), (PadButton.Start, FocusAction.Pause),
        (PadButton.LeftShoulder, FocusAction.Undo), (PadButton.X, FocusAction.Hint), (PadButton.Y, FocusAction.Shuffle),
        (PadButton.Back, FocusAction.Next), (PadButton.RightShoulder, FocusAction.Next),
    };

    private Canvas _canvas = null!;
    private Image _ring = null!;
    private GameObject _padBadge = null!;
    private ItemTile? _tile;
    private GameObject? _button;
    private Vector2 _lastPoint = new(float.NaN);
    private int _seenPointerFeeds;
    private readonly List<GameObject> _clickables = new();
    private readonly List<(Vector2 Point, object Target)> _candidates = new();

    /// <summary>Whether the ring is up (a key or controller button was used since the mouse last moved).</summary>
    public bool Visible { get; private set; }
    /// <summary>The focused tile, if the focus is on the board.</summary>
    public ItemTile? Tile => _tile;
    /// <summary>The focused button's object, if the focus is on a button.</summary>
    public GameObject? Button => _button;
    /// <summary>The ring's picture (for tests and screenshots).</summary>
    public Image Ring => _ring;

    public static InputFocus? Of(EngineRuntime rt) => rt.Find(NAME)?.GetComponent<InputFocus>();

    /// <summary>The ring's canvas, one that survives scene loads, above every screen and popup.</summary>
    public static InputFocus Install(EngineRuntime rt)
    {
        PopupFocus.Reset = static runtime => Of(runtime)?.Forget();
        var canvas = UiKit.Canvas(rt, NAME, "Top", 800);
        rt.DontDestroyOnLoad(canvas.GameObject);
        var focus = canvas.GameObject.AddComponent<InputFocus>();
        focus._canvas = canvas;
        var ring = UiKit.Image(canvas.GameObject, "Ring", "focus_ring", UiKit.Center, Vector2.Zero, new Vector2(200, 200));
        ring.RaycastTarget = false;
        // While a controller is in use the ring carries the button that presses what it rings.
        var badge = UiKit.Image(ring.GameObject, "PadA", "prompt_round", new Vector2(0.9f, 0.1f), Vector2.Zero, new Vector2(58, 58));
        badge.RaycastTarget = false;
        var a = UiKit.Text(badge.GameObject, "Label", "A", UiKit.Center, new Vector2(0, 2), new Vector2(58, 58), 32, InputPrompts.PadGreen, outline: Color.Clear);
        a.OutlineWidth = 0;
        badge.GameObject.SetActive(false);
        focus._padBadge = badge.GameObject;
        ring.GameObject.SetActive(false);
        focus._ring = ring;
        return focus;
    }

    /// <summary>A popup opened: the focus starts again on its default the next time a key is used.</summary>
    public void Forget()
    {
        _tile = null;
        _button = null;
        _lastPoint = new Vector2(float.NaN);
    }

    private bool _padInUse, _padLost;

    protected override void OnEnable() => Runtime.Input.PadConnectionChanged += OnPadConnection;
    protected override void OnDisable() => Runtime.Input.PadConnectionChanged -= OnPadConnection;

    // The last controller unplugged while it was being played with: play pauses, as the player can no longer reach it.
    private void OnPadConnection(int slot, bool connected)
    {
        if (!connected && Runtime.Input.PadCount == 0 && _padInUse) _padLost = true;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (_padLost)
        {
            _padLost = _padInUse = false;
            if (EscapeStack.Of(Runtime).Top is GamePlayManager) EscapeStack.Of(Runtime).Answer();
        }
        if (input.PointerFeedCount != _seenPointerFeeds)
        {
            _seenPointerFeeds = input.PointerFeedCount;
            Visible = false;
        }
        var keys = input.KeysDown;
        if (keys.Count > 0) _padInUse = false;
        for (int i = 0; i < keys.Count; i++)
            foreach (var (key, action) in KeyActions)
                if (key == keys[i]) Act(action);
        var pads = input.PadButtonsDown;
        if (pads.Count > 0) _padInUse = true;
        for (int i = 0; i < pads.Count; i++)
            foreach (var (button, action) in PadActions)
                if (button == pads[i]) Act(action);
    }

    // After the frame's tweens, so the ring sits where an animating popup's button is drawn.
    protected override void LateUpdate() => PlaceRing();

    /// <summary>One press of a key or controller button, as the player meant it.</summary>
    public void Act(FocusAction action)
    {
        // Any key or button used shows the ring.
        bool wasVisible = Visible;
        Visible = true;
        switch (action)
        {
            case FocusAction.None: return;
            case FocusAction.Undo: PressBooster(GamePlayManager.instance?.btnUndo); return;
            case FocusAction.Hint: PressBooster(GamePlayManager.instance?.btnSuggest); return;
            case FocusAction.Shuffle: PressBooster(GamePlayManager.instance?.btnShuffle); return;
            case FocusAction.Back:
                // Back closes what is open; on the board itself it does not pause (Start does).
                if (EscapeStack.Of(Runtime).Top is not GamePlayManager) EscapeStack.Of(Runtime).Answer();
                return;
            case FocusAction.Pause:
                EscapeStack.Of(Runtime).Answer();
                return;
        }
        bool valid = Validate();
        if (!valid || !wasVisible)
        {
            // The first press shows where the focus is; it moves or presses from the next one.
            if (!valid) PickDefault(action == FocusAction.Next);
            if (!wasVisible || !valid) return;
        }
        switch (action)
        {
            case FocusAction.Press: Press(); break;
            case FocusAction.Next: Next(); break;
            case FocusAction.Left: Move(new Vector2(-1, 0)); break;
            case FocusAction.Right: Move(new Vector2(1, 0)); break;
            case FocusAction.Up: Move(new Vector2(0, 1)); break;
            case FocusAction.Down: Move(new Vector2(0, -1)); break;
        }
    }

    /// <summary>A short description of what has the focus: "tile F X Y", "button PATH" or "none".</summary>
    public string Describe()
    {
        Validate();
        if (_tile != null) return $"tile {_tile.floorIndex} {_tile.posTile.x} {_tile.posTile.y}";
        if (_button != null) return "button " + PathOf(_button);
        return "none";
    }

    public static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    // ----- what can have the focus -----

    /// <summary>Whether a finger could take <paramref name="tile"/> now: on the board, uncovered, allowed, not under the UI.</summary>
    public bool CanTake(ItemTile tile)
    {
        if (tile.IsDestroyed || !tile.GameObject.ActiveInHierarchy || GameData.GameState.Value != GAME_STATE.PLAYING) return false;
        if (tile.itemTileState != ITEMTILE_STATE.FLOOR || !tile.GetTouch_Avaiable() || tile.itemTileCheckCollision.countCollision > 0) return false;
        if (!tile.TutorialsAllow()) return false;
        return TilePoint(tile) is Vector2 p && OnScreen(p) && !UiPressTargets.IsOverUi(Runtime, p);
    }

    /// <summary>Whether a tap at the middle of <paramref name="go"/> would reach it (nothing over it, switched on).</summary>
    public bool CanPress(GameObject go) => UiPressTargets.Reaches(Runtime, go);

    private bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Runtime.Screen.Width && p.Y < Runtime.Screen.Height;

    private Vector2? TilePoint(ItemTile tile)
    {
        var camera = Runtime.MainCamera;
        if (camera == null) return null;
        var s = camera.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Keeps the focus only while it can still be taken or pressed.</summary>
    private bool Validate()
    {
        if (_tile != null && !CanTake(_tile)) _tile = null;
        if (_button != null && !CanPress(_button)) _button = null;
        return _tile != null || _button != null;
    }

    /// <summary>The tiles that can be taken, else (or when <paramref name="buttons"/>) the buttons that can be pressed.</summary>
    private List<(Vector2 Point, object Target)> Candidates(bool buttons)
    {
        _candidates.Clear();
        if (!buttons && GameLevelManager.instance is { IsDestroyed: false } board)
            foreach (var tile in board.AllTiles)
                if (CanTake(tile) && TilePoint(tile) is Vector2 p) _candidates.Add((p, tile));
        // While the board is being played the keys stay on it, even in the moment no tile can be taken.
        if (_candidates.Count > 0 || (!buttons && BoardInPlay())) return _candidates;
        foreach (var go in Clickables())
            _candidates.Add((go.GetComponent<RectTransform>()!.ScreenCenter, go));
        return _candidates;
    }

    /// <summary>Play is on and nothing lies over the board (the play screen answers Esc).</summary>
    private bool BoardInPlay() =>
        GameLevelManager.instance is { IsDestroyed: false } && GameState.Value == GAME_STATE.PLAYING
        && EscapeStack.Of(Runtime).Top is GamePlayManager;

    /// <summary>Every object with a click handler that a tap would reach now, on any canvas.</summary>
    private List<GameObject> Clickables()
    {
        _clickables.Clear();
        UiPressTargets.Collect(Runtime, _clickables, _canvas);
        return _clickables;
    }

    private void PickDefault(bool buttons)
    {
        var candidates = Candidates(buttons);
        if (candidates.Count == 0) return;
        // Nearest to where the focus was (a tile just taken), else to the middle of the screen.
        var from = float.IsNaN(_lastPoint.X) ? new Vector2(Runtime.Screen.Width / 2f, Runtime.Screen.Height / 2f) : _lastPoint;
        int best = 0;
        for (int i = 1; i < candidates.Count; i++)
            if (Vector2.DistanceSquared(candidates[i].Point, from) < Vector2.DistanceSquared(candidates[best].Point, from)) best = i;
        SetFocus(candidates[best].Target);
    }

    private void SetFocus(object target)
    {
        _tile = target as ItemTile;
        _button = target as GameObject;
        _lastPoint = FocusPoint() ?? _lastPoint;
    }

    private Vector2? FocusPoint() =>
        _tile != null ? TilePoint(_tile) : _button?.GetComponent<RectTransform>()?.ScreenCenter;

    // ----- moving and pressing -----

    /// <summary>To the nearest candidate in <paramref name="dir"/>: distance along it counts once, off to the side twice.</summary>
    private void Move(Vector2 dir)
    {
        if (FocusPoint() is not Vector2 from) return;
        if (Nearest(Candidates(_tile == null), from, dir) is { } best) SetFocus(best);
        // From the play screen's buttons, a way with no button in it leads back to the board.
        else if (_button != null && BoardInPlay() && Nearest(Candidates(false), from, dir) is { } tile) SetFocus(tile);
        // At the edge of a scrolling list (the levels), the list scrolls on by about one of its cells.
        else if (_button != null && dir.Y != 0 && _button.GetComponent<RectTransform>() is { } rect)
        {
            float steps = UiPressTargets.StepsFor(_button, rect.Size.Y * 1.1f);
            if (UiPressTargets.Scroll(Runtime, _button, dir.Y > 0 ? steps : -steps) && Nearest(Candidates(true), from, dir) is { } next)
                SetFocus(next);
        }
    }

    private static object? Nearest(List<(Vector2 Point, object Target)> candidates, Vector2 from, Vector2 dir)
    {
        object? best = null;
        float bestScore = float.MaxValue;
        foreach (var (p, target) in candidates)
        {
            var d = p - from;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * side;
            if (score < bestScore) { bestScore = score; best = target; }
        }
        return best;
    }

    /// <summary>Tab: the next button in reading order (top to bottom, left to right), from the board to the buttons.</summary>
    private void Next()
    {
        var candidates = Candidates(true);
        if (candidates.Count == 0) return;
        candidates.Sort(static (a, b) => MathF.Abs(a.Point.Y - b.Point.Y) > 8f ? b.Point.Y.CompareTo(a.Point.Y) : a.Point.X.CompareTo(b.Point.X));
        int at = -1;
        for (int i = 0; i < candidates.Count; i++)
            if (ReferenceEquals(candidates[i].Target, _button)) at = i;
        SetFocus(candidates[(at + 1) % candidates.Count].Target);
    }

    private void Press()
    {
        if (_tile != null)
        {
            var tile = _tile;
            _lastPoint = TilePoint(tile) ?? _lastPoint;
            tile.SetTouchItemTile();
            // Taken: the focus goes to the nearest tile still there.
            if (!CanTake(tile)) { _tile = null; PickDefault(false); }
            return;
        }
        if (_button != null) Click(_button);
    }

    /// <summary>What a tap on <paramref name="go"/> does.</summary>
    public void Click(GameObject go) => UiPressTargets.Click(Runtime, go);

    private void PressBooster(QKUIButton? button)
    {
        if (button != null && CanPress(button.GameObject)) Click(button.GameObject);
    }

    // ----- the ring -----

    private void PlaceRing()
    {
        var ringGo = _ring.GameObject;
        // A keyboard or controller player whose focus went (a popup opened or closed, a scene changed) gets it
        // back at once on the screen's default, so the ring is there before the next press.
        if (Visible && !Validate() && Runtime.Input.LastDevice != InputDevice.Pointer) PickDefault(!BoardInPlay());
        if (!Visible || !Validate() || FocusPoint() is not Vector2 center)
        {
            if (ringGo.ActiveSelf) ringGo.SetActive(false);
            return;
        }
        Vector2 size;
        if (_tile != null)
        {
            float side = ItemTile.TILE_SIZE * _tile.Transform.LossyScale.X * (Runtime.MainCamera?.PixelsPerUnit ?? 100f);
            size = new Vector2(side, side);
        }
        else
        {
            var r = _button!.GetComponent<RectTransform>()!.ScreenRect;
            size = new Vector2(r.Width, r.Height);
        }
        if (!_canvas.RectTransform.ScreenToLocal(center, out var local)) return;
        float scale = _canvas.ScaleFactor > 0 ? _canvas.ScaleFactor : 1f;
        var rect = _ring.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = local - _canvas.RectTransform.Rect.Center;
        // Around a tile it grows with the tile; around a button it keeps the same narrow margin on every side.
        rect.SizeDelta = _tile != null ? size * (RING_MARGIN / scale) + new Vector2(30, 30) : size / scale + new Vector2(BUTTON_MARGIN, BUTTON_MARGIN);
        if (!ringGo.ActiveSelf) ringGo.SetActive(true);
        bool pad = Runtime.Input.LastDevice == InputDevice.Pad;
        if (_padBadge.ActiveSelf != pad) _padBadge.SetActive(pad);
        // A slow breath, so the eye finds it.
        float t = (float)Runtime.Time.RealtimeAsDouble;
        _ring.Color = new Color(1f, 0.86f, 0.36f, 0.85f + 0.15f * MathF.Sin(t * 5f));
    }
}
