/*
 * Checks the two-way bridge between the engine console and the log manager: console lines come
 * back as records tagged "Engine", manager records are written to the console, and neither
 * direction may echo the other. The constructor puts a memory handler and the bridge on the
 * manager and also listens to the console itself, so a test can compare what the console showed
 * with what the manager dispatched. The manager is process-wide, so the base class empties it
 * before and after each test.
 */
using Engine;
using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

[Collection(LogManagerCollection.Name)]
public class EngineLogHandlerTests : LogManagerTestBase
{
    private readonly EngineLog _console = new() { EchoToStandardError = false };
    private readonly List<(string Text, string Trace, LogKind Kind)> _consoleLines = new();
    private readonly MemoryLogHandler _records = new(100_000);

    public EngineLogHandlerTests()
    {
        _console.MessageLogged += (text, trace, kind) => _consoleLines.Add((text, trace, kind));
        Manager.RegisterLogHandler(_records);
        // Error is the level from which the trace is added: a warning comes back as bare text, an
        // error as text, line feed and trace.
        Manager.RegisterLogHandler(new EngineLogHandler(LogLevel.Error, _console));
    }

    [Fact]
    public void A_console_warning_is_fed_back_once_without_its_stack_trace_and_not_written_to_the_console_again()
    {
        _console.LogWarning("low memory");

        var record = Assert.Single(_records.LogRecords);
        Assert.Equal(("Engine", LogLevel.Warning, "low memory"), (record.Tag, record.Level, record.Message));
        Assert.Single(_consoleLines);
    }

    [Fact]
    public void A_console_error_from_the_stack_trace_level_up_is_fed_back_with_its_trace()
    {
        _console.LogError("no texture");

        var (_, trace, _) = Assert.Single(_consoleLines);
        Assert.NotEmpty(trace);
        var record = Assert.Single(_records.LogRecords);
        Assert.Equal((LogLevel.Error, "no texture\n" + trace), (record.Level, record.Message));
    }

    [Theory]
    [InlineData(LogLevel.Undefined, LogKind.Message)]
    [InlineData(LogLevel.Info, LogKind.Message)]
    [InlineData(LogLevel.Warning, LogKind.Warning)]
    [InlineData(LogLevel.Error, LogKind.Error)]
    [InlineData(LogLevel.Exception, LogKind.Error)]
    public void A_record_is_written_to_the_console_once_by_its_level_and_not_fed_back(LogLevel level, LogKind kind)
    {
        Manager.Log("net", level, "timeout");

        var line = Assert.Single(_consoleLines);
        Assert.Equal(($"[{level}] [net]: timeout", kind), (line.Text, line.Kind));
        // A second record, tagged "Engine", would show here if the console line had come back
        // through the bridge.
        Assert.Equal(["net"], _records.LogRecords.Select(r => r.Tag));
    }

    [Fact]
    public void A_record_written_from_inside_another_console_listener_is_not_fed_back_when_the_console_delivers_it_later()
    {
        // The console delivers a line logged by a listener after that listener returns.
        _console.MessageLogged += (text, _, _) =>
        {
            // The bridge sees this line after the Manager.Log call has returned, so ignoring lines
            // that arrive during that call would not be enough to stop the echo.
            if (text == "crash") Manager.Log("remote", LogLevel.Info, "report sent");
        };

        _console.LogError("crash");

        Assert.Equal(["crash", "[Info] [remote]: report sent"], _consoleLines.Select(l => l.Text));
        // The crash record carries its trace, so the text is cut at the first line feed.
        Assert.Equal([("Engine", "crash"), ("remote", "report sent")], _records.LogRecords.Select(r => (r.Tag, r.Message.Split('\n')[0])));
    }

    [Fact]
    public void After_uninit_console_messages_are_no_longer_fed_back()
    {
        Manager.UregisterAll();
        // UregisterAll also removed the memory handler; without this line the empty list would
        // prove nothing.
        Manager.RegisterLogHandler(_records);

        _console.Log("quiet");

        Assert.Empty(_records.LogRecords);
    }

    /// <summary>
    /// A kind outside the enum, such as 99, gives Undefined and does not throw.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Message, LogLevel.Debug)]
    [InlineData(LogKind.Warning, LogLevel.Warning)]
    [InlineData(LogKind.Error, LogLevel.Error)]
    [InlineData(LogKind.Assertion, LogLevel.Error)]
    [InlineData(LogKind.Exception, LogLevel.Exception)]
    [InlineData((LogKind)99, LogLevel.Undefined)]
    public void Console_kinds_map_to_levels(LogKind kind, LogLevel level) => Assert.Equal(level, EngineLogHandler.TypeToLevel(kind));
}
