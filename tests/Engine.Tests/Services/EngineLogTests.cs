/*
 * Checks how a log passes messages on to its handlers, its echo and its file. Most tests use a
 * LogRecorder, which collects handler calls and echo text in memory. Handlers run on the thread
 * that drains the queue when a message comes from elsewhere, and one at a time in order, even if a
 * handler logs or throws. Trouble inside logging is reported on the echo instead of being thrown
 * at the caller.
 */
namespace Engine.Tests.Services;

public class EngineLogTests
{
    public static TheoryData<string, LogKind> Kinds => new()
    {
        { "message", LogKind.Message },
        { "warning", LogKind.Warning },
        { "error", LogKind.Error },
        { "assertion", LogKind.Assertion },
    };

    /// <summary>
    /// As the direct caller of the log methods, this method is the frame that captured traces must
    /// start with.
    /// </summary>
    private static void Emit(EngineLog log, LogKind kind, object? message)
    {
        switch (kind)
        {
            case LogKind.Message: log.Log(message); break;
            case LogKind.Warning: log.LogWarning(message); break;
            case LogKind.Error: log.LogError(message); break;
            case LogKind.Assertion: log.LogAssertion(message); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_reaches_the_handlers_with_its_text_and_the_callers_stack(string text, LogKind kind)
    {
        var recorder = new LogRecorder();

        Emit(recorder.Log, kind, text);

        var (got, trace, gotKind) = Assert.Single(recorder.Messages);
        Assert.Equal((text, kind), (got, gotKind));
        Assert.StartsWith("at " + typeof(EngineLogTests).FullName + "." + nameof(Emit), trace);
        // The log's own frames must be cut from the top, or each trace would begin inside the log
        // and not at the code that called it.
        Assert.DoesNotContain(nameof(EngineLog) + ".", trace);
    }

    [Fact]
    public void An_exception_is_logged_as_type_and_message_with_its_own_stack_trace()
    {
        var recorder = new LogRecorder();
        Exception caught;
        // The exception is really thrown because StackTrace is null on one that never was.
        try { throw new InvalidOperationException("boom", new FormatException("inner")); }
        catch (Exception e) { caught = e; }

        recorder.Log.LogException(caught);

        var (text, trace, kind) = Assert.Single(recorder.Messages);
        // Only the short type name is used, without its namespace.
        Assert.Equal("InvalidOperationException: boom", text);
        Assert.Equal(LogKind.Exception, kind);
        Assert.StartsWith(caught.StackTrace!, trace);
        Assert.Contains("Caused by FormatException: inner", trace);
    }

    [Fact]
    public void Without_stack_capture_a_message_has_an_empty_trace_and_null_reads_as_null()
    {
        var recorder = new LogRecorder();
        recorder.Log.CaptureStackTraces = false;

        recorder.Log.LogWarning(null);

        Assert.Equal(("null", "", LogKind.Warning), Assert.Single(recorder.Messages));
    }

    [Fact]
    public void Messages_are_echoed_when_asked_and_always_appended_to_the_log_file()
    {
        using var dir = new TempDir();
        var recorder = new LogRecorder();
        var path = dir.File("logs/engine.log");
        recorder.Log.LogFilePath = path;

        recorder.Log.Log("first line");
        recorder.Log.EchoToStandardError = false;
        recorder.Log.LogError("second line");
        // Disposing first makes sure the log has finished with the file before it is read back.
        recorder.Log.Dispose();

        var echo = recorder.Echo.ToString();
        Assert.Contains("first line", echo);
        Assert.DoesNotContain("second line", echo);
        var file = File.ReadAllLines(path);
        Assert.EndsWith("[Message] first line", file[0]);
        Assert.EndsWith("[Error] second line", file[1]);
        // The third line belongs to the error: its trace follows, indented by four spaces. The
        // plain message got none in the file, or its trace would have stood where file[1] is.
        Assert.StartsWith("    at ", file[2]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_logging_goes_on()
    {
        using var dir = new TempDir();
        var recorder = new LogRecorder();
        // The path is an existing folder, so opening it as a file fails on every platform.
        recorder.Log.LogFilePath = dir.Path;

        recorder.Log.Log("one");
        recorder.Log.Log("two");

        Assert.Single(recorder.Echo.ToString().Split('\n'), l => l.Contains("cannot write the log file"));
        Assert.Equal(["one", "two"], recorder.Messages.Select(m => m.Text));
        // The path is cleared after the first failure, so the second message makes no new attempt
        // and causes no second report.
        Assert.Null(recorder.Log.LogFilePath);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_other_handlers_still_get_the_message()
    {
        var log = new EngineLog();
        var echo = new StringWriter();
        log.Echo = echo;
        var seen = new List<string>();
        // The throwing handler is registered first on purpose: with a plain event call its
        // exception would keep the next handler from running.
        log.MessageLogged += (_, _, _) => throw new InvalidOperationException("handler broke");
        log.MessageLogged += (text, _, _) => seen.Add(text);

        log.Log("a");
        log.Log("b");

        Assert.Equal(["a", "b"], seen);
        Assert.Contains("a log handler threw InvalidOperationException: handler broke", echo.ToString());
    }

    [Fact]
    public void A_message_logged_by_a_handler_is_delivered_after_the_current_one_to_every_handler()
    {
        var recorder = new LogRecorder();
        var order = new List<string>();
        // Delivered at once, the follow-up would reach the second handler before the original did.
        // It has to wait until every handler has seen the current message.
        recorder.Log.MessageLogged += (text, _, kind) =>
        {
            order.Add("first:" + text);
            if (kind == LogKind.Error) recorder.Log.Log("follow-up");
        };
        recorder.Log.MessageLogged += (text, _, _) => order.Add("second:" + text);

        recorder.Log.LogError("original");

        Assert.Equal(["first:original", "second:original", "first:follow-up", "second:follow-up"], order);
    }

    [Fact]
    public void A_handler_that_logs_on_every_message_does_not_loop_forever()
    {
        var recorder = new LogRecorder();
        var calls = 0;
        recorder.Log.MessageLogged += (_, _, _) =>
        {
            calls++;
            recorder.Log.Log("again");
        };

        recorder.Log.Log("start");

        // At least 2 shows that a message logged by a handler is delivered; the upper bound shows
        // that the chain is cut. The exact cut-off is left open.
        Assert.InRange(calls, 2, 1000);
        Assert.Contains("log handlers keep logging", recorder.Echo.ToString());
    }

    [Fact]
    public void A_message_from_another_thread_reaches_the_handlers_in_the_next_drain_on_the_main_thread()
    {
        var queue = new MainThreadQueue();
        // The log is created with a queue on the test's thread, which is the thread that later
        // drains it.
        var recorder = new LogRecorder(new EngineLog(queue));
        var handlerThread = -1;
        recorder.Log.MessageLogged += (_, _, _) => handlerThread = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => recorder.Log.LogWarning("from a worker"));
        worker.Start();
        // Joining first guarantees that the message has been logged, so an empty list below means
        // held back, not late.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        Assert.Empty(recorder.Messages);
        // The echo does not wait for the drain, so a worker's message is visible even before
        // handlers get it.
        Assert.Contains("from a worker", recorder.Echo.ToString());
        queue.Drain();
        Assert.Equal("from a worker", Assert.Single(recorder.Messages).Text);
        Assert.Equal(Environment.CurrentManagedThreadId, handlerThread);
    }
}
