using System.Globalization;
using System.Numerics;
using TileOrchard.Engine;

namespace TileOrchard.Game.Progress;

/// <summary>
/// The flight of what was won into the counter that shows it: a handful of its icons leave the source one
/// after another, bow out along a curve and land on the counter's icon; then the number counts up to the new
/// total and gives a small punch. The total is already saved when the flight starts: the counter only
/// catches up, never shows more than the player has, and always ends on the total itself.
/// The icons are made at the first flight and kept; the count's few texts are made at the grant; the flight,
/// the count and the punch are stepped here, so their frames allocate nothing, and all of it ends with the counter.
/// </summary>
public sealed class CounterFlight : Component
{
    /// <summary>Icons in one flight, seconds each flies, and the gap between two leaving.</summary>
    public const int ICONS = 7;
    public const float FLIGHT_SECONDS = 0.55f, STAGGER_SECONDS = 0.06f;
    /// <summary>Seconds the count takes once the last icon has landed, and the punch after it.</summary>
    public const float COUNT_SECONDS = 0.5f, PUNCH_SECONDS = 0.25f;
    /// <summary>Numbers the count shows on its way (the last is the total).</summary>
    public const int COUNT_STEPS = 12;
    /// <summary>How long from the grant until the counter starts counting: the last icon has landed.</summary>
    public const float LANDED_SECONDS = FLIGHT_SECONDS + (ICONS - 1) * STAGGER_SECONDS;

    /// <summary>The number the counter shows, where the icons land, and how a number reads.</summary>
    public Text text = null!;
    public RectTransform? landing;
    public Func<int, string> format = Invariant;
    /// <summary>The smallest a flying icon is drawn, in canvas units.</summary>
    public const float MIN_ICON = 64f;

    /// <summary>A flying icon's size against the landing icon's.</summary>
    public float iconScale = 0.7f;
    /// <summary>A disc each flying icon is drawn on (a booster's white sign needs its button's face), if any.</summary>
    public Sprite? backing;

    private readonly Image[] _icons = new Image[ICONS];
    private readonly Image[] _signs = new Image[ICONS];
    private readonly Vector2[] _bends = new Vector2[ICONS];
    private readonly string[] _stepTexts = new string[COUNT_STEPS + 1];
    private readonly int[] _stepValues = new int[COUNT_STEPS + 1];
    private Vector2 _from, _to;
    private float _age = -1f;
    private int _old, _target;

    /// <summary>The number the counter shows now (it lags the total while the icons fly and it counts).</summary>
    public int Shown { get; private set; } = -1;
    /// <summary>The total the counter is on its way to (the one it shows when nothing flies).</summary>
    public int Target => _age >= 0 ? _target : Shown;
    /// <summary>Icons of the flight still on their way (waiting to leave or in the air).</summary>
    public int Flying { get; private set; }
    /// <summary>Whether a flight, its count or its punch is under way.</summary>
    public bool IsBusy => _age >= 0f;

    /// <summary>Whether a flight would be seen now (the counter is on and motion is not reduced).</summary>
    public bool CanFly => IsActiveAndEnabled && !Runtime.Effects.ReduceMotion;

    /// <summary>The landing icon's picture: what flies when nothing else is named.</summary>
    public Sprite? LandingSprite => landing?.GameObject.GetComponent<Image>()?.Sprite;

    private static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="value"/> at once, ending any flight; <paramref name="punch"/> gives it the swell.</summary>
    public void Show(int value, bool punch = false)
    {
        StopIcons();
        Shown = _old = _target = value;
        text.Value = format(value);
        text.Transform.LocalScale = Vector3.One;
        // Only the punch is left to play.
        _age = punch ? LANDED_SECONDS + COUNT_SECONDS : -1f;
    }

    /// <summary>
    /// Flies <paramref name="sprite"/> icons from the viewport pixel <paramref name="screenFrom"/> into the
    /// counter, which then counts from what it shows to <paramref name="total"/>. False (and the total shown at
    /// once) when the flight cannot be seen: the counter is off, or motion is reduced, or it is no rise.
    /// </summary>
    public bool Fly(Vector2 screenFrom, int total, Sprite? sprite)
    {
        var rect = GameObject.GetComponent<RectTransform>();
        int from = Shown;
        if (rect == null || sprite == null || from < 0 || total <= from || !CanFly
            || !rect.ScreenToLocal(screenFrom, out var local))
        {
            Show(total, punch: from >= 0 && total != from);
            return false;
        }
        var centre = rect.Rect.Center;
        _from = local - centre;
        var land = landing ?? text.RectTransform;
        _to = rect.ScreenToLocal(land.ScreenCenter, out var at) ? at - centre : Vector2.Zero;
        // No smaller than a coin one can follow with the eye.
        var size = Vector2.Max((landing != null ? new Vector2(landing.Rect.Width, landing.Rect.Height) : new Vector2(80f, 80f)) * iconScale,
            new Vector2(MIN_ICON, MIN_ICON));
        for (int i = 0; i < ICONS; i++)
        {
            var icon = Icon(i);
            var sign = _signs[i];
            icon.Sprite = backing ?? sprite;
            icon.RectTransform.SizeDelta = backing != null ? size * 1.3f : size;
            sign.Sprite = sprite;
            sign.RectTransform.SizeDelta = size;
            if (sign.GameObject.ActiveSelf != (backing != null)) sign.GameObject.SetActive(backing != null);
            icon.Transform.SetAsLastSibling();
            icon.GameObject.SetActive(false);
            // Each bows out to its own side on the way.
            _bends[i] = (_from + _to) / 2 + new Vector2((i - ICONS / 2) * 60f, 260f);
        }
        _old = from;
        _target = total;
        // The numbers of the count, made now rather than frame by frame: every step a rise, the last the total.
        for (int s = 0; s <= COUNT_STEPS; s++)
        {
            int v = s == COUNT_STEPS ? total : from + (int)((long)(total - from) * s / COUNT_STEPS);
            _stepValues[s] = v;
            _stepTexts[s] = s > 0 && v == _stepValues[s - 1] ? _stepTexts[s - 1] : format(v);
        }
        _age = 0f;
        Flying = ICONS;
        text.Value = format(from);
        return true;
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Runtime.Time.DeltaTime;
        if (Flying > 0)
        {
            int flying = 0;
            for (int i = 0; i < ICONS; i++)
            {
                var icon = _icons[i];
                if (icon == null) continue;
                float t = (_age - i * STAGGER_SECONDS) / FLIGHT_SECONDS;
                if (t >= 1f) { if (icon.GameObject.ActiveSelf) icon.GameObject.SetActive(false); continue; }
                flying++;
                if (t < 0f) continue;
                if (!icon.GameObject.ActiveSelf) icon.GameObject.SetActive(true);
                icon.RectTransform.AnchoredPosition = CoinFlight.Along(_from, _bends[i], _to, Easing.Evaluate(Ease.InQuad, t));
            }
            Flying = flying;
        }
        float c = (_age - LANDED_SECONDS) / COUNT_SECONDS;
        if (c < 0f) return;
        if (Shown != _target)
        {
            int step = c >= 1f ? COUNT_STEPS : Math.Clamp((int)(Easing.Evaluate(Ease.OutQuad, c) * COUNT_STEPS), 0, COUNT_STEPS);
            if (_stepValues[step] != Shown)
            {
                Shown = _stepValues[step];
                text.Value = _stepTexts[step];
            }
        }
        float p = (_age - LANDED_SECONDS - COUNT_SECONDS) / PUNCH_SECONDS;
        if (p < 0f) return;
        float s = p >= 1f ? 1f : 1f + 0.3f * MathF.Sin(MathF.PI * p);
        text.Transform.LocalScale = new Vector3(s, s, 1f);
        if (p >= 1f) _age = -1f;
    }

    private void StopIcons()
    {
        Flying = 0;
        foreach (var icon in _icons)
            if (icon != null && icon.GameObject.ActiveSelf) icon.GameObject.SetActive(false);
    }

    /// <summary>The <paramref name="i"/>-th flying icon, made the first time and kept.</summary>
    private Image Icon(int i)
    {
        if (_icons[i] is { } kept) return kept;
        var go = GameObject.CreateChild("FlyingIcon");
        var r = go.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var signRect = RectTransform.Create(go, "Sign");
        signRect.AnchorMin = signRect.AnchorMax = signRect.Pivot = new Vector2(0.5f, 0.5f);
        var sign = signRect.GameObject.AddComponent<Image>();
        sign.RaycastTarget = false;
        sign.PreserveAspect = true;
        signRect.GameObject.SetActive(false);
        _signs[i] = sign;
        go.SetActive(false);
        return _icons[i] = img;
    }
}
