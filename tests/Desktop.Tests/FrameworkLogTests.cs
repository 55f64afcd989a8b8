/*
 * Checks that records of the framework's log manager reach an engine log while a bridge between
 * them is open, and stop once it is disposed.
 */
using Engine;
using Morlisk.Desktop;
using Norrow.Wendry.Logging;
using Norrow.Wendry.Network;

namespace Desktop.Tests;

public sealed class FrameworkLogTests
{
    [Fact]
    public void The_frameworks_records_reach_the_engine_log_once_each_and_the_engines_own_lines_are_not_doubled()
    {
        using var log = new EngineLog { EchoToStandardError = false };
        var lines = new List<string>();
        log.MessageLogged += (text, _, _) => lines.Add(text);
        // The log manager is a shared instance, so the unique marker picks this test's lines out
        // of any others.
        var marker = Guid.NewGuid().ToString("N");

        using (FrameworkLog.Bridge(log))
        {
            LogManager.Instance.Log(HttpLogger.LOG_TAG, LogLevel.Info, "GET " + marker);
            log.Log("engine " + marker);
        }
        LogManager.Instance.Log(HttpLogger.LOG_TAG, LogLevel.Info, "after " + marker);

        Assert.Equal(new[] { $"[Info] [{HttpLogger.LOG_TAG}]: GET {marker}", "engine " + marker }, lines.Where(l => l.Contains(marker)));
    }
}
