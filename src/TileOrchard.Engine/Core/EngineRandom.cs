namespace TileOrchard.Engine;

/// <summary>The one shared uniform generator of a runtime; seed it for a reproducible game.</summary>
public sealed class EngineRandom
{
    private Random _random;
    private int? _seed;

    internal EngineRandom(int? seed) { _random = seed is int s ? new Random(s) : new Random(); _seed = seed; }

    public void Seed(int seed) { _random = new Random(seed); _seed = seed; }

    /// <summary>
    /// A seed for a generator of its own (effects, ambient motion), taken from the runtime's seed and a
    /// stream number without drawing from the shared sequence, so effects never change what the game
    /// deals. Unseeded, every call gives a fresh value.
    /// </summary>
    public uint StreamSeed(int stream)
    {
        if (_seed is not int s) return (uint)System.Random.Shared.Next() | 1u;
        ulong z = (ulong)(uint)s * 0x9E3779B97F4A7C15UL + (ulong)(uint)stream * 0xBF58476D1CE4E5B9UL + 0x94D049BB133111EBUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(z ^ (z >> 31)) | 1u;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform int in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public double NextDouble() => _random.NextDouble();
}
