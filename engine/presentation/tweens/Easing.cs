namespace Engine;

/// <summary>The ease curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 for every ease; back and elastic overshoot in between).</summary>
public static class Easing
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42 before it rises.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The ease to use when motion is reduced: one that overshoots or bounces becomes the plain
    /// curve of the same direction; the others stay.
    /// </summary>
    public static Ease Calm(Ease ease) => ease switch
    {
        Ease.InBack or Ease.InElastic or Ease.InBounce => Ease.InQuad,
        Ease.OutBack or Ease.OutElastic or Ease.OutBounce => Ease.OutQuad,
        Ease.InOutBack or Ease.InOutElastic or Ease.InOutBounce => Ease.InOutQuad,
        _ => ease,
    };

    public static float Evaluate(Ease ease, float t)
    {
        // Math.Clamp lets NaN through, so it has to be replaced first.
        if (float.IsNaN(t)) t = 0;
        t = Math.Clamp(t, 0f, 1f);
        // Ease.Default equals OutQuad and takes that arm; an undefined value falls back to linear.
        // The expo and elastic guards give exact ends, as 2^-10 alone would leave InExpo near
        // 0.001 at 0.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - Cube(1 - t),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - 4 * Cube(1 - t),
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => (1 - MathF.Cos(t * MathF.PI)) / 2,
            Ease.InExpo => t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1)),
            Ease.OutExpo => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => InOut(Ease.InExpo, t),
            Ease.InBack => t * t * ((BackOvershoot + 1) * t - BackOvershoot),
            Ease.OutBack => 1 - Evaluate(Ease.InBack, 1 - t),
            Ease.InOutBack => InOut(Ease.InBack, t),
            Ease.InElastic => 1 - Evaluate(Ease.OutElastic, 1 - t),
            Ease.OutElastic => t <= 0 ? 0 : t >= 1 ? 1 : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1,
            Ease.InOutElastic => InOut(Ease.InElastic, t),
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => InOut(Ease.InBounce, t),
            _ => t,
        };
    }

    private static float Cube(float x) => x * x * x;

    // The first half runs the in-curve at double speed, the second half its mirror.
    private static float InOut(Ease inEase, float t) =>
        t < 0.5f ? Evaluate(inEase, 2 * t) / 2 : 1 - Evaluate(inEase, 2 - 2 * t) / 2;

    /// <summary>
    /// Four parabolas that meet at 1, since n = d * d. Each later branch shifts t to its arc's
    /// centre inside the expression, and the second factor reads the shifted t.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
