/*
 * Receives records from LogManager, between Init at registration and Uninit on removal.
 */
namespace Norrow.Wendry.Logging;

public interface ILogHandler
{
    void Init();

    void Uninit();

    void Log(string tag, LogLevel logLevel, string message);
}
