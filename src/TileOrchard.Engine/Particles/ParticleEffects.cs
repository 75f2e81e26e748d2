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

    internal int NextStream() => _nextStream++;

    internal void Add(ParticleEmitter emitter)
    {
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);
}
