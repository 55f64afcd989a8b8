/*
 * Runs the level loop at once in a release build, while a development build first asks for fresh
 * configuration. Success and failure both pass through Finish into OnConfigLoadComplete, so a
 * failed refresh still lets the game start; it only turns the indicator red and logs an error.
 */
using System.Numerics;
using Engine;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// The opening scene's logic for development builds: refreshes the configuration from the server
/// behind an input blocker and a loading indicator, then runs the level loop.
/// </summary>
public sealed class MainMenuLogic : PlayFlowLogic
{
    private SceneObject _inputBloker = null!;
    private Image _strobber = null!;

    public SceneObject InputBlocker => _inputBloker;

    public Image Strobber => _strobber;

    /// <summary>
    /// Needed before OnStart in a development build, since RefreshConfigs uses both objects
    /// straight away.
    /// </summary>
    public void SetIndicator(SceneObject inputBlocker, Image strobber)
    {
        _inputBloker = inputBlocker;
        _strobber = strobber;
    }

    protected override void OnStart()
    {
        KeepAlive();
        if (World.App.IsDevelopmentBuild) RefreshConfigs();
        else OnConfigLoadComplete();
    }

    public void RefreshConfigs()
    {
        _inputBloker.SetActive(true);
        _strobber.Color = Color.White;
        // Loops without end, so it runs until Finish stops it.
        var shake = _strobber.Transform.TweenShakePosition(5f, 20f, 10, 90f, snapping: false, fadeOut: true)
            .WithLoops(-1, LoopMode.Incremental);
        _remoteConfigsService.UpdateConfigs()
            .Done(() => Finish(shake, Color.Green, failed: false))
            .Fail(_ => Finish(shake, Color.Red, failed: true));
    }

    private void Finish(Tween shake, Color color, bool failed)
    {
        shake.Stop(complete: true);
        // The steps run one after another: 0.3 seconds to turn upright, 1 second to colour, then
        // the delay. The level loop below does not wait for them, so the blocker is still up when
        // it starts.
        _strobber.Transform.TweenRotation(Vector3.Zero, 0.3f).WhenDone(() =>
            _strobber.TweenColor(color, 1f).WhenDone(() =>
                TesselTasksUtilitys.Delay(1000).Done(() => _inputBloker.SetActive(false))));
        OnConfigLoadComplete();
        if (failed) World.Log.LogError("Can't load configs");
    }

    public void OnConfigLoadComplete()
    {
        CoinsCounter.Show(_playerModelService);
        InitNextLevelProcess();
    }
}
