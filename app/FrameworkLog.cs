using Engine;
using Norrow.Wendry.Logging;

namespace Morlisk.Desktop;

/// <summary>
/// The framework's log (the network layer's request lines among others) goes into the engine log,
/// and with it into engine.log in the data folder, rotated with the rest of the game's log.
/// </summary>
internal static class FrameworkLog
{
    /// <summary>Registers the bridge; disposing the result takes it away again.</summary>
    public static IDisposable Bridge(EngineLog log)
    {
        var handler = new EngineLogHandler(LogLevel.Exception, log);
        LogManager.Instance.RegisterLogHandler(handler);
        return new Registration(handler);
    }

    private sealed class Registration(ILogHandler handler) : IDisposable
    {
        public void Dispose() => LogManager.Instance.UnregisterLogHandler(handler);
    }
}
