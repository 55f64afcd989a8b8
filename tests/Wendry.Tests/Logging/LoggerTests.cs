/*
 * Checks the static loggers, which take their tag from the class name and send records through the
 * process-wide manager. A recording handler registered in the constructor shows what arrived, so a
 * journal with nothing but "h.Init" means that the call failed before dispatch.
 */
using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

/// <summary>
/// "Logger" is cut from the class name and "Wendry" put in front, so this logs as "WendryNet".
/// </summary>
public sealed class NetLogger : WendryLogger<NetLogger>;

/// <summary>
/// Its name does not contain "Logger", so no tag can be formed and logging throws.
/// </summary>
public sealed class ChattyWriter : Logger<ChattyWriter>;

[Collection(LogManagerCollection.Name)]
public class LoggerTests : LogManagerTestBase
{
    private readonly RecordingHandler _handler = new("h");

    public LoggerTests() => Manager.RegisterLogHandler(_handler);

    public static TheoryData<Action, string> Shorthands => new()
    {
        { () => EngineLogger.LogDebug("d"), "Engine/Debug/d" },
        { () => EngineLogger.LogInfoFormat("{0}+{1}", 1, 2), "Engine/Info/1+2" },
        { () => NetLogger.LogWarning("w"), "WendryNet/Warning/w" },
        { () => NetLogger.LogErrorFormat("code {0}", 500), "WendryNet/Error/code 500" },
        { () => NetLogger.LogException("x"), "WendryNet/Exception/x" },
        { () => EngineLogger.LogFormat(LogLevel.Undefined, "{0}", "u"), "Engine/Undefined/u" },
    };

    [Theory]
    [MemberData(nameof(Shorthands))]
    public void Loggers_log_under_their_class_tag_at_the_shorthands_level(Action log, string expected)
    {
        log();

        Assert.Equal(["h.Init", "h: " + expected], _handler.Journal);
    }

    [Fact]
    public void A_format_needing_more_values_than_given_fails_before_anything_is_dispatched()
    {
        // {1} has no value, so formatting throws before the manager is called.
        Assert.Throws<FormatException>(() => NetLogger.LogInfoFormat("{0} {1}", "only one"));

        Assert.Equal(["h.Init"], _handler.Journal);
    }

    [Fact]
    public void A_logger_class_without_logger_in_its_name_fails_and_logs_nothing()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ChattyWriter.LogInfo("lost"));

        Assert.Equal(["h.Init"], _handler.Journal);
    }
}
