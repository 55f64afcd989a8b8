/*
 * Thrown by CoroutineManager.CreateProcessor for a routine it already tracks, and carries that
 * routine's enumerator.
 */
using System.Collections;

namespace Norrow.Wendry.Coroutines;

public class DuplicateEnumeratorException : Exception
{
    private const string Text = "Can't add same enumerator twice";

    /// <summary>
    /// A null enumerator raises ArgumentNullException from the constructor, so Enumerator is never
    /// null.
    /// </summary>
    public DuplicateEnumeratorException(IEnumerator enumerator) : base(Text) =>
        Enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));

    public DuplicateEnumeratorException(IEnumerator enumerator, Exception inner) : base(Text, inner) =>
        Enumerator = enumerator ?? throw new ArgumentNullException(nameof(enumerator));

    public IEnumerator Enumerator { get; }
}
