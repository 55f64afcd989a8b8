namespace Engine;

/// <summary>
/// Runs a world without a window: tests, bots and benchmarks step frames with chosen times. When
/// the world's wall clock is a <see cref="ManualWallClock"/> it moves with the frames, so
/// wall-clock waits and frame time agree.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameSeconds = 1f / 60f)
    {
        World = world;
        FrameSeconds = frameSeconds;
        world.App.Platform = RuntimePlatformKind.Headless;
        world.MakeCurrent();
    }

    public World World { get; }

    public float FrameSeconds { get; set; }

    public void Step(float? seconds = null)
    {
        var dt = seconds ?? FrameSeconds;
        if (World.WallClock is ManualWallClock manual) manual.Advance(TimeSpan.FromSeconds(dt));
        World.Step(dt);
    }

    public void StepFrames(int count, float? seconds = null)
    {
        for (var i = 0; i < count; i++) Step(seconds);
    }

    /// <summary>Steps until the condition holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float? seconds = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    /// <summary>Steps frames covering at least <paramref name="seconds"/> of frame time.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        StepFrames(Math.Max(frames, 0));
    }
}
