using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>
/// Sprites from an atlas page thrown out, drifting and fading: a burst of a given number at once, or a
/// steady rate while <see cref="Emitting"/>. Each particle has a lifetime, speed and direction, gravity
/// and drag, a spin, a scale and a colour that run from start to end over its life, and may sway sideways
/// (leaves, petals). The pool is made once (<see cref="Prepare"/>), with its vertices, so emitting and
/// drawing allocate nothing; the particles live in the emitter's local space and end with its object.
/// A generator of its own, seeded from the runtime's seed, makes a seeded run give the same particles.
/// Its picture is kept like a sprite's and drawn again only while particles live (and once as the last
/// one ends), so an emitter at rest costs the frame nothing; its call keeps its place in the frame
/// whether particles live or not.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private Particle[] _pool = Array.Empty<Particle>();
    private Vertex[] _vertices = Array.Empty<Vertex>();
    // Places whose quad holds a particle from the last draw (the others are empty already).
    private bool[] _written = Array.Empty<bool>();
    private Sprite[] _sprites = Array.Empty<Sprite>();
    private int _alive, _cursor;
    private float _rateCarry;
    private ParticleRandom _random;

    /// <summary>Particles the pool holds; a burst beyond the free ones emits what fits.</summary>
    public int Capacity => _pool.Length;
    public int AliveCount => _alive;
    /// <summary>Bursts asked for so far (for automation and tests).</summary>
    public int Bursts { get; private set; }
    /// <summary>Particles emitted so far.</summary>
    public long Emitted { get; private set; }

    /// <summary>Pictures picked at random per particle; they must share one atlas page (others are left out).</summary>
    public Sprite[] Sprites
    {
        get => _sprites;
        set
        {
            var list = value ?? Array.Empty<Sprite>();
            var first = list.FirstOrDefault(s => s != null);
            _sprites = first == null ? Array.Empty<Sprite>() : list.Where(s => s != null && s.Texture == first.Texture).ToArray();
            MarkChanged();
        }
    }

    /// <summary>Particles per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; }
    public bool Emitting { get; set; }
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    /// <summary>World units per second.</summary>
    public float SpeedMin { get; set; }
    public float SpeedMax { get; set; }
    /// <summary>Degrees (0 = right, 90 = up) and the whole angle around it the particles spread over.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Share of its speed a particle loses per second (0 = none).</summary>
    public float Drag { get; set; }
    /// <summary>Degrees per second, picked per particle.</summary>
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }
    /// <summary>Particles start at a random angle (else at 0).</summary>
    public bool RandomRotation { get; set; } = true;
    /// <summary>Scale at birth and at the end of life (of the sprite's own size).</summary>
    public float StartScale { get; set; } = 1f;
    public float EndScale { get; set; } = 1f;
    /// <summary>Each particle's size is its scale times a factor in [1 - jitter, 1].</summary>
    public float SizeJitter { get; set; }
    /// <summary>Colour at birth and at the end of life, times the particle's tint.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Share of its life over which a particle fades in from clear.</summary>
    public float FadeIn { get; set; }
    /// <summary>Tints picked at random per particle (white without).</summary>
    public Color[] Palette { get; set; } = Array.Empty<Color>();
    /// <summary>Half the size of the box (around the emitter or a burst's point) particles are born in.</summary>
    public Vector2 SpawnArea { get; set; }
    /// <summary>Sideways sway: world units and swings per second.</summary>
    public float SwayAmplitude { get; set; }
    public float SwayFrequency { get; set; } = 0.5f;
    /// <summary>Runs on real time, through a pause of the game clock.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Makes the pool and its vertices for <paramref name="capacity"/> particles (clears what is alive).</summary>
    public void Prepare(int capacity)
    {
        capacity = Math.Max(0, capacity);
        _pool = new Particle[capacity];
        _vertices = new Vertex[capacity * SpriteMesh.QuadVertexCount];
        _written = new bool[capacity];
        _alive = 0;
        _cursor = 0;
        MarkChanged();
    }

    /// <summary>Starts its generator again from this seed (the runtime gives each emitter one of its own).</summary>
    public void Reseed(uint seed) => _random = new ParticleRandom(seed);

    /// <summary>The particle in this place of the pool (for tests and debug views).</summary>
    public ref readonly Particle this[int index] => ref _pool[index];

    // Visible while it could show a particle, so particles coming and going never change the frame's shape.
    public override bool IsVisible => IsActiveAndEnabled && _pool.Length > 0 && _sprites.Length > 0 && _sprites[0].Texture.IsValid;

    internal override bool KeepsPicture => true;

    protected internal override void Awake()
    {
        _random = new ParticleRandom(Runtime.Random.StreamSeed(Runtime.Effects.NextStream()));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Runtime.Effects.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Runtime.Effects.Remove(this);
        Clear();
    }

    /// <summary>Ends every particle at once.</summary>
    public void Clear()
    {
        if (_alive > 0) MarkChanged();
        for (int i = 0; i < _pool.Length; i++) _pool[i].Alive = false;
        _alive = 0;
        _rateCarry = 0f;
    }

    /// <summary>Emits <paramref name="count"/> particles at the emitter's origin.</summary>
    public int Burst(int count) => Burst(count, Vector2.Zero, Color.White);

    /// <summary>Emits <paramref name="count"/> particles around a local point, tinted; returns how many fitted.</summary>
    public int Burst(int count, Vector2 at, Color tint)
    {
        Bursts++;
        int n = 0;
        for (; n < count; n++)
            if (!Spawn(at, tint)) break;
        return n;
    }

    private bool Spawn(Vector2 at, Color tint)
    {
        if (_alive >= _pool.Length || Runtime.Effects.ReduceMotion) return false;
        // The next free place after the last one used, so a burst walks the pool once.
        int i = _cursor;
        while (_pool[i].Alive) i = (i + 1) % _pool.Length;
        _cursor = (i + 1) % _pool.Length;

        ref var p = ref _pool[i];
        float angle = (Direction + (_random.Value() - 0.5f) * Spread) * (MathF.PI / 180f);
        float speed = _random.Range(SpeedMin, SpeedMax);
        var area = SpawnArea;
        p.Position = at + new Vector2(_random.Range(-area.X, area.X), _random.Range(-area.Y, area.Y));
        p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        p.Age = 0f;
        p.Lifetime = Math.Max(0.01f, _random.Range(LifetimeMin, LifetimeMax));
        p.Rotation = RandomRotation ? _random.Range(0f, 360f) : 0f;
        p.Spin = _random.Range(SpinMin, SpinMax);
        p.Size = 1f - _random.Value() * Math.Clamp(SizeJitter, 0f, 1f);
        p.Phase = _random.Range(0f, MathF.Tau);
        var palette = Palette;
        p.Tint = palette.Length > 0 ? palette[_random.Index(palette.Length)] * tint : tint;
        p.SpriteIndex = _random.Index(_sprites.Length);
        p.Alive = true;
        _alive++;
        MarkChanged();
        Emitted++;
        return true;
    }

    protected internal override void Update() => Step(UnscaledTime ? Runtime.Time.UnscaledDeltaTime : Runtime.Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and emits what the rate asks for.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        if (_alive > 0)
        {
            // The last one to end still clears its quad.
            MarkChanged();
            float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
            var g = Gravity * dt;
            for (int i = 0; i < _pool.Length; i++)
            {
                ref var p = ref _pool[i];
                if (!p.Alive) continue;
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    p.Alive = false;
                    _alive--;
                    continue;
                }
                p.Velocity = (p.Velocity + g) * keep;
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
            }
        }
        if (Emitting && Rate > 0f)
        {
            _rateCarry += Rate * dt;
            while (_rateCarry >= 1f)
            {
                _rateCarry -= 1f;
                if (!Spawn(Vector2.Zero, Color.White)) { _rateCarry = 0f; break; }
            }
        }
    }

    /// <summary>Writes the quads of the pool (a place without a particle is an empty quad, so the frame keeps its shape while particles come and go).</summary>
    public override void Draw(RenderContext context)
    {
        if (_sprites.Length == 0 || _pool.Length == 0) return;
        var m = Transform.WorldMatrix * context.WorldToScreen;
        var dst = _vertices.AsSpan();
        const float deg = MathF.PI / 180f;
        float scaleSpan = EndScale - StartScale;
        var start = StartColor;
        var end = EndColor;
        bool fadeIn = FadeIn > 0f, sway = SwayAmplitude != 0f;
        float swayRate = SwayFrequency * MathF.Tau;
        for (int i = 0; i < _pool.Length; i++)
        {
            ref readonly var p = ref _pool[i];
            if (!p.Alive)
            {
                // Emptied once, as its particle ends; a place that stays empty is not written again.
                if (_written[i])
                {
                    dst.Slice(i * SpriteMesh.QuadVertexCount, SpriteMesh.QuadVertexCount).Clear();
                    _written[i] = false;
                }
                continue;
            }
            _written[i] = true;
            float t = p.LifeFraction;
            float scale = (StartScale + scaleSpan * t) * p.Size;
            var color = Color.Lerp(start, end, t) * p.Tint;
            if (fadeIn && t < FadeIn) color = color.WithAlpha(color.A * (t / FadeIn));
            var sprite = _sprites[p.SpriteIndex];
            var pos = p.Position;
            if (sway) pos.X += SwayAmplitude * MathF.Sin(p.Phase + p.Age * swayRate);
            // The quad's axes on screen: the particle's turn and scale, then the emitter's matrix without its move.
            var (sin, cos) = MathF.SinCos(p.Rotation * deg);
            float cx = cos * scale, sx = sin * scale;
            var ux = new Vector2(cx * m.M11 + sx * m.M21, cx * m.M12 + sx * m.M22);
            var uy = new Vector2(cx * m.M21 - sx * m.M11, cx * m.M22 - sx * m.M12);
            var centre = Vector2.Transform(pos, m);
            var (min, max) = SpriteMesh.LocalRect(sprite);
            Vector2 uvTl = sprite.UvMin, uvBr = sprite.UvMax;
            var q = dst.Slice(i * SpriteMesh.QuadVertexCount, SpriteMesh.QuadVertexCount);
            // As SpriteMesh.WriteQuad lays a quad out: (bottom-left, top-left, top-right), (bottom-left, top-right, bottom-right).
            var bl = new Vertex(centre + min.X * ux + min.Y * uy, new Vector2(uvTl.X, uvBr.Y), color);
            var tr = new Vertex(centre + max.X * ux + max.Y * uy, new Vector2(uvBr.X, uvTl.Y), color);
            q[0] = bl;
            q[1] = new Vertex(centre + min.X * ux + max.Y * uy, uvTl, color);
            q[2] = tr;
            q[3] = bl;
            q[4] = tr;
            q[5] = new Vertex(centre + max.X * ux + min.Y * uy, uvBr, color);
        }
        context.Renderer.DrawLooseTriangles(_sprites[0].Texture, dst);
    }
}
