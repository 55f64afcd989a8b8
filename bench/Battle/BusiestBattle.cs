using Engine;

namespace Bench.Battle;

/// <summary>
/// The busiest battle of the shipped configuration, running headless: the level with the largest
/// roster, played to the point where every way holds a walking zombie, plates, HUD, keyboard and coin
/// counter live. <see cref="Frame"/> steps one frame, typing the aimed zombie's next letter every few
/// frames when asked to.
/// </summary>
public sealed class BusiestBattle : IDisposable
{
    private readonly HeadlessHost _host;
    private int _frame;

    public BusiestBattle()
    {
        World = new World(new ManualWallClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));
        _host = new HeadlessHost(World, 1f / 60f);
        World.Log.EchoToStandardError = false;
        World.Screen.Resize(540, 960);
        GameContent.Register(World);
        World.Scenes.Load(GameContent.OpeningScene);
        Logic = World.FindFirst<PlayFlowLogic>()!;
        var levels = Logic.RemoteConfigs.LevelsConfig!.levels!;
        var busiest = levels.IndexOf(levels.MaxBy(l => l.TotalEnemies)!);
        // The level number that plays the busiest entry (entry 0 is played at multiples of the count).
        var number = busiest == 0 ? levels.Count : busiest;
        while (Logic.PlayerModels.LevelsModel.CurLevel < number) Logic.PlayerModels.LevelsModel.NextLevel();
        if (!_host.StepUntil(() => Logic.IsLevelLoaded && Logic.MainScreen.IsShown, 30)) throw new InvalidOperationException("the level did not load");
        Logic.MainScreen.PlayButton.Tap();
        _host.StepFrames(30);
        SettleNetwork();
    }

    public World World { get; }

    public PlayFlowLogic Logic { get; }

    public void Frame(bool typing)
    {
        if (typing && ++_frame % 6 == 0)
        {
            var level = Logic.ActiveLevel!;
            var target = level.CurrentEnemy ?? level.Enemies.FirstOrDefault(e => e.IsNameVisible);
            if (target != null) World.Keys.QueueChar(target.Name[level.CurrentEnemy == null ? 0 : level.CurrentCombo]);
        }
        _host.Step();
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// The start of the level sends its analytics events; their answers (refusals, when no backend runs)
    /// come back on the thread pool whenever the network has them, and their handling would land in
    /// whichever frame follows. Frames of no time pass until every request has finished, so that the
    /// frames played after this hold none of that work and the battle is where it was.
    /// </summary>
    private void SettleNetwork()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (World.Http.InFlightCount > 0)
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("the level's requests did not finish");
            if (World.Queue.PendingCount == 0) Thread.Sleep(1);
            _host.Step(0f);
        }
    }
}
