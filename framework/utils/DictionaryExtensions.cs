using System.Text;

namespace Norrow.Wendry.Utils;

/// <summary>Iteration, text form and arithmetic over dictionaries of numbers.</summary>
public static class DictionaryExtensions
{
    public static void ForEach<TKey, TValue>(this IDictionary<TKey, TValue> items, Action<TKey, TValue> action)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var (key, value) in items) action(key, value);
    }

    /// <summary>"[('a', '1'), ('b', '2')]"; "[]" when empty.</summary>
    public static string ToPrettyString<TKey, TValue>(this IDictionary<TKey, TValue> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var builder = new StringBuilder("[");
        foreach (var (key, value) in source) builder.Append("('").Append(key).Append("', '").Append(value).Append("'), ");
        return builder.Append(']').ToString().Replace(", ]", "]");
    }

    /// <summary>The value for the key, or the value type's empty value when it is absent.</summary>
    public static TValue? GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        return dictionary.TryGetValue(key, out var value) ? value : default;
    }

    public static int ValuesSum<TKey>(this IDictionary<TKey, int> dictionary) => Values(dictionary).Sum();

    public static float ValuesSum<TKey>(this IDictionary<TKey, float> dictionary) => Values(dictionary).Sum();

    public static double ValuesSum<TKey>(this IDictionary<TKey, double> dictionary) => Values(dictionary).Sum();

    /// <summary>True when both are missing, or both hold the same keys with equal values.</summary>
    public static bool EqualValues<TKey>(this IDictionary<TKey, int>? dictionary1, IDictionary<TKey, int>? dictionary2) =>
        SameEntries(dictionary1, dictionary2, (a, b) => a == b);

    /// <summary>As the exact form, values counting as equal within <paramref name="epsilon"/> either way.</summary>
    public static bool EqualValues<TKey>(this IDictionary<TKey, float>? dictionary1, IDictionary<TKey, float>? dictionary2, float epsilon) =>
        SameEntries(dictionary1, dictionary2, (a, b) => a - b >= -epsilon && a - b <= epsilon);

    /// <summary>As the exact form, values counting as equal within <paramref name="epsilon"/> either way.</summary>
    public static bool EqualValues<TKey>(this IDictionary<TKey, double>? dictionary1, IDictionary<TKey, double>? dictionary2, double epsilon) =>
        SameEntries(dictionary1, dictionary2, (a, b) => a - b >= -epsilon && a - b <= epsilon);

    /// <summary>Adds each value of <paramref name="term2"/> into <paramref name="term1"/>, in place.</summary>
    public static void AddValues<TKey>(this IDictionary<TKey, int> term1, IDictionary<TKey, int> term2) =>
        Add(term1, term2, (a, b) => a + b);

    public static void AddValues<TKey>(this IDictionary<TKey, float> term1, IDictionary<TKey, float> term2) =>
        Add(term1, term2, (a, b) => a + b);

    public static void AddValues<TKey>(this IDictionary<TKey, double> term1, IDictionary<TKey, double> term2) =>
        Add(term1, term2, (a, b) => a + b);

    /// <summary>
    /// Subtracts each value of <paramref name="subtrahend"/> from <paramref name="minuend"/>, in place. A key
    /// absent from the minuend starts at <paramref name="defaultValue"/>; without one it is a
    /// <see cref="KeyNotFoundException"/>, raised before anything changed.
    /// </summary>
    public static void SubtractValues<TKey>(this IDictionary<TKey, float> minuend, IDictionary<TKey, float> subtrahend, float? defaultValue = null) =>
        Subtract(minuend, subtrahend, defaultValue, (a, b) => a - b, _ => false);

    public static void SubtractValues<TKey>(this IDictionary<TKey, double> minuend, IDictionary<TKey, double> subtrahend, double? defaultValue = null) =>
        Subtract(minuend, subtrahend, defaultValue, (a, b) => a - b, _ => false);

    /// <summary>As the float form; with <paramref name="removeKeyIfZero"/> a key whose result is 0 is removed.</summary>
    public static void SubtractValues<TKey>(this IDictionary<TKey, int> minuend, IDictionary<TKey, int> subtrahend, int? defaultValue = null,
        bool removeKeyIfZero = false) =>
        Subtract(minuend, subtrahend, defaultValue, (a, b) => a - b, result => removeKeyIfZero && result == 0);

    private static IEnumerable<T> Values<TKey, T>(IDictionary<TKey, T> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        return dictionary.Values;
    }

    private static bool SameEntries<TKey, T>(IDictionary<TKey, T>? first, IDictionary<TKey, T>? second, Func<T, T, bool> equal)
    {
        if (first == null || second == null) return first == null && second == null;
        foreach (var (key, value) in first)
            if (!second.TryGetValue(key, out var other) || !equal(value, other)) return false;
        foreach (var key in second.Keys)
            if (!first.ContainsKey(key)) return false;
        return true;
    }

    private static void Add<TKey, T>(IDictionary<TKey, T> term1, IDictionary<TKey, T> term2, Func<T, T, T> add)
    {
        ArgumentNullException.ThrowIfNull(term1);
        ArgumentNullException.ThrowIfNull(term2);
        // A snapshot, so adding a dictionary to itself does not walk it while it changes.
        foreach (var (key, value) in term2.ToList())
            term1[key] = term1.TryGetValue(key, out var current) ? add(current, value) : value;
    }

    private static void Subtract<TKey, T>(IDictionary<TKey, T> minuend, IDictionary<TKey, T> subtrahend, T? defaultValue,
        Func<T, T, T> subtract, Func<T, bool> remove) where T : struct
    {
        ArgumentNullException.ThrowIfNull(minuend);
        ArgumentNullException.ThrowIfNull(subtrahend);
        var pairs = subtrahend.ToList();
        if (defaultValue == null)
            foreach (var (key, _) in pairs)
                if (!minuend.ContainsKey(key)) throw new KeyNotFoundException($"The key '{key}' is not in the dictionary.");
        foreach (var (key, value) in pairs)
        {
            var current = minuend.TryGetValue(key, out var existing) ? existing : defaultValue!.Value;
            var result = subtract(current, value);
            if (remove(result)) minuend.Remove(key);
            else minuend[key] = result;
        }
    }
}
