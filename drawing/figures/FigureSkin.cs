using Engine;

namespace Morlisk.Drawing.Figures;

/// <summary>Colours by paint slot; slots it does not name fall back to a neutral grey.</summary>
public sealed record FigureSkin(string Name, IReadOnlyDictionary<string, Color> Paints)
{
    public static readonly Color Fallback = new(0.55f, 0.55f, 0.55f);

    public Color this[string paint] => Paints.TryGetValue(paint, out var c) ? c : Fallback;
}
