using BenchmarkDotNet.Attributes;
using Bench.Battle;
using Engine;
using Morlisk.Desktop.Render;

namespace Bench.Frame;

/// <summary>
/// The fixed scenery of the busiest battle's level: the check every frame makes that nothing merged has
/// changed (after the world pass's gathering), and a remake of the merged meshes (the bake, without the
/// upload), which a change to a fixed prop costs once.
/// </summary>
[MemoryDiagnoser]
public class SceneryBenchmark
{
    private readonly RenderList _list = new();
    private readonly SceneryMerge _merge = new();
    private readonly PropShapes _shapes = new();
    private Func<string, bool> _mergeable = null!;
    private Func<string, IndexedShape?> _shapeOf = null!;
    private BusiestBattle _battle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = new BusiestBattle();
        _shapeOf = _shapes.Of;
        _mergeable = _shapes.CanMerge;
        _list.Gather(_battle.World);
        _merge.Update(_list.Props, _mergeable);
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark]
    public bool GatherAndCheck()
    {
        _list.Gather(_battle.World);
        return _merge.Update(_list.Props, _mergeable);
    }

    [Benchmark]
    public int Bake() => SceneryBaker.Bake(_merge.Baked, _shapeOf).Count;
}
