using System.Collections;

/// <summary>The opening scene's logic for play: straight into the level loop.</summary>
public sealed class GameLogic : PlayFlowLogic
{
    protected override void OnStart() => StartRoutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        KeepAlive();
        yield return null;
        CoinsCounter.Show(_playerModelService);
        InitNextLevelProcess();
    }
}
