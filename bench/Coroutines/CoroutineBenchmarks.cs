using System.Collections;
using BenchmarkDotNet.Attributes;
using Norrow.Wendry.Coroutines;

namespace Bench.Coroutines;

/// <summary>One tick of the coroutine manager over many routines: what a frame costs and allocates.</summary>
[MemoryDiagnoser]
public class CoroutineBenchmarks
{
    private readonly Tick _time = new();
    private readonly CoroutineManager _manager = new();
    private readonly object _target = new();

    [Params(100, 1000)]
    public int Routines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _manager.TimeProvider = _time;
        for (var i = 0; i < Routines; i++) _manager.StartCoroutine(_target, i % 2 == 0 ? Forever() : Waiting());
    }

    [Benchmark]
    public void OneTick() => _time.Raise();

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    // A seconds-wait that ends every fourth tick, so waits keep being made.
    private static IEnumerator Waiting()
    {
        var wait = new CoroutineSystemWaitForSeconds(0.05);
        while (true) yield return wait;
    }

    private sealed class Tick : ITimeProvider
    {
        public float deltaTime => 0.016f;

        public event Action? OnUpdate;

        public void Raise() => OnUpdate?.Invoke();
    }
}
