namespace Norrow.Wendry.Logging;

/// <summary>Rewrites every record before the log manager dispatches it.</summary>
public interface ILogResponsible
{
    Log Log(string tag, LogLevel logLevel, string message);
}
