/*
 * Holds the next due time against the world clock and calls the action from OnUpdate, catching up
 * on each beat that a slow frame passed over.
 */
using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>Runs an action every <see cref="Period"/> seconds of frame time, the first time after <see cref="Offset"/>.</summary>
public sealed class Repeat : Behaviour
{
    public float Period { get; set; } = 1f;

    public float Offset { get; set; }

    public Action? Action { get; set; }

    private float _next = float.NaN;

    public static Repeat On(SceneObject o, float period, float offset, Action action)
    {
        var r = o.AddComponent<Repeat>();
        // Kept above zero because the catch-up loop in OnUpdate would never end with a zero
        // period.
        r.Period = Math.Max(0.01f, period);
        r.Offset = offset;
        r.Action = action;
        return r;
    }

    protected override void OnUpdate()
    {
        var now = (float)World.Clock.Time;
        // Set on the first update, so Offset counts from then and not from the call to On.
        if (float.IsNaN(_next)) _next = now + Offset;
        while (now >= _next)
        {
            _next += Period;
            Action?.Invoke();
        }
    }
}
