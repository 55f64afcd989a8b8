using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Yarrow;

/// <summary>For callers that must never see a failure: every send resolves, whatever went wrong.</summary>
public sealed class YarrowManagerSilentDecorator : IYarrowManager
{
    private readonly IYarrowManager _yarrow;

    public YarrowManagerSilentDecorator(IYarrowManager yarrow) =>
        _yarrow = yarrow ?? throw new ArgumentNullException(nameof(yarrow));

    public async ITesselTask Send(LogEntry entry)
    {
        try
        {
            await _yarrow.Send(entry);
        }
        catch (Exception)
        {
            // Swallowed on purpose: reporting a failed report helps nobody.
        }
    }
}
