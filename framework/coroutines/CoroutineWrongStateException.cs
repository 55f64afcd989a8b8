/*
 * Raised when a stopped or completed routine is asked to pause or resume; the message names both
 * states, such as from Stopped to Paused.
 */
namespace Norrow.Wendry.Coroutines;

public class CoroutineWrongStateException : Exception
{
    public CoroutineWrongStateException(CoroutineState from, CoroutineState to) : base(Text(from, to))
    {
    }

    public CoroutineWrongStateException(CoroutineState from, CoroutineState to, Exception inner) : base(Text(from, to), inner)
    {
    }

    private static string Text(CoroutineState from, CoroutineState to) => "Can't change coroutine state from " + from + " to " + to;
}
