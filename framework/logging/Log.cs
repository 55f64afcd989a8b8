namespace Norrow.Wendry.Logging;

/// <summary>What a log responsible makes of a record before it is dispatched.</summary>
public readonly record struct Log(bool DoLog, string Tag, LogLevel LogLevel, string Message)
{
    public static readonly Log None = new(false, "", LogLevel.Undefined, "");
}
