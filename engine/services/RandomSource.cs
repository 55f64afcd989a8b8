namespace Engine;

/// <summary>A seedable uniform random source. Not thread-safe: it belongs to the main thread.</summary>
public sealed class RandomSource
{
    private Random _random;

    /// <param name="seed">Gives a reproducible sequence; without one the sequence differs per run.</param>
    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A value in [0, 1].</summary>
    public float Value => Math.Min(1f, (float)_random.NextDouble());

    public void Reseed(int seed) => _random = new Random(seed);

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
