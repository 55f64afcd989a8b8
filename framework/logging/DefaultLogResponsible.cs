namespace Norrow.Wendry.Logging;

/// <summary>Passes every record on unchanged.</summary>
public class DefaultLogResponsible : ILogResponsible
{
    public Log Log(string tag, LogLevel logLevel, string message) => new(false, tag, logLevel, message);
}
