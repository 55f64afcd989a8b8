/*
 * Builds one crowded scene, then measures two costs on it: a whole world step with a tap waiting,
 * and a lone hit test at the same point. Setup makes the canvas first, because the panel, the keys
 * and the tap point all hang on it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Presentation;

/// <summary>
/// Per-frame costs of the presentation layer at the sizes a battle reaches: a few hundred running
/// tweens, a keyboard screen of forty keys under a panel, forty animated figures.
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private World _world = null!;
    private Vector2 _keyPoint;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Screen.Resize(540, 960);
        var scaler = new SceneObject(_world, "canvas").AddComponent<CanvasScaler>();
        var panel = new SceneObject(_world, "panel", scaler.Transform);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(1080, 700), new Vector2(0, 350));
        panel.AddComponent<Image>();
        panel.AddComponent<CanvasGroup>();
        for (var i = 0; i < 40; i++)
        {
            // Ten keys to a row: i = 23 gives column 3 and row 2 (integer division), so the anchor
            // is (0.35, 0.55) and the letter is 'x'.
            var key = new SceneObject(_world, "key" + i, panel.Transform);
            key.AddComponent<RectTransform>().Place(new Vector2(0.05f + i % 10 * 0.1f, 0.15f + i / 10 * 0.2f), new Vector2(96, 120));
            key.AddComponent<Image>();
            key.AddComponent<Button>();
            var label = new SceneObject(_world, "label", key.Transform).AddComponent<Label>();
            label.RectTransform.Stretch();
            label.Text = ((char)('a' + i % 26)).ToString();
        }
        _keyPoint = scaler.GetComponent<Canvas>()!.CanvasToScreenPoint(new Vector2(0, -600));
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject(_world, "t" + i);
            // The huge length and endless loops keep all 300 tweens running, so the load stays the
            // same throughout the measurement.
            o.Transform.TweenScale(2f, 1e6f).WithLoops(-1, LoopMode.Yoyo);
        }
        for (var i = 0; i < 40; i++)
        {
            var a = new SceneObject(_world, "z" + i).AddComponent<Animator>();
            a.Controller = StockAnimators.Zombie();
            a.SetBool(StockAnimators.MovingParameter, true);
        }
        // One step before measuring keeps the work of a first step out of the results.
        _world.Step(0.016f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame_with_tweens_animators_and_a_tap()
    {
        // Queued before the step, so each measured frame has a tap to handle.
        _world.Pointer.QueueTap(_keyPoint);
        _world.Step(0.016f);
    }

    [Benchmark]
    public UiHit Hit_test_on_the_keyboard() => PointerInput.HitTest(_world, _keyPoint);
}
