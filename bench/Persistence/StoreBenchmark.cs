using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Persistence;

/// <summary>A world whose store lives in a fresh folder of its own, removed after the run.</summary>
public abstract class StoreBenchmark
{
    private string _folder = "";
    protected World World { get; private set; } = null!;

    protected void OpenWorld()
    {
        _folder = Path.Combine(Path.GetTempPath(), "morlisk-bench-" + Guid.NewGuid().ToString("N"));
        World = new World().MakeCurrent();
        World.Log.EchoToStandardError = false;
        World.UseDataDirectory(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
