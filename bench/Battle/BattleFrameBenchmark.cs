using BenchmarkDotNet.Attributes;

namespace Bench.Battle;

/// <summary>
/// One frame of the game's own update during the busiest battle of the shipped configuration (see
/// <see cref="BusiestBattle"/>), with a key typed every few frames or with the zombies only walking.
/// No drawing.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private const int FramesPerIteration = 240;

    private BusiestBattle? _battle;

    /// <summary>A key every sixth frame (hits, kills, coins, saves) or none (the steady frame).</summary>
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
