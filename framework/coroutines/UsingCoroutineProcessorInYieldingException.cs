namespace Norrow.Wendry.Coroutines;

/// <summary>A routine yielded a processor; it should yield what the processor waits on.</summary>
public class UsingCoroutineProcessorInYieldingException : Exception
{
    private const string Text = "You are not allow use IProcessor in yieldinig. Looks like you don't understand what you doing";

    public UsingCoroutineProcessorInYieldingException() : base(Text)
    {
    }

    public UsingCoroutineProcessorInYieldingException(Exception inner) : base(Text, inner)
    {
    }
}
