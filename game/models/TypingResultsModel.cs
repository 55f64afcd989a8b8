using Engine;

/// <summary>
/// The player's best typing of each level number and difficulty, each measure on its own (the most
/// accurate play need not be the fastest). Saved after every finished level that had letters typed.
/// NORMAL keeps the plain level number as its key, so the bests of builds without difficulties are its own.
/// </summary>
public sealed class TypingResultsModel : BaseModel
{
    public Dictionary<string, TypingBest> Levels = new();

    public override string GetPrefsKey() => "TypingResultsModel";

    protected override void InitByDefaultValues() => Levels = new Dictionary<string, TypingBest>();

    /// <summary>The best so far for <paramref name="level"/>, or null before it was ever typed.</summary>
    public TypingBest? BestOf(int level, GameDifficulty difficulty = GameDifficulty.Normal) =>
        Levels.TryGetValue(Key(level, difficulty), out var best) ? best : null;

    /// <summary>
    /// Counts a finished play of <paramref name="level"/> and saves; returns the best before it (null for
    /// the first), so a screen can tell which measures were beaten. A play without letters changes nothing.
    /// </summary>
    public TypingBest? Submit(int level, TypingResult result, GameDifficulty difficulty = GameDifficulty.Normal)
    {
        ArgumentNullException.ThrowIfNull(result);
        var before = BestOf(level, difficulty);
        if (result.Letters == 0) return before;
        var copy = before == null ? null : Copy(before);
        var best = before ?? new TypingBest();
        best.Accuracy = Math.Max(best.Accuracy, result.Accuracy);
        best.LettersPerMinute = Math.Max(best.LettersPerMinute, result.LettersPerMinute);
        best.LongestRun = Math.Max(best.LongestRun, result.LongestRun);
        best.WordsKilled = Math.Max(best.WordsKilled, result.WordsKilled);
        Levels[Key(level, difficulty)] = best;
        Save();
        return copy;
    }

    protected override void OnLoaded()
    {
        // A text of {"Levels":null} or with null entries reads; what it lacks is simply not there.
        Levels ??= new Dictionary<string, TypingBest>();
        foreach (var key in Levels.Where(p => p.Value == null).Select(p => p.Key).ToList()) Levels.Remove(key);
    }

    protected override void ReportBrokenText(string key, string text, Exception e) =>
        World.Current.Log.LogWarning($"Typing results under {key} do not read ({e.Message}): starting from none.");

    private static string Key(int level, GameDifficulty difficulty)
    {
        var number = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return difficulty == GameDifficulty.Normal ? number : DifficultyRules.Name(difficulty) + ":" + number;
    }

    private static TypingBest Copy(TypingBest b) => new()
    {
        Accuracy = b.Accuracy, LettersPerMinute = b.LettersPerMinute, LongestRun = b.LongestRun, WordsKilled = b.WordsKilled,
    };
}
