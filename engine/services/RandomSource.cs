namespace Engine;

/// <summary>A seedable uniform random source. Not thread-safe: it belongs to the main thread.</summary>
public sealed class RandomSource
{
    private Random _random;
    // A stream of its own for the looks (particles): an effect never shifts what the game draws next.
    private Random _effects;

    /// <param name="seed">Gives a reproducible sequence; without one the sequence differs per run.</param>
    public RandomSource(int? seed = null)
    {
        _random = seed is { } s ? new Random(s) : new Random();
        _effects = seed is { } e ? new Random(EffectsSeed(e)) : new Random();
    }

    /// <summary>A value in [0, 1].</summary>
    public float Value => Math.Min(1f, (float)_random.NextDouble());

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        _effects = new Random(EffectsSeed(seed));
    }

    /// <summary>A seed for an effect's own numbers, so a seeded run also looks the same every time.</summary>
    public int NextEffectSeed() => _effects.Next();

    private static int EffectsSeed(int seed) => unchecked(seed * -1640531535 + 0x5bd1e995);

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        var value = min + (max - min) * Value;
        // Rounding may step just past an end; keep the result inside the range.
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }
}
