/*
 * Checks a task that follows a tween driven by a manually stepped frame loop. The tween belongs to
 * the driver's world, and its end is noticed only when a frame is stepped, whereas cancelling the
 * token acts at once.
 */
using Engine;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

public class TweenWaitTests
{
    private static Tween MakeTween(FrameDriver frames) => frames.World.Tweens.Float(0f, 1f, 1f, _ => { });

    /// <summary>
    /// The first step shows that a running tween keeps the wait pending. Stopping it resolves the
    /// wait on the next step whichever flag is passed, so a killed tween does not count as a
    /// failure.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waiting_for_a_tween_resolves_at_the_first_frame_after_it_completed_or_was_killed(bool complete)
    {
        using var frames = new FrameDriver();
        var tween = MakeTween(frames);
        var wait = VantorTaskUtils.WaitCompleteAsync(tween);
        frames.Step();
        Assert.Equal(TesselTaskStatus.Pending, wait.Status);

        tween.Stop(complete);
        frames.Step();

        Assert.Equal(TesselTaskStatus.Resolved, wait.Status);
    }

    [Fact]
    public void Cancelling_the_token_first_rejects_the_wait_and_a_missing_tween_is_refused()
    {
        using var frames = new FrameDriver();
        using var cancellation = new CancellationTokenSource();
        var wait = VantorTaskUtils.WaitCompleteAsync(MakeTween(frames), cancellation.Token);

        // No frame is stepped after this, so the rejection must happen inside Cancel itself.
        cancellation.Cancel();

        Assert.IsType<TaskCanceledException>(wait.Error);
        Assert.Equal("tween", Assert.Throws<ArgumentNullException>(() => VantorTaskUtils.WaitCompleteAsync(null!)).ParamName);
    }
}
