namespace Norrow.Wendry.Logging;

/// <summary>The logger through which the engine console's messages enter the logging system.</summary>
public sealed class EngineLogger : Logger<EngineLogger>
{
}
