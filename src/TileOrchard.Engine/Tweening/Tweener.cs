using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>A tween of one value of type <typeparamref name="T"/>, read and written through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private protected readonly Func<T>? _getter;
    private protected readonly Action<T> _setter;
    private protected T _start, _end, _change;
    private protected T _endArgument;
    private protected bool _relative;
    private protected bool _hasFrom;
    private protected T _from;

    private protected Tweener(TweenManager manager, Func<T>? getter, Action<T> setter, T end, float duration) : base(manager)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endArgument = end;
        SetDurationCore(Seconds(duration, nameof(duration)));
    }

    /// <summary>The value the tween starts from (known once it has started).</summary>
    public T StartValue => _start;
    /// <summary>The value it ends on (known once it has started; relative ends are resolved then).</summary>
    public T EndValue => _started ? _end : _endArgument;
    public bool IsRelative => _relative;

    internal void SetRelativeCore(bool relative)
    {
        ThrowIfStarted("made relative");
        _relative = relative;
    }

    internal void SetFromCore(T from, bool relative)
    {
        ThrowIfStarted("given a start value");
        if (relative && _getter == null) throw new InvalidOperationException("This tween has no getter to offset its start value from.");
        _from = relative ? AddValues(_getter!(), from) : from;
        _hasFrom = true;
        // Show the start value now, so nothing flashes at the end value while a delay runs.
        _setter(_from);
    }

    /// <summary>New start and end values for a tween that has not started yet (a kept tween just restarted,
    /// or a child of one); the property jumps to <paramref name="from"/> at once, as with <c>From</c>.</summary>
    public void ChangeValues(T from, T to)
    {
        ThrowIfStarted("given new values");
        _endArgument = to;
        _relative = false;
        _from = from;
        _hasFrom = true;
        _setter(_from);
    }

    /// <summary>A new end value for a tween that has not started yet; it still starts from where the property
    /// is when it starts (or the start value it was given).</summary>
    public void ChangeEndValue(T to)
    {
        ThrowIfStarted("given a new end value");
        _endArgument = to;
    }

    /// <summary>A new length for a tween that has not started yet (a kept one just played again): a kept burst
    /// whose pieces fly for a length drawn at every burst.</summary>
    public void ChangeDuration(float duration)
    {
        ThrowIfStarted("given a new duration");
        SetDurationCore(Seconds(duration, nameof(duration)));
    }

    private protected override void ForgetCore()
    {
        // A tween that was given its start value keeps it; one that read it reads it again.
        _start = _end = _change = default;
    }

    private void ThrowIfStarted(string what)
    {
        if (_started) throw new InvalidOperationException($"A tween that has started cannot be {what}.");
    }

    private protected override void OnFirstStart()
    {
        _start = _hasFrom ? _from : _getter!();
        _end = _relative ? AddValues(_start, _endArgument) : _endArgument;
        _change = SubtractValues(_end, _start);
    }

    private protected abstract T AddValues(T a, T b);
    private protected abstract T SubtractValues(T a, T b);

    private protected override void RewindCore() => _setter(_start);

    /// <summary>Eased progress of pass <paramref name="loop"/>, yoyo passes mirrored in time.</summary>
    private protected float Progress(int loop, double inLoop)
    {
        float t = _duration > 0 ? (float)(inLoop / _duration) : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return Easing.Evaluate(_ease, t, _overshoot, _period);
    }
}

/// <summary>The arithmetic a tweened value type needs. Static so a frame step neither boxes nor dispatches virtually.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Exactly <paramref name="a"/> at 0 and exactly <paramref name="b"/> at 1.</summary>
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T v, float k);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float v, float k) => v * k;
}

internal struct IntMath : ITweenMath<int>
{
    public static int Lerp(int a, int b, float t) =>
        t == 0f ? a : t == 1f ? b : (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Subtract(int a, int b) => a - b;
    public static int Scale(int v, float k) => (int)Math.Round(v * (double)k, MidpointRounding.AwayFromZero);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 v, float k) => v * k;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 0f ? a : t == 1f ? b : a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 v, float k) => v * k;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => t == 0f ? a : t == 1f ? b : Color.Lerp(a, b, t);
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color v, float k) => new(v.R * k, v.G * k, v.B * k, v.A * k);
}

/// <summary>From a start to an end value along the ease.</summary>
internal sealed class LerpTweener<T, TMath> : Tweener<T> where T : struct where TMath : struct, ITweenMath<T>
{
    public LerpTweener(TweenManager manager, Func<T>? getter, Action<T> setter, T end, float duration)
        : base(manager, getter, setter, end, duration) { }

    /// <summary>A value tween: fixed start, no getter.</summary>
    public LerpTweener(TweenManager manager, T from, T to, float duration, Action<T> setter)
        : base(manager, null, setter, to, duration)
    {
        _from = from;
        _hasFrom = true;
    }

    private protected override T AddValues(T a, T b) => TMath.Add(a, b);
    private protected override T SubtractValues(T a, T b) => TMath.Subtract(a, b);

    private protected override void Render(int loop, double inLoop, bool final)
    {
        if (!final) return;
        float p = Progress(loop, inLoop);
        if (_loopType == LoopType.Incremental && loop > 0)
        {
            T a = TMath.Add(_start, TMath.Scale(_change, loop));
            _setter(TMath.Lerp(a, TMath.Add(a, _change), p));
        }
        else _setter(TMath.Lerp(_start, _end, p));
    }
}

/// <summary>
/// A shake around the start value: it swings out by the punch, back past the start by
/// <c>elasticity</c> times the swing, and so on <c>vibrato</c> times, fading linearly to nothing,
/// and ends exactly on the start value.
/// </summary>
internal sealed class PunchTweener<T, TMath> : Tweener<T> where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly T _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTweener(TweenManager manager, Func<T> getter, Action<T> setter, T punch, float duration, int vibrato, float elasticity)
        : base(manager, getter, setter, default, duration)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
        _ease = Ease.Linear;
    }

    private protected override T AddValues(T a, T b) => TMath.Add(a, b);
    private protected override T SubtractValues(T a, T b) => TMath.Subtract(a, b);

    private protected override void OnFirstStart()
    {
        base.OnFirstStart();
        // A punch comes home: its end is where it started, whatever end the base was given.
        _end = _start;
        _change = default;
    }

    private protected override void Render(int loop, double inLoop, bool final)
    {
        if (!final) return;
        float p = Progress(loop, inLoop);
        if (p <= 0f || p >= 1f) { _setter(_start); return; }
        float swing = MathF.Sin(MathF.PI * _vibrato * p);
        if (swing < 0f) swing *= _elasticity;
        _setter(TMath.Add(_start, TMath.Scale(_punch, swing * (1f - p))));
    }
}
