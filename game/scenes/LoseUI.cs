/// <summary>The lose screen: Restart plays the same level again.</summary>
public sealed class LoseUI : FadingResultUI
{
    public void Show(Action onRestartClick) => ShowWith(onRestartClick);
}
