/// <summary>
/// The shop's roulette: twice as many highlights as there are closed tiles, drawn without putting
/// back from four copies of each tile, so that up to four in a row can land on one tile.
/// </summary>
public static class SkinRoulette
{
    public const int CopiesOfEachTile = 4;

    /// <summary>The highlighted tiles in order; <paramref name="pick"/> gives an index below the count it is given, drawn as each highlight comes.</summary>
    public static IEnumerable<T> Draws<T>(IReadOnlyList<T> closed, Func<int, int> pick)
    {
        var pool = new List<T>(closed.Count * CopiesOfEachTile);
        for (var copy = 0; copy < CopiesOfEachTile; copy++) pool.AddRange(closed);
        for (var step = 0; step < 2 * closed.Count; step++)
        {
            var index = pick(pool.Count);
            yield return pool[index];
            pool.RemoveAt(index);
        }
    }
}
