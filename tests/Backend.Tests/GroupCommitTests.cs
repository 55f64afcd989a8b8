using Morlisk.Backend;

namespace Backend.Tests;

/// <summary>The writer's group commit with a sync step of its own: when a request is answered, and what shares a transaction.</summary>
public sealed class GroupCommitTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>Records what the writer does; items named "bad" break their transaction.</summary>
    private sealed class Recorder : ITransactionWriter<string>
    {
        public readonly List<string> Steps = [];
        public readonly SemaphoreSlim Written = new(0);
        private readonly List<string> _open = [];

        public void Begin() => _open.Clear();

        public void Write(IReadOnlyList<string> items)
        {
            if (items.Contains("bad")) throw new InvalidOperationException("bad item");
            _open.AddRange(items);
            Written.Release(items.Count);
        }

        public void Commit()
        {
            lock (Steps) Steps.Add("commit " + string.Join(",", _open));
        }

        public void Rollback() => _open.Clear();

        public bool IsUnavailable(Exception e) => false;

        public List<string> Snapshot()
        {
            lock (Steps) return [.. Steps];
        }
    }

    /// <summary>A sync that waits until the test lets it finish (while held), or fails when told to.</summary>
    private sealed class HeldSync
    {
        public readonly SemaphoreSlim Entered = new(0);
        public readonly SemaphoreSlim Release = new(0);
        public volatile bool Fail;
        public volatile bool Hold = true;

        public void Run()
        {
            Entered.Release();
            if (Hold) Assert.True(Release.Wait(Bound));
            if (Fail) throw new IOException("the disk is gone");
        }
    }

    [Fact]
    public async Task A_request_is_answered_only_after_the_sync_begun_after_its_commit_and_what_arrives_meanwhile_shares_the_next_commit()
    {
        var writer = new Recorder();
        var sync = new HeldSync();
        using var commits = new GroupCommit<string>("test writer", writer, _ => 1, sync.Run);

        var first = commits.Add("a");
        Assert.True(sync.Entered.Wait(Bound));
        Assert.Equal(["commit a"], writer.Snapshot());
        Assert.False(first.IsCompleted);

        // While the disk syncs, later requests are stored in the open transaction but not committed.
        Assert.True(writer.Written.Wait(Bound));
        var later = new[] { commits.Add("b"), commits.Add("c") };
        Assert.True(writer.Written.Wait(Bound) && writer.Written.Wait(Bound));
        Assert.Equal(["commit a"], writer.Snapshot());

        sync.Release.Release();
        await first.WaitAsync(Bound);
        Assert.True(sync.Entered.Wait(Bound));
        Assert.Equal(["commit a", "commit b,c"], writer.Snapshot());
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
        Assert.True(sync.Entered.Wait(Bound));
        sync.Release.Release();
        await Assert.ThrowsAsync<StoreUnavailableException>(() => lost.WaitAsync(Bound));

        sync.Fail = false;
        var kept = commits.Add("b");
        Assert.True(sync.Entered.Wait(Bound));
        sync.Release.Release();
        await kept.WaitAsync(Bound);
    }

    [Fact]
    public async Task One_request_that_breaks_a_shared_transaction_is_refused_alone()
    {
        var writer = new Recorder();
        var sync = new HeldSync();
        using var commits = new GroupCommit<string>("test writer", writer, _ => 1, sync.Run);

        var first = commits.Add("a");
        Assert.True(sync.Entered.Wait(Bound));
        Assert.True(writer.Written.Wait(Bound));
        // While the sync is held, "b" is stored in the open transaction; "bad" breaks it.
        var b = commits.Add("b");
        Assert.True(writer.Written.Wait(Bound));
        var bad = commits.Add("bad");
        var c = commits.Add("c");
        await Assert.ThrowsAsync<StoreUnavailableException>(() => bad.WaitAsync(Bound));

        sync.Hold = false;
        sync.Release.Release();
        await Task.WhenAll(first, b, c).WaitAsync(Bound);
        Assert.Equal(["commit a", "commit b", "commit c"], writer.Snapshot());
    }
}
