namespace Norrow.Wendry.Logging;

/// <summary>Base of the framework's own loggers: their tags start with "Wendry".</summary>
public abstract class WendryLogger<TLoggerType> : Logger<TLoggerType> where TLoggerType : WendryLogger<TLoggerType>, new()
{
    public const string TagPrefix = "Wendry";

    protected override string GenerateTag() => TagPrefix + base.GenerateTag();
}
