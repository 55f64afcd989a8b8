using System.Globalization;

/// <summary>
/// The battle HUD: how many zombies are left, the round past the last configured level, the letters
/// practice leans on, and (in a development build) why a level holds fewer zombies than configured.
/// </summary>
public sealed class GameUI : BaseUI
{
    private Engine.Label _zombieCountText = null!;
    private Engine.Label? _roundText;
    private Engine.Label? _practiceText;
    private Engine.Label? _warningText;

    public Engine.Label ZombieCountText => _zombieCountText;

    public Engine.Label? RoundText => _roundText;

    public Engine.Label? PracticeText => _practiceText;

    public Engine.Label? WarningText => _warningText;

    public void Setup(Engine.Label zombieCountText, Engine.Label? roundText = null, Engine.Label? practiceText = null, Engine.Label? warningText = null)
    {
        _zombieCountText = zombieCountText;
        _roundText = roundText;
        _practiceText = practiceText;
        _warningText = warningText;
        Show(_roundText, null);
        Show(_practiceText, null);
        Show(_warningText, null);
    }

    public void SetEnemiesLeft(int count) => _zombieCountText.Text = CountText(count);

    // The counts a level can show, made once: the count changes at every kill.
    private static readonly string?[] CountTexts = new string?[LevelRound.MaxZombies + 1];

    private static string CountText(int count) =>
        count >= 0 && count < CountTexts.Length
            ? CountTexts[count] ??= count.ToString(CultureInfo.InvariantCulture)
            : count.ToString(CultureInfo.InvariantCulture);

    /// <summary>"ROUND 2" and on; nothing in the first pass through the levels.</summary>
    public void SetRound(string? text) => Show(_roundText, text);

    /// <summary>The letters practice leans on, or null with practice off: "PRACTICE: R C N".</summary>
    public void SetPractice(IReadOnlyList<char>? letters) =>
        Show(_practiceText, letters == null ? null : PracticeLine(letters));

    public static string PracticeLine(IReadOnlyList<char> letters) =>
        letters.Count == 0 ? "PRACTICE" : "PRACTICE: " + string.Join(" ", letters.Select(char.ToUpperInvariant));

    public void SetWarning(string? text) => Show(_warningText, text);

    private static void Show(Engine.Label? label, string? text)
    {
        if (label == null) return;
        label.Text = text ?? "";
        label.Owner.SetActive(text != null);
    }
}
