using Engine;

/// <summary>Weighted random choice and shuffling on the engine's shared random source.</summary>
public static class RandomHelper
{
    /// <summary>An index drawn with the given weights, or -1 when none can be drawn (no weights, or a total of 0).</summary>
    public static int GetIndexByWeight(int[] probabilities)
    {
        ArgumentNullException.ThrowIfNull(probabilities);
        var r = Draw(probabilities);
        var running = 0L;
        for (var i = 0; i < probabilities.Length; i++)
        {
            running += probabilities[i];
            if (r < running) return i;
        }
        return -1;
    }

    /// <summary>
    /// A key drawn with the given weights: r uniform in [0, total) picks the first item whose running sum
    /// of weights exceeds r, so an item of weight 0 is never drawn.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Element not found": the list is empty or all weights are 0.</exception>
    public static TKey GetElementByWeight<TKey>(IReadOnlyList<KeyValuePair<TKey, int>> itemsWithProbability)
    {
        ArgumentNullException.ThrowIfNull(itemsWithProbability);
        var weights = new int[itemsWithProbability.Count];
        for (var i = 0; i < weights.Length; i++) weights[i] = itemsWithProbability[i].Value;
        var index = GetIndexByWeight(weights);
        if (index < 0) throw new InvalidOperationException("Element not found");
        return itemsWithProbability[index].Key;
    }

    /// <summary>Shuffles in place: each position in turn swaps with a random one at or after it.</summary>
    public static void Shuffle<T>(IList<T> ts)
    {
        ArgumentNullException.ThrowIfNull(ts);
        var random = World.Current.Random;
        var n = ts.Count;
        for (var i = 0; i < n - 1; i++)
        {
            var j = random.Range(i, n);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    private static int Draw(int[] weights)
    {
        var total = 0L;
        foreach (var weight in weights) total += weight;
        // The engine draws 32-bit integers; a larger total could not be drawn uniformly.
        if (total > int.MaxValue) throw new ArgumentException("The weights add up to more than a 32-bit integer holds.", nameof(weights));
        return World.Current.Random.Range(0, (int)Math.Max(total, int.MinValue));
    }
}
