using System.Numerics;

namespace Engine;

/// <summary>
/// The world's running tweens, advanced once per frame in the tween stage on the frame clock
/// (scaled time unless a tween asks for unscaled). Tweens started during a frame are advanced in
/// that frame's tween stage. Also makes value tweens that drive a setter.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(World world) => World = world;

    public World World { get; }

    /// <summary>Source of the shakes' random points; seed it for repeatable shakes.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Alive tweens.</summary>
    public int Count => _tweens.Count(t => t.IsAlive);

    public T Start<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Runner != null) throw new InvalidOperationException("The tween is already running.");
        tween.Runner = this;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Whether a live tween is bound to <paramref name="target"/>.</summary>
    public bool IsTweening(object target) => _tweens.Any(t => t.IsAlive && Equals(t.Target, target));

    /// <summary>Stops every live tween bound to <paramref name="target"/>, completing them when asked; returns how many.</summary>
    public int StopAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var count = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsAlive || !Equals(t.Target, target)) continue;
            t.Stop(complete);
            count++;
        }
        return count;
    }

    public Tween Float(float from, float to, float duration, Action<float> set) =>
        Start(new ValueTween<float>(null, from, to, duration, set, (a, b, t) => a + (b - a) * t));

    /// <summary>An integer counting from <paramref name="from"/> to <paramref name="to"/>, rounded to the nearest whole number at each step.</summary>
    public Tween Int(int from, int to, float duration, Action<int> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Start(new ValueTween<double>(null, from, to, duration, v => set(RoundToInt(v)), (a, b, t) => a + (b - a) * t));
    }

    public Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> set) =>
        Start(new ValueTween<Vector3>(null, from, to, duration, set, (a, b, t) => a + (b - a) * t));

    public Tween Color(Color from, Color to, float duration, Action<Color> set) =>
        Start(new ValueTween<Color>(null, from, to, duration, set, Engine.Color.Lerp));

    /// <summary>An empty sequence to fill with <see cref="TweenSequence.Append"/> and the like.</summary>
    public TweenSequence Sequence() => Start(new TweenSequence());

    /// <summary>A tween that changes nothing: a timer for <see cref="Tween.WhenDone"/>.</summary>
    public Tween Wait(float seconds) => Start(new ValueTween<float>(null, 0, 0, seconds, _ => { }, (a, _, _) => a));

    internal void Step()
    {
        if (_tweens.Count == 0) return;
        var scaled = World.Clock.DeltaTime;
        var unscaled = World.Clock.UnscaledDeltaTime;
        // Callbacks start and stop tweens freely: walk a copy, drop the dead afterwards.
        using var snapshot = new Snapshot<Tween>(_tweens);
        foreach (var t in snapshot.Items)
        {
            if (t.InSequence) continue;
            try { t.Advance(t.UsesUnscaledTime ? unscaled : scaled); }
            catch (Exception e)
            {
                t.Stop();
                World.ReportError(e);
            }
        }
        _tweens.RemoveAll(static t => !t.IsAlive);
    }

    internal void Detach(Tween tween) => _tweens.Remove(tween);

    internal static int RoundToInt(double v)
    {
        var r = Math.Round(v, MidpointRounding.AwayFromZero);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }
}
