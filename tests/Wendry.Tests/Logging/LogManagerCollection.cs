using Norrow.Wendry.Logging;

namespace Wendry.Tests.Logging;

/// <summary>
/// Tests that go through the process-wide log manager run one at a time and leave it empty.
/// Any test class that registers handlers on <see cref="LogManager.Instance"/> joins this collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogManagerCollection
{
    public const string Name = "Process-wide log manager";
}

public abstract class LogManagerTestBase : IDisposable
{
    protected LogManagerTestBase() => Reset();

    protected static LogManager Manager => LogManager.Instance;

    public void Dispose() => Reset();

    private static void Reset()
    {
        LogManager.Instance.UregisterAll();
        LogManager.Instance.LogResponsible = null;
    }
}
