namespace Morlisk.Desktop.Render;

/// <summary>The prop library's shapes by kind, each built once; an unknown kind is reported once and drawn as nothing.</summary>
internal sealed class PropShapes
{
    private readonly Dictionary<string, IndexedShape?> _shapes = new(StringComparer.Ordinal);

    public IndexedShape? Of(string kind)
    {
        if (string.IsNullOrEmpty(kind)) return null;
        if (_shapes.TryGetValue(kind, out var shape)) return shape;
        var built = PropLibrary.Build(kind);
        if (built == null) Console.Error.WriteLine($"Morlisk: no prop named '{kind}'.");
        shape = built == null ? null : IndexedShape.From(built);
        _shapes[kind] = shape;
        return shape;
    }

    /// <summary>Whether props of <paramref name="kind"/> can go into a merged mesh.</summary>
    public bool CanMerge(string kind) => SceneryBaker.CanMerge(Of(kind));
}
