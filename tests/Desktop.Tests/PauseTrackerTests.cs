/*
 * Feeds PauseTracker one focused and minimised pair per frame and checks two results: the return
 * value of Update, true only on a frame where the pause state flips, and Paused, the state after
 * it.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class PauseTrackerTests
{
    [Fact]
    public void Losing_focus_or_minimising_pauses_and_coming_back_resumes_each_once()
    {
        var t = new PauseTracker();
        // (focused, minimised) per frame, and whether the pause state changed.
        (bool Focused, bool Minimised, bool Changed, bool Paused)[] frames =
        {
            (true, false, false, false),
            (false, false, true, true),
            (false, false, false, true),
            (true, false, true, false),
            (true, true, true, true),
            (false, true, false, true),
            (true, false, true, false),
        };
        // One tracker takes the frames in order, so each expectation depends on those before it.
        // In the sixth frame focus goes too while the window is minimised: already paused, so no
        // change.
        foreach (var f in frames)
        {
            Assert.Equal(f.Changed, t.Update(f.Focused, f.Minimised));
            Assert.Equal(f.Paused, t.Paused);
        }
    }

    [Fact]
    public void A_window_that_never_had_focus_runs_unless_minimised()
    {
        var t = new PauseTracker();
        // No focus has been seen yet, so its absence is not a loss and does not pause.
        Assert.False(t.Update(false, false));
        Assert.False(t.Paused);
        Assert.True(t.Update(false, true));
        Assert.True(t.Paused);
    }

    [Fact]
    public void Ignoring_focus_only_minimising_pauses()
    {
        var t = new PauseTracker(ignoreFocus: true);
        Assert.False(t.Update(true, false));
        Assert.False(t.Update(false, false));
        Assert.False(t.Paused);
        Assert.True(t.Update(false, true));
        Assert.True(t.Paused);
    }
}
