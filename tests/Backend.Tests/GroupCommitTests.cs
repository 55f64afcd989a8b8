/*
 * Drives a GroupCommit over strings with two test doubles, Recorder as the transaction writer and
 * HeldSync as the sync step, and checks the order of commits, syncs and answers. The doubles stop
 * the writer at a known point: they signal that it has arrived and wait for a release, so the test
 * can queue more work meanwhile without guessing at timing. The steps Recorder has noted then show
 * which items shared a commit.
 */
using Morlisk.Backend;

namespace Backend.Tests;

/// <summary>The writer's group commit with a sync step: when a request is answered, and what shares a transaction.</summary>
public sealed class GroupCommitTests
{
    /// <summary>
    /// Limits each wait, so a writer that hangs fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>Records what the writer does; an item named "bad" breaks its transaction, one named "slow" waits to be let through.</summary>
    private sealed class Recorder : ITransactionWriter<string>
    {
        public readonly SemaphoreSlim SlowEntered = new(0);
        public readonly SemaphoreSlim SlowRelease = new(0);
        /// <summary>
        /// Guarded by a lock on itself, because the writer adds steps while the test may read them;
        /// _open is touched only in the transaction calls.
        /// </summary>
        private readonly List<string> _steps = [];
        private readonly List<string> _open = [];

        public void Begin() => _open.Clear();

        public void Write(IReadOnlyList<string> items)
        {
            // Thrown before _open gets the items, so nothing of the batch can show up in a commit
            // step.
            if (items.Contains("bad")) throw new InvalidOperationException("bad item");
            if (items.Contains("slow"))
            {
                SlowEntered.Release();
                Assert.True(SlowRelease.Wait(Bound));
            }
            _open.AddRange(items);
        }

        public void Commit()
        {
            lock (_steps) _steps.Add("commit " + string.Join(",", _open));
        }

        public void Rollback() => _open.Clear();

        public bool IsUnavailable(Exception e) => false;

        public void Note(string step)
        {
            lock (_steps) _steps.Add(step);
        }

        public List<string> Steps()
        {
            lock (_steps) return [.. _steps];
        }
    }

    /// <summary>A sync that waits until the test lets it finish (while held), or fails when told to.</summary>
    private sealed class HeldSync
    {
        public readonly SemaphoreSlim Entered = new(0);
        public readonly SemaphoreSlim Release = new(0);
        /// <summary>
        /// Volatile, as the test sets it while the sync runs on another thread; Run reads it only
        /// after the hold has ended.
        /// </summary>
        public volatile bool Fail;
        public volatile bool Hold = true;

        public void Run()
        {
            Entered.Release();
            if (Hold) Assert.True(Release.Wait(Bound));
            if (Fail) throw new IOException("the disk is gone");
        }

        public void LetOneThrough()
        {
            Assert.True(Entered.Wait(Bound));
            Release.Release();
        }
    }

    [Fact]
    public async Task A_request_is_answered_only_after_the_sync_that_follows_its_commit_and_what_arrives_meanwhile_shares_the_next_commit()
    {
        var writer = new Recorder();
        var sync = new HeldSync();
        using var commits = new GroupCommit<string>("test writer", writer, _ => 1, sync.Run);

        var first = commits.Add("a");
        Assert.True(sync.Entered.Wait(Bound));
        Assert.Equal(["commit a"], writer.Steps());
        var later = new[] { commits.Add("b"), commits.Add("c") };
        // The commit is done but its sync is still held, so the answer must not have come yet.
        Assert.False(first.IsCompleted);

        sync.Release.Release();
        await first.WaitAsync(Bound);
        Assert.True(sync.Entered.Wait(Bound));
        Assert.Equal(["commit a", "commit b,c"], writer.Steps());
        Assert.All(later, t => Assert.False(t.IsCompleted));
        sync.Release.Release();
        await Task.WhenAll(later).WaitAsync(Bound);
    }

    [Fact]
    public async Task A_sync_that_fails_answers_its_requests_unavailable_and_the_next_sync_serves_the_next_ones()
    {
        var writer = new Recorder();
        var sync = new HeldSync { Fail = true };
        using var commits = new GroupCommit<string>("test writer", writer, _ => 1, sync.Run);

        var lost = commits.Add("a");
        sync.LetOneThrough();
        await Assert.ThrowsAsync<StoreUnavailableException>(() => lost.WaitAsync(Bound));

        // Changed only after the first answer, so the first sync is sure to have seen the failure.
        sync.Fail = false;
        var kept = commits.Add("b");
        sync.LetOneThrough();
        await kept.WaitAsync(Bound);
    }

    [Fact]
    public async Task Work_asked_of_the_writer_runs_after_the_transaction_it_is_writing_and_before_the_next_one()
    {
        var writer = new Recorder();
        using var commits = new GroupCommit<string>("test writer", writer, _ => 1);

        // Keeps the writer inside Write, so that both the work and "b" are queued while the
        // transaction is open.
        var first = commits.Add("slow");
        Assert.True(writer.SlowEntered.Wait(Bound));
        var work = commits.RunBetween(() => writer.Note("work"));
        var next = commits.Add("b");
        writer.SlowRelease.Release();

        await Task.WhenAll(first, work, next).WaitAsync(Bound);
        Assert.Equal(["commit slow", "work", "commit b"], writer.Steps());
    }

    [Fact]
    public async Task One_request_that_breaks_a_shared_transaction_is_refused_alone()
    {
        var writer = new Recorder();
        var sync = new HeldSync();
        using var commits = new GroupCommit<string>("test writer", writer, _ => 1, sync.Run);

        // All three arrive during the first sync and go into one transaction, which "bad" breaks.
        var first = commits.Add("a");
        Assert.True(sync.Entered.Wait(Bound));
        var (b, bad, c) = (commits.Add("b"), commits.Add("bad"), commits.Add("c"));
        // Comes before the release: the retries bring syncs of their own, and one that still found
        // Hold set would wait with nobody to release it.
        sync.Hold = false;
        sync.Release.Release();

        await Assert.ThrowsAsync<StoreUnavailableException>(() => bad.WaitAsync(Bound));
        await Task.WhenAll(first, b, c).WaitAsync(Bound);
        // The broken transaction leaves no commit step; b and c are then committed one by one.
        Assert.Equal(["commit a", "commit b", "commit c"], writer.Steps());
    }
}
