using BenchmarkDotNet.Attributes;
using Norrow.Wendry.Logging;

namespace Bench.Logging;

/// <summary>A record through the log manager into a memory handler whose budget is full, so each record also drops one.</summary>
[MemoryDiagnoser]
public class LogDispatchBenchmarks
{
    private readonly MemoryLogHandler _memory = new(64 * 1024);

    [GlobalSetup]
    public void Setup()
    {
        LogManager.Instance.RegisterLogHandler(_memory);
        for (var i = 0; i < 2000; i++) LogManager.Instance.Log("bench", LogLevel.Info, "warming the ring up");
    }

    [GlobalCleanup]
    public void Cleanup() => LogManager.Instance.UnregisterLogHandler(_memory);

    [Benchmark]
    public void DispatchToMemory() => LogManager.Instance.Log("www►", LogLevel.Info, "GET https://example.test/configapi/get/ 200");
}
