namespace Norrow.Wendry.Utils;

/// <summary>
/// Sequence helpers. <see cref="Append{T}"/> and <see cref="Prepend{T}"/> share their names with
/// System.Linq's: where both namespaces are imported, call them through the class name.
/// </summary>
public static class EnumerableExtensions
{
    /// <summary>The source's elements, then <paramref name="element"/>; the source is read afresh on every walk.</summary>
    public static IEnumerable<T> Append<T>(this IEnumerable<T> source, T element)
    {
        ArgumentNullException.ThrowIfNull(source);
        return AppendIterator(source, element);
    }

    /// <summary><paramref name="element"/>, then the source's elements; the source is read afresh on every walk.</summary>
    public static IEnumerable<T> Prepend<T>(this IEnumerable<T> source, T element)
    {
        ArgumentNullException.ThrowIfNull(source);
        return PrependIterator(source, element);
    }

    /// <summary>"[1,2,3]" for a list of 1, 2 and 3; null for a missing source.</summary>
    public static string? ShowAsString<T>(this IEnumerable<T>? source) => ShowAsString(source, ",", "[", "]");

    /// <summary>The elements' texts joined by <paramref name="sep"/> between <paramref name="bgn"/> and <paramref name="end"/>; null for a missing source.</summary>
    public static string? ShowAsString<T>(this IEnumerable<T>? source, string? sep, string? bgn, string? end)
    {
        if (source == null) return null;
        return (bgn ?? "") + string.Join(sep ?? "", source.Select(e => e?.ToString() ?? "")) + (end ?? "");
    }

    /// <summary>
    /// An element at a random position, or the type's empty value for a missing or empty source. Each
    /// call seeds a new generator from the clock, so calls within one clock tick pick the same position.
    /// </summary>
    public static T? GetRandomElement<T>(this IEnumerable<T>? source)
    {
        if (source == null) return default;
        var items = source as IReadOnlyList<T> ?? source.ToList();
        if (items.Count == 0) return default;
        return items[new Random(Environment.TickCount).Next(0, items.Count)];
    }

    private static IEnumerable<T> AppendIterator<T>(IEnumerable<T> source, T element)
    {
        foreach (var item in source) yield return item;
        yield return element;
    }

    private static IEnumerable<T> PrependIterator<T>(IEnumerable<T> source, T element)
    {
        yield return element;
        foreach (var item in source) yield return item;
    }
}
