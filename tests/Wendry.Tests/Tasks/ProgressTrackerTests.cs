/*
 * Checks how progress values are stored, reported and averaged over several sources. Each
 * composite test builds real trackers, hands them to a composite, reports on a source and then
 * looks at the composite's value or the events it raised. Reporting is synchronous, so the
 * assertions follow the report directly with no waiting.
 */
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

public class ProgressTrackerTests
{
    /// <summary>
    /// The average starts at (0.5 + 1) / 2 = 0.75, and after the report it is (0.7 + 1) / 2 = 0.85.
    /// Exactly one event is expected, with the composite rather than the changed source as sender.
    /// </summary>
    [Fact]
    public void The_composite_publishes_the_average_of_its_sources_when_one_of_them_changes()
    {
        var first = new ProgressTracker<float>(0.5f, null);
        var second = new ProgressTracker<float>(1f, null);
        var composite = new CompositeProgressTracker([first, second]);
        var published = new List<(object? Sender, float Value)>();
        composite.OnProgressChanged += (sender, e) => published.Add((sender, e.progress));
        Assert.Equal(0.75f, composite.Progress);

        first.ReportProgress(0.7f);

        Assert.Equal([(composite, 0.85f)], published);
        Assert.Equal(0.85f, composite.Progress);
    }

    /// <summary>
    /// The margin is not one fixed distance: a step of about 1E-7 from 0.3 is swallowed, yet 1E-30
    /// from zero is published. Only a step as tiny as 1E-44 is ignored there.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3000001f, false)]
    [InlineData(0.3f, 0.31f, true)]
    [InlineData(0f, 1E-44f, false)]
    [InlineData(0f, 1E-30f, true)]
    public void A_change_within_the_rounding_margin_publishes_nothing(float start, float next, bool published)
    {
        var source = new ProgressTracker<float>(start, null);
        var composite = new CompositeProgressTracker([source]);
        var raised = 0;
        composite.OnProgressChanged += (_, _) => raised++;

        source.ReportProgress(next);

        Assert.Equal(published ? 1 : 0, raised);
    }

    /// <summary>
    /// The first average would be (1.5 + 1) / 2 = 1.25 and is cut to 1; the second would be -3 and
    /// is raised to 0.
    /// </summary>
    [Fact]
    public void The_average_is_clamped_to_between_nothing_and_done()
    {
        var high = new ProgressTracker<float>(1.5f, null);
        var negative = new ProgressTracker<float>(-3f, null);

        Assert.Equal(1f, new CompositeProgressTracker([high, new ProgressTracker<float>(1f, null)]).Progress);
        Assert.Equal(0f, new CompositeProgressTracker([negative]).Progress);
    }

    [Fact]
    public void The_divisor_stays_the_number_of_sources_counted_at_construction()
    {
        var first = new ProgressTracker<float>(0.2f, null);
        var sources = new List<IProgressSource<float>> { first };
        var composite = new CompositeProgressTracker(sources);

        // The late source joins the sum but not the divisor: (0.3 + 0.6) / 1 = 0.9, where dividing
        // by two would give 0.45.
        sources.Add(new ProgressTracker<float>(0.6f, null));
        first.ReportProgress(0.3f);

        Assert.Equal(0.9f, composite.Progress, 5);
    }

    [Fact]
    public void A_composite_of_no_sources_counts_as_done_and_a_missing_collection_is_refused()
    {
        Assert.Equal(1f, new CompositeProgressTracker([]).Progress);
        Assert.Equal("trackersCollection", Assert.Throws<ArgumentNullException>(() => new CompositeProgressTracker(null!)).ParamName);
    }

    [Fact]
    public void A_tracker_stores_each_report_then_raises_its_event_then_calls_its_handler()
    {
        var log = new List<string>();
        var tracker = new ProgressTracker<int>(v => log.Add($"handler {v}"));
        // Reading the tracker inside the event proves that the value is stored before anyone is
        // notified.
        tracker.OnProgressChanged += (sender, e) => log.Add($"event {e.progress} {((ProgressTracker<int>)sender!).Progress}");
        Assert.Equal(0, tracker.Progress);

        tracker.ReportProgress(3);

        Assert.Equal(["event 3 3", "handler 3"], log);
    }
}
