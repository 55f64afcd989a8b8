using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list to walk while callbacks change the list, in a pooled array so the frame loop
/// does not allocate a fresh copy of every component list every frame. Dispose it (a using) to
/// return the array.
/// </summary>
public readonly struct Snapshot<T> : IDisposable
{
    private readonly T[] _items;

    public Snapshot(List<T> source)
    {
        Count = source.Count;
        _items = ArrayPool<T>.Shared.Rent(Math.Max(Count, 1));
        source.CopyTo(_items);
    }

    public int Count { get; }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    public void Dispose()
    {
        // Clear so pooled arrays do not keep destroyed components alive.
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
