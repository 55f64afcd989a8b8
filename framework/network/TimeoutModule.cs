/*
 * Concrete watchdog whose countdown runs from Start, since nothing here calls UpdateTime.
 */
namespace Norrow.Wendry.Network;

public class TimeoutModule : TimeoutModuleBase
{
    public TimeoutModule(ITickProvider tickProvider, IDateProvider timeProvider) : base(tickProvider, timeProvider)
    {
    }
}
