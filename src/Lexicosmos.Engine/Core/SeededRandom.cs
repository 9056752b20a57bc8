namespace Lexicosmos.Engine;

/// <summary>The scene's random numbers; seeded so that tests and screenshots repeat.</summary>
public sealed class SeededRandom
{
    System.Random _rng;

    public SeededRandom(int seed) => _rng = new System.Random(seed);

    public void Reseed(int seed) => _rng = new System.Random(seed);

    /// <summary>An integer from 0 to maxExclusive − 1.</summary>
    public int Range(int maxExclusive) => _rng.Next(maxExclusive);

    /// <summary>An integer from minInclusive to maxExclusive − 1.</summary>
    public int Range(int minInclusive, int maxExclusive) => _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float between min and max, both bounds possible.</summary>
    public float Range(float min, float max)
    {
        // Draw over 2^24 + 1 evenly spaced steps so that both ends can come up.
        int step = _rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => _rng.NextDouble();
}
