using Engine;

/// <summary>
/// Which of the candidate names a new zombie carries. Without a key map (practice off) every name has
/// the same chance and the draw is the single uniform draw it always was. With one, a name weighs
/// 1 + <see cref="Lean"/> times the sum of the miss rates of its letters, so names holding the letters
/// the player misses come up more often while every name can still come up. The rate counts
/// <see cref="Prior"/> right letters more than were typed, so one early slip does not fill the field
/// with that letter.
/// </summary>
public static class PracticeDraw
{
    public const int Lean = 12;
    public const int Prior = 4;

    // Weights in hundredths: the weighted choice draws whole numbers.
    private const int Scale = 100;

    /// <summary><paramref name="random"/> must be the current world's: the weighted choice draws from it.</summary>
    public static int PickIndex(IReadOnlyList<string> names, RandomSource random, KeyMapModel? practice)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(random);
        if (practice == null || names.Count < 2) return random.Range(0, names.Count);
        var weights = new int[names.Count];
        for (var i = 0; i < names.Count; i++) weights[i] = Weight(names[i], practice);
        return RandomHelper.GetIndexByWeight(weights);
    }

    public static int Weight(string name, KeyMapModel map)
    {
        var sum = 0.0;
        foreach (var c in name.Distinct())
        {
            var t = map.Of(c);
            sum += (double)t.Missed / (t.Expected + Prior);
        }
        return (int)Math.Round(Scale * (1 + Lean * sum));
    }
}
