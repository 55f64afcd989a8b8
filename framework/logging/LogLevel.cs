namespace Norrow.Wendry.Logging;

/// <summary>Severity; handlers compare the numbers, so the order matters.</summary>
public enum LogLevel
{
    Undefined = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Exception = 5,
}
