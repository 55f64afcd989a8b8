using BenchmarkDotNet.Attributes;

namespace Bench.Battle;

/// <summary>
/// One frame of the game's own update during the busiest battle of the shipped configuration (see
/// <see cref="BusiestBattle"/>), with a key typed every few frames or with the zombies only walking.
/// No drawing. Each iteration plays the 240 frames right after the battle is set up, the same frames
/// every time: without typing (the steady frame) no zombie spawns, dies or reaches the player in them
/// (the first runner arrives some ten frames later), while plates show as the zombies come near;
/// with typing (the event frames) the keys hit, three zombies die, coins are counted and saved.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int FramesPerIteration = 240;

    private BusiestBattle? _battle;

    /// <summary>A key every sixth frame (hits, kills, coins, saves: the event frames) or none (the steady frame).</summary>
    [Params(true, false)]
    public bool Typing { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _battle?.Dispose();
        _battle = new BusiestBattle();
    }

    [GlobalCleanup]
    public void Cleanup() => _battle?.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration)]
    public void BattleFrame() => _battle!.Frame(Typing);
}
