namespace Norrow.Wendry.Coroutines;

/// <summary>Yielded by a routine to wait this many seconds of its manager's time provider.</summary>
public class CoroutineSystemWaitForSeconds
{
    public CoroutineSystemWaitForSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }

    public override string ToString() => $"{nameof(CoroutineSystemWaitForSeconds)}({Seconds})";
}
