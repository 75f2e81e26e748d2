namespace TileOrchard.Engine;

/// <summary>
/// The emitters of a runtime that are switched on, for debug views and automation (what is playing and
/// how many particles are alive), and the stream numbers that give each emitter its own seeded generator.
/// </summary>
public sealed class ParticleEffects
{
    private readonly List<ParticleEmitter> _emitters = new(64);
    private int _nextStream;

    internal ParticleEffects() { }

    /// <summary>Every emitter switched on now, in the order they came on.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Particles alive over all emitters.</summary>
    public int ParticlesAlive
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++) n += _emitters[i].AliveCount;
            return n;
        }
    }

    /// <summary>Emitters with particles alive now.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++) if (_emitters[i].AliveCount > 0) n++;
            return n;
        }
    }

    private bool _reduceMotion;

    /// <summary>
    /// For players who ask for less motion: while on, no emitter emits (neither bursts nor a steady rate) and
    /// what was alive when it came on ends at once. Game code also reads it before a shake or a wiggle.
    /// </summary>
    public bool ReduceMotion
    {
        get => _reduceMotion;
        set
        {
            if (_reduceMotion == value) return;
            _reduceMotion = value;
            if (value)
                for (int i = 0; i < _emitters.Count; i++) _emitters[i].Clear();
        }
    }

    internal int NextStream() => _nextStream++;

    internal void Add(ParticleEmitter emitter)
    {
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);
}
