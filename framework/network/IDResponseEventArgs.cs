/*
 * Pairs a message's payload with the id by which IDRequestManager finds the request it answers.
 */
namespace Norrow.Wendry.Network;

#pragma warning disable IDE1006 // the members are spelled as the message fields they carry
public sealed class IDResponseEventArgs<TId, TResivedData> : EventArgs
{
    public IDResponseEventArgs(TId id, TResivedData data)
    {
        this.id = id;
        this.data = data;
    }

    public TId id { get; }

    public TResivedData data { get; }
}
