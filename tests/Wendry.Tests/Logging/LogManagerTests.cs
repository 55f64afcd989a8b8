/*
 * Tests the log manager's dispatch, registration and lookup on an instance of its own, so the
 * process-wide one is not touched. The recording handlers of a test write into one shared journal,
 * which makes the order of calls across handlers visible as a single list. Records go through the
 * optional responsible first and then to the handlers in turn.
 */
using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

public class LogManagerTests
{
    private readonly List<string> _journal = new();
    private readonly LogManager _manager = new();

    /// <summary>
    /// Changes tag, level and text at once and returns false as the first value, so the test can
    /// show that the record is still dispatched.
    /// </summary>
    private sealed class Rewriter : ILogResponsible
    {
        public Log Log(string tag, LogLevel logLevel, string message) => new(false, tag + "!", LogLevel.Error, message.ToUpperInvariant());
    }

    [Fact]
    public void Every_record_reaches_every_handler_in_registration_order_as_the_responsible_rewrote_it_whatever_its_do_log()
    {
        // "b" goes in before "a", so registration order cannot be confused with order by name.
        _manager.RegisterLogHandler(new RecordingHandler("b", _journal));
        _manager.RegisterLogHandler(new RecordingHandler("a", _journal));
        _manager.Log("net", LogLevel.Debug, "first");
        _manager.LogResponsible = new Rewriter();
        _manager.Log("net", LogLevel.Debug, "second");

        Assert.Equal(
            ["b.Init", "a.Init", "b: net/Debug/first", "a: net/Debug/first", "b: net!/Error/SECOND", "a: net!/Error/SECOND"],
            _journal);
    }

    [Fact]
    public void The_default_responsible_passes_records_on_unchanged()
    {
        _manager.RegisterLogHandler(new RecordingHandler("h", _journal));
        _manager.LogResponsible = new DefaultLogResponsible();
        _manager.Log("net", LogLevel.Warning, "slow");

        Assert.Equal(["h.Init", "h: net/Warning/slow"], _journal);
        // The false in the expected value shows that the default responsible does not ask for
        // logging either, and still its record was dispatched above.
        Assert.Equal(new Log(false, "t", LogLevel.Info, "m"), new DefaultLogResponsible().Log("t", LogLevel.Info, "m"));
    }

    [Fact]
    public void A_handler_is_initialised_once_however_often_registered_and_uninitialised_only_while_registered()
    {
        var first = new RecordingHandler("first", _journal);
        var second = new RecordingHandler("second", _journal);
        _manager.RegisterLogHandler(first);
        // The repeated registration must add neither a second Init nor a second delivery of the
        // record.
        _manager.RegisterLogHandler(first);
        _manager.RegisterLogHandler(second);
        _manager.Log("t", LogLevel.Info, "once");
        // This handler was never registered, so its Uninit must not appear; the same goes for the
        // second removal of "second" below.
        _manager.UnregisterLogHandler(new RecordingHandler("stranger", _journal));
        _manager.UnregisterLogHandler(second);
        _manager.UnregisterLogHandler(second);
        _manager.RegisterLogHandler(second);
        _manager.UregisterAll();
        _manager.Log("t", LogLevel.Info, "nobody");

        Assert.Equal(
            ["first.Init", "second.Init", "first: t/Info/once", "second: t/Info/once", "second.Uninit", "second.Init", "first.Uninit", "second.Uninit"],
            _journal);
        Assert.Equal(0u, _manager.GetHandlerCount<ILogHandler>());
    }

    [Fact]
    public void A_handler_that_throws_ends_the_dispatch_and_the_error_reaches_the_caller()
    {
        _manager.RegisterLogHandler(new RecordingHandler("before", _journal));
        // Placed between the two recorders: "before" gets the record, "after" gets its Init but
        // not the record.
        _manager.RegisterLogHandler(new ThrowingHandler());
        _manager.RegisterLogHandler(new RecordingHandler("after", _journal));

        Assert.Throws<IOException>(() => _manager.Log("t", LogLevel.Error, "boom"));
        Assert.Equal(["before.Init", "after.Init", "before: t/Error/boom"], _journal);
    }

    [Fact]
    public void Handlers_are_found_by_type_first_registered_first_and_counted_with_derived_types()
    {
        var plain = new RecordingHandler("plain", _journal);
        var derived = new DerivedRecordingHandler("derived", _journal);
        Assert.Null(_manager.GetHandler<RecordingHandler>());
        // Registered first so that the lookup has to skip a handler of another type; it still
        // counts as an ILogHandler, hence 3 below.
        _manager.RegisterLogHandler(new ThrowingHandler());
        _manager.RegisterLogHandler(plain);
        _manager.RegisterLogHandler(derived);

        // The derived handler matches this type too, but the plain one was registered earlier.
        Assert.Same(plain, _manager.GetHandler<RecordingHandler>());
        Assert.Same(derived, _manager.GetHandler<DerivedRecordingHandler>());
        Assert.Null(_manager.GetHandler<MemoryLogHandler>());
        Assert.Equal(2u, _manager.GetHandlerCount<RecordingHandler>());
        Assert.Equal(3u, _manager.GetHandlerCount<ILogHandler>());
    }
}
