/*
 * Contract for sending one LogEntry; YarrowManagerExtensions builds its shortcuts on it.
 */
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Yarrow;

public interface IYarrowManager
{
    ITesselTask Send(LogEntry entry);
}
