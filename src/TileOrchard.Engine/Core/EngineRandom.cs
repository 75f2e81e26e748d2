namespace TileOrchard.Engine;

/// <summary>The one shared uniform generator of a runtime; seed it for a reproducible game.</summary>
public sealed class EngineRandom
{
    private Random _random;

    internal EngineRandom(int? seed) { _random = seed is int s ? new Random(s) : new Random(); }

    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform int in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public double NextDouble() => _random.NextDouble();
}
