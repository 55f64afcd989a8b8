namespace Norrow.Wendry.Network;

/// <summary>Raises <see cref="OnTick"/> regularly.</summary>
public interface ITickProvider
{
    event EventHandler OnTick;
}
