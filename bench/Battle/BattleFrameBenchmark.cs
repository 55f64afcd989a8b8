using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Battle;

/// <summary>
/// One frame of the game's own update during the busiest battle of the shipped configuration: the
/// level with the largest roster, every way held by a walking zombie, plates, HUD, keyboard and
/// coin counter live, and a key typed every few frames, its effects mixed with the music. No drawing.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int FramesPerIteration = 240;

    private World _world = null!;
    private HeadlessHost _host = null!;
    private PlayFlowLogic _logic = null!;
    private int _frame;

    [IterationSetup]
    public void Setup()
    {
        _world?.Dispose();
        _world = new World(new ManualWallClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));
        _host = new HeadlessHost(_world, 1f / 60f);
        _world.Log.EchoToStandardError = false;
        _world.Screen.Resize(540, 960);
        GameContent.Register(_world);
#if !BASELINE_TREE
        // Sound is mixed as for a player with speakers: the device takes the frames' worth of samples.
        _world.Audio.UseDevice(new RecordingAudioDevice(keepSamples: false));
#endif
        _world.Scenes.Load(GameContent.OpeningScene);
        _logic = _world.FindFirst<PlayFlowLogic>()!;
        var levels = _logic.RemoteConfigs.LevelsConfig!.levels!;
        var busiest = levels.IndexOf(levels.MaxBy(l => l.TotalEnemies)!);
        // The level number that plays the busiest entry (entry 0 is played at multiples of the count).
        var number = busiest == 0 ? levels.Count : busiest;
        while (_logic.PlayerModels.LevelsModel.CurLevel < number) _logic.PlayerModels.LevelsModel.NextLevel();
        if (!_host.StepUntil(() => _logic.IsLevelLoaded && _logic.MainScreen.IsShown, 30)) throw new InvalidOperationException("the level did not load");
        _logic.MainScreen.PlayButton.Tap();
        _host.StepFrames(30);
        _frame = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration)]
    public void BattleFrame()
    {
        if (++_frame % 6 == 0)
        {
            var level = _logic.ActiveLevel!;
            var target = level.CurrentEnemy ?? level.Enemies.FirstOrDefault(e => e.IsNameVisible);
            if (target != null) _world.Keys.QueueChar(target.Name[level.CurrentEnemy == null ? 0 : level.CurrentCombo]);
        }
        _host.Step();
    }

    /// <summary>How many zombies were alive when the benchmark started its frames (printed for the record).</summary>
    public int AliveZombies => _logic.ActiveLevel!.Enemies.Count(e => e.IsAlive);
}
