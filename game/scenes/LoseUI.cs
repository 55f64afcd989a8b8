/// <summary>The lose screen: Restart plays the same level again. It says why the level was lost.</summary>
public sealed class LoseUI : FadingResultUI
{
    /// <summary>A level is lost only when a zombie reaches the end of its path.</summary>
    public const string Reason = "A zombie reached you.";

    public const string NothingTypedNote = "No letter was typed: type the first letter of a name to aim at its zombie.";

    protected override string NothingTyped => NothingTypedNote;

    public void Show(Action onRestartClick)
    {
        SetReason(Reason);
        ShowWith(onRestartClick);
    }
}
