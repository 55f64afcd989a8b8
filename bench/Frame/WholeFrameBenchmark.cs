using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench.Battle;
using Engine;
using Morlisk.Desktop.Render;

namespace Bench.Frame;

/// <summary>
/// A whole frame of the busiest battle as the window runs it, except raylib's own calls: the game's
/// update, the world pass's gathering of what to draw, and the screen UI pass (walk, label layout,
/// colours, corners) handing its quads and texts to a target that only counts them. The frames played
/// are those of <see cref="BattleFrameBenchmark"/>: without typing the steady frames (no spawn, kill
/// or attack among them), with typing the event frames.
/// </summary>
[MemoryDiagnoser]
public class WholeFrameBenchmark
{
    private const int FramesPerIteration = 240;

    private readonly RenderList _list = new();
    private readonly CountingTarget _target = new();
    private BusiestBattle? _battle;
    private UiRenderer _ui = null!;

    [Params(true, false)]
    public bool Typing { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _battle?.Dispose();
        _battle = new BusiestBattle();
        _ui = new UiRenderer(_target);
        // The window has drawn frames before this one: the labels' layouts already exist.
        _list.Gather(_battle.World);
        _ui.Draw(_battle.World);
    }

    [GlobalCleanup]
    public void Cleanup() => _battle?.Dispose();

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration)]
    public int WholeFrame()
    {
        _battle!.Frame(Typing);
        _list.Gather(_battle.World);
        _ui.Draw(_battle.World);
        return _target.Quads + _list.Figures.Count;
    }

    /// <summary>Measures text at half its size a character, as a font of that shape would, and counts what it is sent.</summary>
    private sealed class CountingTarget : IUiTarget
    {
        public int Quads { get; private set; }

        public float Measure(string text, float size) => text.Length * size * 0.5f;

        public float Spacing(float size) => size / 10;

        public void Sprite(Sprite? sprite, Vector2 size, float borderScale, bool sliced, QuadFrame frame, Color colour) => Quads++;

        public void Text(string text, Vector2 at, float size, Color fill, Color outline, float outlineWidth) => Quads += text.Length;

        public void Particle(Sprite? sprite, QuadFrame frame, Color colour) => Quads++;

        public void Flush() => Quads = 0;
    }
}
