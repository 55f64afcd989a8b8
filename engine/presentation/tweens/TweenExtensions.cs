using System.Numerics;

namespace Engine;

/// <summary>
/// Starting tweens on transforms, UI elements and colours. Every tween made here is bound to what it
/// changes (stopping with <see cref="TweenRunner.StopAll"/> on that object, dying with it) and runs
/// in the owner's world.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Vector3Tween(t, () => t.LocalScale, v => t.LocalScale = v, to, duration);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>World position.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Vector3Tween(t, () => t.Position, v => t.Position = v, to, duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Vector3Tween(t, () => t.LocalPosition, v => t.LocalPosition = v, to, duration);

    /// <summary>World rotation to Euler angles in degrees, the shortest way.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        t.TweenRotation(EulerMath.FromEulerDegrees(eulerDegrees), duration);

    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Runner(t).Start(new RotationTween(() => t.Rotation, q => t.Rotation = q, to, duration)).BoundTo(t);

    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) =>
        Runner(t).Start(new RotationTween(() => t.LocalRotation, q => t.LocalRotation = q, EulerMath.FromEulerDegrees(eulerDegrees), duration)).BoundTo(t);

    /// <summary>Kicks the local scale by <paramref name="punch"/> and swings back to where it was.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local Euler angles (degrees).</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local position (for UI this is an offset on top of the anchored position).</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local Euler angles; the strength is in degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, strength, vibrato, randomness, false, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, () => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, false, fadeOut);

    public static Tween TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        Runner(r.Transform).Start(new ValueTween<Vector2>(() => r.AnchoredPosition, default, to, duration, v => r.AnchoredPosition = v, (a, b, t) => a + (b - a) * t)).BoundTo(r);

    public static Tween TweenSizeDelta(this RectTransform r, Vector2 to, float duration) =>
        Runner(r.Transform).Start(new ValueTween<Vector2>(() => r.SizeDelta, default, to, duration, v => r.SizeDelta = v, (a, b, t) => a + (b - a) * t)).BoundTo(r);

    public static Tween TweenColor<T>(this T target, Color to, float duration) where T : Behaviour, ITintable =>
        Runner(target.Transform).Start(new ValueTween<Color>(() => target.Color, default, to, duration, c => target.Color = c, Color.Lerp)).BoundTo(target);

    /// <summary>Only the alpha of the colour; the other channels are left alone.</summary>
    public static Tween TweenAlpha<T>(this T target, float to, float duration) where T : Behaviour, ITintable =>
        Runner(target.Transform).Start(new ValueTween<float>(() => target.Color.A, 0, to, duration, a => target.Color = target.Color.WithAlpha(a), Lerp)).BoundTo(target);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Runner(group.Transform).Start(new ValueTween<float>(() => group.Alpha, 0, to, duration, a => group.Alpha = a, Lerp)).BoundTo(group);

    /// <summary>Stops every tween bound to this transform, completing them when asked.</summary>
    public static int StopTweens(this Transform t, bool complete = false) => Runner(t).StopAll(t, complete);

    /// <summary>Stops every tween bound to this component.</summary>
    public static int StopTweens(this Behaviour b, bool complete = false) => b.World.Tweens.StopAll(b, complete);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static TweenRunner Runner(Transform t) => t.Owner.World.Tweens;

    private static Tween Vector3Tween(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Runner(t).Start(new ValueTween<Vector3>(get, default, to, duration, set, (a, b, k) => a + (b - a) * k)).BoundTo(t);

    private static Tween Punch(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity) =>
        // Reduced motion: the tween still runs its time and completes, so callers waiting on it go on.
        Runner(t).Start(new PunchTween(get, set, Runner(t).World.ReduceMotion ? Vector3.Zero : punch, duration, vibrato, elasticity)).WithEase(Ease.Linear).BoundTo(t);

    private static Tween Shake(Transform t, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var runner = Runner(t);
        var random = new Random(runner.Random.Next());
        if (runner.World.ReduceMotion) strength = Vector3.Zero;
        return runner.Start(new ShakeTween(get, set, duration, strength, vibrato, randomness, snapping, fadeOut, random)).WithEase(Ease.Linear).BoundTo(t);
    }
}
