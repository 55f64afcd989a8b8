using System.Collections;
using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// Where the cuts of a nine-slice fall: on the drawn rectangle (0..1 of its width and height, y up)
/// and on the sprite (0..1, v counted from the top row). Borders keep their size in drawing units
/// and shrink together only when the rectangle is too small to hold both of them.
/// </summary>
public readonly record struct NineSlice(NineSlice.Cuts Xs, NineSlice.Cuts Ys, NineSlice.Cuts Us, NineSlice.Cuts Vs)
{
    public static NineSlice For(int spriteWidth, int spriteHeight, SpriteBorder b, float width, float height, float unitsPerPixel)
    {
        var across = (b.Left + b.Right) * unitsPerPixel;
        var up = (b.Bottom + b.Top) * unitsPerPixel;
        var fit = MathF.Min(1, MathF.Min(across > 0 ? width / across : 1, up > 0 ? height / up : 1));
        var k = unitsPerPixel * fit;
        float w = spriteWidth, h = spriteHeight;
        return new NineSlice(
            new Cuts(0, b.Left * k / width, 1 - b.Right * k / width, 1),
            new Cuts(0, b.Bottom * k / height, 1 - b.Top * k / height, 1),
            new Cuts(0, b.Left / w, 1 - b.Right / w, 1),
            new Cuts(1, 1 - b.Bottom / h, b.Top / h, 0));
    }

    /// <summary>
    /// This slice with each axis whose borders stretch about as much as its middle made one span:
    /// where no cut moves more than <paramref name="tolerance"/> off the straight mapping, in the units
    /// of <paramref name="width"/> and <paramref name="height"/> (the drawn size), the axis's three
    /// cells become one. The same picture within that much, a third of the quads (or a ninth).
    /// </summary>
    public NineSlice Flattened(float width, float height, float tolerance)
    {
        var flatX = Straight(Xs, Us, width, tolerance);
        var flatY = Straight(Ys, Vs, height, tolerance);
        return new NineSlice(
            flatX ? One(Xs) : Xs,
            flatY ? One(Ys) : Ys,
            flatX ? One(Us) : Us,
            flatY ? One(Vs) : Vs);
    }

    private static bool Straight(Cuts at, Cuts tex, float length, float tolerance)
    {
        var span = tex.C3 - tex.C0;
        if (tolerance <= 0 || span == 0) return false;
        var off1 = at.C1 - (at.C0 + (tex.C1 - tex.C0) / span * (at.C3 - at.C0));
        var off2 = at.C2 - (at.C0 + (tex.C2 - tex.C0) / span * (at.C3 - at.C0));
        return MathF.Max(MathF.Abs(off1), MathF.Abs(off2)) * MathF.Abs(length) <= tolerance;
    }

    // The outer cells shrink to nothing (and are skipped); the middle one runs end to end.
    private static Cuts One(Cuts c) => new(c.C0, c.C0, c.C3, c.C3);

    /// <summary>The four cut positions along one axis, held by value: every sliced sprite drawn makes four of these a frame.</summary>
    public readonly record struct Cuts(float C0, float C1, float C2, float C3) : IReadOnlyList<float>
    {
        public int Count => 4;

        public float this[int index] => index switch
        {
            0 => C0,
            1 => C1,
            2 => C2,
            3 => C3,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };

        public IEnumerator<float> GetEnumerator()
        {
            yield return C0;
            yield return C1;
            yield return C2;
            yield return C3;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
