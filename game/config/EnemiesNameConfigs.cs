using Engine;

/// <summary>The "enemy_names" record: the words zombies carry.</summary>
public sealed class EnemiesNameConfigs
{
    public List<string>? names;

    /// <summary>A new list of the names of exactly <paramref name="length"/> UTF-16 units, in configuration order.</summary>
    public List<string> GetNames(int length)
    {
        var result = new List<string>();
        AddNames(length, result);
        return result;
    }

    /// <summary>Adds the names of exactly <paramref name="length"/> UTF-16 units to <paramref name="into"/>, in configuration order.</summary>
    public void AddNames(int length, List<string> into)
    {
        if (names == null) return;
        foreach (var name in names)
            if (name != null && name.Length == length) into.Add(name);
    }

    /// <summary>The length of the longest name; 0 without names.</summary>
    public int LongestLength()
    {
        var longest = 0;
        foreach (var name in names ?? new List<string>())
            if (name != null) longest = Math.Max(longest, name.Length);
        return longest;
    }

    /// <summary>One name of the length, drawn with equal chances. Only for lengths that have names.</summary>
    public string GetName(int length)
    {
        var candidates = GetNames(length);
        if (candidates.Count == 0) throw new InvalidOperationException($"No enemy names of length {length}.");
        return candidates[World.Current.Random.Range(0, candidates.Count)];
    }
}
