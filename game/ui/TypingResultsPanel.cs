using System.Globalization;
using Engine;

/// <summary>
/// The typing of the level just played on a result screen: accuracy, speed, longest run and words,
/// each beside the player's best for that level, with the measures this play beat marked.
/// </summary>
public sealed class TypingResultsPanel : Behaviour
{
    public const string NewBest = "NEW BEST";

    private Label[] _values = Array.Empty<Label>();
    private Label[] _bests = Array.Empty<Label>();

    /// <summary>One value and one best label per row, in the order accuracy, speed, run, words.</summary>
    public void Setup(Label[] values, Label[] bests)
    {
        if (values.Length != 4 || bests.Length != 4) throw new ArgumentException("The panel has four rows.");
        _values = values;
        _bests = bests;
    }

    public IReadOnlyList<Label> Values => _values;

    public IReadOnlyList<Label> Bests => _bests;

    /// <summary>Shows <paramref name="result"/> against <paramref name="before"/>, the best before this play (null: the first).</summary>
    public void Show(TypingResult result, TypingBest? before)
    {
        Owner.SetActive(result.Letters > 0);
        if (result.Letters == 0) return;
        Row(0, Percent(result.Accuracy), before == null ? null : Percent(before.Accuracy), before != null && result.Accuracy > before.Accuracy);
        Row(1, Whole(result.LettersPerMinute) + " / min", before == null ? null : Whole(before.LettersPerMinute),
            before != null && result.LettersPerMinute > before.LettersPerMinute);
        Row(2, Whole(result.LongestRun), before == null ? null : Whole(before.LongestRun), before != null && result.LongestRun > before.LongestRun);
        Row(3, Whole(result.WordsKilled), before == null ? null : Whole(before.WordsKilled), before != null && result.WordsKilled > before.WordsKilled);
    }

    /// <summary>
    /// The nearest whole per cent (86.96% shows 87%), except that 100% is kept for a play without a
    /// wrong letter and 0% for none right: 99.6% shows 99%, 0.4% shows 1%.
    /// </summary>
    public static string Percent(double fraction)
    {
        var whole = (int)Math.Round(Math.Clamp(fraction, 0, 1) * 100, MidpointRounding.AwayFromZero);
        if (fraction < 1 && whole == 100) whole = 99;
        if (fraction > 0 && whole == 0) whole = 1;
        return whole.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static string Whole(double value) => ((int)Math.Round(value)).ToString(CultureInfo.InvariantCulture);

    private void Row(int i, string value, string? best, bool beaten)
    {
        _values[i].Text = value;
        _bests[i].Text = best == null ? "first play" : beaten ? $"<color=#E8A317>{NewBest}</color> (was {best})" : "best " + best;
    }
}
