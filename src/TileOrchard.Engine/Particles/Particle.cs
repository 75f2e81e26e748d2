using System.Numerics;

namespace TileOrchard.Engine;

/// <summary>One particle of an emitter's pool, in the emitter's local space (world units).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Seconds lived and seconds it lives in all.</summary>
    public float Age, Lifetime;
    /// <summary>Degrees, and degrees per second.</summary>
    public float Rotation, Spin;
    /// <summary>Its own size factor (the emitter's scale over life multiplies it).</summary>
    public float Size;
    /// <summary>Where its sideways sway starts (radians).</summary>
    public float Phase;
    public Color Tint;
    public int SpriteIndex;
    public bool Alive;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A small generator of its own for an emitter (xorshift): no allocation, same run for the same seed.</summary>
public struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) { _state = seed == 0 ? 0x6D2B79F5u : seed; }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => min + Value() * (max - min);

    /// <summary>Uniform int in [0, count); 0 when count is not positive.</summary>
    public int Index(int count) => count <= 1 ? 0 : (int)(NextUInt() % (uint)count);
}
