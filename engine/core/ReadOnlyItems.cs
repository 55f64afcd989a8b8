using System.Collections;

namespace Engine;

/// <summary>
/// A read-only view of a list that the frame walks use many times a frame (an object's components, a
/// transform's children). A foreach over it uses the list's own struct enumerator, so walking it makes
/// no garbage, where a foreach over <see cref="IReadOnlyList{T}"/> boxes one every time. Changing the
/// list while a foreach walks it fails as it always has.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ReadOnlyItems(List<T> items) => _items = items;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
