namespace Engine;

/// <summary>
/// The kind of a console log message. The numeric values are fixed because stored logs and remote
/// reports may carry them.
/// </summary>
public enum LogKind
{
    Message = 3,
    Warning = 2,
    Error = 0,
    Exception = 4,
    Assertion = 1,
}
