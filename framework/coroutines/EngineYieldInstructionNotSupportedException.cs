/*
 * Carries the refused instruction and, where one is known, names the type to use instead.
 * EnumeratorCoroutineProcessor throws it while stepping, with CoroutineSystemWaitForSeconds as the
 * analogue for a SecondsWait and none for other engine instructions.
 */
namespace Norrow.Wendry.Coroutines;

/// <summary>A routine yielded an engine wait instruction the coroutine manager cannot honour.</summary>
public class EngineYieldInstructionNotSupportedException : Exception
{
    private const string Format = "Coroutine manager doesn't support: {0}. Use Tessel analogue {1}";

    /// <summary>
    /// The cast picks the Type overload; a bare null would fit the Exception overload equally well
    /// and not compile.
    /// </summary>
    public EngineYieldInstructionNotSupportedException(object instruction) : this(instruction, (Type?)null)
    {
    }

    public EngineYieldInstructionNotSupportedException(object instruction, Type? analogue)
        : base(string.Format(Format, instruction?.GetType().FullName, analogue?.FullName)) =>
        Instruction = instruction!;

    public EngineYieldInstructionNotSupportedException(object instruction, Exception inner) : this(instruction, null, inner)
    {
    }

    /// <summary>
    /// Unlike the form without an inner exception, this one refuses a null instruction and puts its
    /// ToString text in the message.
    /// </summary>
    public EngineYieldInstructionNotSupportedException(object instruction, Type? analogue, Exception inner)
        : base(string.Format(Format, (instruction ?? throw new ArgumentNullException(nameof(instruction))).ToString(), analogue?.FullName), inner) =>
        Instruction = instruction;

    public object Instruction { get; }
}
