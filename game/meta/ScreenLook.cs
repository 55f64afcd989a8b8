using System.Numerics;
using Engine;

/// <summary>How the economy's windows open: a quick fade in and a punch of the panel, like the rest of the game.</summary>
public static class ScreenLook
{
    public const float FadeSeconds = 0.25f;

    public static void Open(CanvasGroup? group, Transform? panel)
    {
        if (group != null)
        {
            group.StopTweens();
            group.Alpha = 0;
            group.TweenAlpha(1f, FadeSeconds).WithUnscaledTime();
        }
        Punch(panel, 0.08f);
    }

    /// <summary>A short kick of the scale that swings back to rest.</summary>
    public static void Punch(Transform? target, float amount = 0.15f, float seconds = 0.35f)
    {
        if (target == null) return;
        target.StopTweens(complete: true);
        target.LocalScale = Vector3.One;
        target.TweenPunchScale(new Vector3(amount, amount, 0), seconds, 6).WithUnscaledTime();
    }
}
