/// <summary>The win screen: Continue plays the next level.</summary>
public sealed class WinUI : FadingResultUI
{
    public void Show(Action onContinueClick) => ShowWith(onContinueClick);
}
