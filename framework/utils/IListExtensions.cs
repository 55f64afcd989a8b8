using Engine;

namespace Norrow.Wendry.Utils;

public static class IListExtensions
{
    /// <summary>Shuffles in place on the engine's shared random source, swapping from the end down.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = World.Current.Random;
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n -= 1;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
