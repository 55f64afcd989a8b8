/*
 * Puts the source of the current time behind one method.
 */
namespace Norrow.Wendry.Network;

public interface IDateProvider
{
    DateTime GetCurrentTime();
}
