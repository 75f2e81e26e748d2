namespace TileOrchard.LevelGen;

/// <summary>
/// SplitMix64: tiny, fast and, unlike System.Random, guaranteed to give the same numbers on every runtime,
/// which is what keeps the committed level files byte-identical on regeneration.
/// </summary>
public sealed class Rng
{
    private ulong state;

    public Rng(ulong seed)
    {
        state = seed;
    }

    public static Rng ForLevel(ulong seed, int level, int attempt) =>
        new(Mix(seed ^ Mix((ulong)level * 0x9E3779B97F4A7C15UL + (ulong)attempt)));

    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextULong() % (ulong)(max - min));
    }

    /// <summary>Uniform double in [0, 1).</summary>
    public double Value() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => Value() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
