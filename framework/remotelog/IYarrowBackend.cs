/*
 * Contract for delivering one finished log text, whose type and uid may be null.
 */
using Norrow.Wendry.TesselTasks;

namespace Norrow.Wendry.Yarrow;

public interface IYarrowBackend
{
    ITesselTask Send(string project, string logBody, string? logType, string? uid);
}
