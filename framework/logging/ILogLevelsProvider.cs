/*
 * Looks up levels by tag; HasLogLevel tells a stored level from a fallback.
 */
namespace Norrow.Wendry.Logging;

public interface ILogLevelsProvider
{
    LogLevel GetLogLevel(string tag);

    bool HasLogLevel(string tag);
}
