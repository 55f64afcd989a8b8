/*
 * Tests two request managers against hand-driven fakes: RequestCountLimiter, which lets a fixed
 * number of requests run and queues the rest, and IDRequestManager, which matches responses to
 * requests by id. ManualManager sits behind the limiter, records which requests were started and
 * leaves them open until a test answers, fails or cancels them. For the id manager, FakeConnection
 * records what is sent and Ids hands out chosen ids. Results are checked without waiting, so the
 * order of calls within a test is what drives the outcome.
 */
using Norrow.Wendry.Network;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Network;

/// <summary>A manager whose requests stay open until the test completes them.</summary>
internal sealed class ManualManager : IRequestResponseManager<string, string>
{
    /// <summary>
    /// Finished requests stay in the list, so it shows the start order over a whole test and an
    /// index keeps pointing at the same request.
    /// </summary>
    public List<(string Request, TesselTaskCompletionSource<string> Source)> Started { get; } = [];

    public int CancelAllCalls { get; private set; }

    public ITesselTask<string> RegisterRequest(string request, CancellationToken token)
    {
        // The throw comes before the request is recorded, so a refused request leaves no trace in
        // Started.
        if (request == "refuse") throw new InvalidOperationException("refused");
        var source = new TesselTaskCompletionSource<string>();
        Started.Add((request, source));
        token.Register(() =>
        {
            // A token may be cancelled after its request has finished; the check leaves a
            // completed source alone.
            if (source.ResultTask.Status == TesselTaskStatus.Pending) source.CancelTask();
        });
        return source.ResultTask;
    }

    public void CancelAllRequests()
    {
        CancelAllCalls++;
        // The copy is needed because cancelling a source can run continuations that start another
        // request, which would add to Started while it is being enumerated.
        foreach (var (_, source) in Started.Where(s => s.Source.ResultTask.Status == TesselTaskStatus.Pending).ToArray()) source.CancelTask();
    }

    public string[] Names => Started.Select(s => s.Request).ToArray();

    /// <summary>
    /// Single throws if the request has not started or was started twice, so answering checks that
    /// as well. The result for "r1" is "r1!".
    /// </summary>
    public void Answer(string request) => Started.Single(s => s.Request == request).Source.SetValue(request + "!");
}

public class RequestCountLimiterTests
{
    private readonly ManualManager _inner = new();
    private readonly RequestCountLimiter<string, string> _limiter;

    /// <summary>
    /// With a limit of 2, r1 and r2 start at once and later requests wait until one of them ends.
    /// </summary>
    public RequestCountLimiterTests() => _limiter = new RequestCountLimiter<string, string>(2, _inner);

    [Fact]
    public void Beyond_the_limit_requests_wait_and_start_oldest_first_as_slots_free()
    {
        var tasks = new[] { "r1", "r2", "r3", "r4" }.Select(r => _limiter.RegisterRequest(r, CancellationToken.None)).ToArray();
        Assert.Equal(["r1", "r2"], _inner.Names);

        _inner.Answer("r1");
        Assert.Equal(["r1", "r2", "r3"], _inner.Names);
        // r3 finishes before r2, and its slot goes to r4; the later Answer("r4") would throw had
        // r4 not started.
        _inner.Answer("r3");
        _inner.Answer("r2");
        _inner.Answer("r4");

        Assert.Equal(["r1", "r2", "r3", "r4"], _inner.Names);
        Assert.Equal(["r1!", "r2!", "r3!", "r4!"], tasks.Select(t => t.Result));
        Assert.Equal(0, _limiter.RunningCount);
    }

    [Fact]
    public void Cancelling_a_waiting_request_rejects_it_and_the_next_waiting_one_still_starts()
    {
        using var fourth = new CancellationTokenSource();
        _limiter.RegisterRequest("r1", CancellationToken.None);
        _limiter.RegisterRequest("r2", CancellationToken.None);
        var third = _limiter.RegisterRequest("r3", CancellationToken.None);
        var waiting = _limiter.RegisterRequest("r4", fourth.Token);

        // r4 is cancelled while r1 and r2 hold both slots. Answering r1 starts r3; answering r2
        // frees a slot with nobody left to take it, so r4 never reaches the inner manager.
        fourth.Cancel();
        _inner.Answer("r1");
        _inner.Answer("r2");

        Assert.IsType<TaskCanceledException>(waiting.Error);
        Assert.Equal(["r1", "r2", "r3"], _inner.Names);
        _inner.Answer("r3");
        Assert.Equal("r3!", third.Result);
        Assert.Equal(0, _limiter.WaitingCount);
    }

    [Fact]
    public void A_failing_running_request_passes_its_error_on_and_frees_its_slot()
    {
        var first = _limiter.RegisterRequest("r1", CancellationToken.None);
        _limiter.RegisterRequest("r2", CancellationToken.None);
        var third = _limiter.RegisterRequest("r3", CancellationToken.None);
        var error = new IOException("down");

        _inner.Started[0].Source.SetError(error);

        Assert.Same(error, first.Error);
        Assert.Equal(["r1", "r2", "r3"], _inner.Names);
        // Index 2 is r3, which took the slot r1 gave up. With both failed, r2 alone is still
        // running, hence the count of 1.
        _inner.Started[2].Source.SetError(error);
        Assert.Same(error, third.Error);
        Assert.Equal(1, _limiter.RunningCount);
    }

    [Fact]
    public void Cancel_all_rejects_the_waiting_requests_and_cancels_the_running_ones_through_the_decorated_manager()
    {
        var tasks = new[] { "r1", "r2", "r3", "r4" }.Select(r => _limiter.RegisterRequest(r, CancellationToken.None)).ToArray();

        // Cancelling r1 and r2 frees two slots, yet r3 and r4 must not slip into them: the started
        // names stay at two. The later r5 shows that the limiter can still be used.
        _limiter.CancelAllRequests();

        Assert.All(tasks, t => Assert.IsType<TaskCanceledException>(t.Error));
        Assert.Equal(1, _inner.CancelAllCalls);
        Assert.Equal(["r1", "r2"], _inner.Names);
        Assert.Equal(0, _limiter.RunningCount);
        Assert.Equal(0, _limiter.WaitingCount);
        _limiter.RegisterRequest("r5", CancellationToken.None);
        Assert.Equal("r5", _inner.Names[^1]);
    }

    [Fact]
    public void A_request_the_decorated_manager_refuses_holds_no_slot()
    {
        _limiter.RegisterRequest("r1", CancellationToken.None);
        _limiter.RegisterRequest("r2", CancellationToken.None);
        var refused = _limiter.RegisterRequest("refuse", CancellationToken.None);
        var last = _limiter.RegisterRequest("r4", CancellationToken.None);

        // Freeing r1's slot makes the limiter try "refuse", whose exception ends up in that task's
        // Error, and the slot then goes on to r4. When a slot is free at registration, the
        // exception reaches the caller directly, as the limiter of 1 shows.
        _inner.Answer("r1");

        Assert.Equal("refused", refused.Error!.Message);
        Assert.Equal(["r1", "r2", "r4"], _inner.Names);
        Assert.Throws<InvalidOperationException>(() => new RequestCountLimiter<string, string>(1, _inner).RegisterRequest("refuse", CancellationToken.None));
        Assert.Equal(TesselTaskStatus.Pending, last.Status);
    }

    [Fact]
    public void Arguments_are_checked()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        var zero = Assert.Throws<ArgumentOutOfRangeException>(() => new RequestCountLimiter<string, string>(0, _inner));
        Assert.Equal("maxParallelRequests", zero.ParamName);
        Assert.StartsWith("Must be more then zero", zero.Message);
        Assert.Equal("decoratedConnection", Assert.Throws<ArgumentNullException>(() => new RequestCountLimiter<string, string>(1, null!)).ParamName);
        Assert.Equal("request", Assert.Throws<ArgumentNullException>(() => _limiter.RegisterRequest(null!, CancellationToken.None)).ParamName);
        // A token cancelled beforehand gives a cancelled task, not an exception, and the request
        // never reaches the inner manager.
        Assert.IsType<TaskCanceledException>(_limiter.RegisterRequest("r", cancelled.Token).Error);
        Assert.Empty(_inner.Started);
    }
}

public class IDRequestManagerTests
{
    private sealed class FakeConnection : IRequestResponseConnection<int, string, string>
    {
        public List<(string Data, int Id)> Sent { get; } = [];

        public event EventHandler<IDResponseEventArgs<int, string>>? OnResponse;

        public event EventHandler<IDResponseEventArgs<int, string>>? OnRequest;

        public void SendRequest(string data, int requestId) => Sent.Add((data, requestId));

        public void SendResponse(string data, int responseId) => OnRequest?.Invoke(this, new(responseId, data));

        public void Respond(int id, string data) => OnResponse?.Invoke(this, new IDResponseEventArgs<int, string>(id, data));
    }

    private sealed class Ids(params int[] ids) : IRequestIdGenerator<int>
    {
        private int _next;

        /// <summary>
        /// Asking for more ids than were given throws IndexOutOfRangeException, so a test must
        /// supply enough for the requests it registers.
        /// </summary>
        public int GetId() => ids[_next++];
    }

    [Fact]
    public void Responses_resolve_their_request_by_id_and_unknown_ids_are_ignored()
    {
        var connection = new FakeConnection();
        var manager = new IDRequestManager<int, string, string>(connection, new Ids(7, 8));
        var a = manager.RegisterRequest("a", CancellationToken.None);
        var b = manager.RegisterRequest("b", CancellationToken.None);

        // Id 99 belongs to no request, and the second 8 comes after b was resolved; neither may
        // throw or change a result. The one request left open is a, under id 7.
        connection.Respond(99, "nobody");
        connection.Respond(8, "for b");
        connection.Respond(8, "again");

        Assert.Equal([("a", 7), ("b", 8)], connection.Sent);
        Assert.Equal(TesselTaskStatus.Pending, a.Status);
        Assert.Equal("for b", b.Result);
        Assert.Equal(1, manager.OpenCount);
    }

    [Fact]
    public void A_generator_that_repeats_an_id_raises_the_duplication_error_and_the_first_request_still_completes()
    {
        var connection = new FakeConnection();
        var manager = new IDRequestManager<int, string, string>(connection, new Ids(5, 5));
        var first = manager.RegisterRequest("a", CancellationToken.None);

        // The clashing request is not sent, so Sent holds just a, and the answer to id 5 still
        // goes to a.
        var error = Assert.Throws<IDDuplicationException>(() => manager.RegisterRequest("b", CancellationToken.None));
        connection.Respond(5, "ok");

        Assert.Equal("_idGenerator generates same id twice", error.Message);
        Assert.IsAssignableFrom<ArgumentException>(error.InnerException);
        Assert.Single(connection.Sent);
        Assert.Equal("ok", first.Result);
    }

    [Fact]
    public void Cancel_all_rejects_every_open_request_and_a_token_cancels_one()
    {
        var connection = new FakeConnection();
        var manager = new IDRequestManager<int, string, string>(connection, new Ids(1, 2, 3));
        using var source = new CancellationTokenSource();
        var byToken = manager.RegisterRequest("a", source.Token);
        var b = manager.RegisterRequest("b", CancellationToken.None);
        var c = manager.RegisterRequest("c", CancellationToken.None);

        // Order matters: a is cancelled by its token first and gets TaskCanceledException, while
        // the later cancel-all gives b and c RequestCanceledException. IsType demands the exact
        // type, which keeps the two apart. The answer to id 2 arrives after b was cancelled and
        // changes nothing.
        source.Cancel();
        manager.CancelAllRequests();
        connection.Respond(2, "late");

        Assert.IsType<TaskCanceledException>(byToken.Error);
        Assert.IsType<RequestCanceledException>(b.Error);
        Assert.IsType<RequestCanceledException>(c.Error);
        Assert.Equal(0, manager.OpenCount);
    }

    [Fact]
    public void Arguments_are_checked()
    {
        var connection = new FakeConnection();
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        var manager = new IDRequestManager<int, string, string>(connection, new Ids(1));

        Assert.Equal("idGenerator", Assert.Throws<ArgumentNullException>(() => new IDRequestManager<int, string, string>(connection, null!)).ParamName);
        Assert.Equal("connection", Assert.Throws<ArgumentNullException>(() => new IDRequestManager<int, string, string>(null!, new Ids(1))).ParamName);
        Assert.Equal("request", Assert.Throws<ArgumentNullException>(() => manager.RegisterRequest(null!, CancellationToken.None)).ParamName);
        Assert.IsType<TaskCanceledException>(manager.RegisterRequest("x", cancelled.Token).Error);
        Assert.Empty(connection.Sent);
    }
}
