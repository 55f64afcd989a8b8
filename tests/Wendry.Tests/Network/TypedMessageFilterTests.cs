/*
 * Checks a filter that narrows a connection of Message to one of Ping. FakeConnection plays the
 * base connection: Send records the message and raises the sent event, while Receive and Fail
 * raise the incoming and error events on demand. All of it runs synchronously, so a test can
 * assert right after driving the fake.
 */
using Norrow.Wendry.Network;

namespace Wendry.Tests.Network;

public class TypedMessageFilterTests
{
    private class Message
    {
    }

    private sealed class Ping : Message
    {
    }

    private sealed class FakeConnection : IDataConnection<Message, Message>
    {
        public List<Message> Sent { get; } = [];

        public event EventHandler<ErrorSourceEventArgs>? OnError;

        public event EventHandler<TransmitDataEventArgs<Message>>? OnDataSent;

        public event EventHandler<TransmitDataEventArgs<Message>>? OnDataReceived;

        public void Send(Message data)
        {
            Sent.Add(data);
            OnDataSent?.Invoke(this, new TransmitDataEventArgs<Message>(data));
        }

        public void Receive(Message data) => OnDataReceived?.Invoke(this, new TransmitDataEventArgs<Message>(data));

        public void Fail(Exception e) => OnError?.Invoke(this, new ErrorSourceEventArgs(e));
    }

    [Fact]
    public void Only_received_messages_of_the_narrower_type_are_passed_on_with_the_filter_as_sender()
    {
        var connection = new FakeConnection();
        var filter = new TypedMessageFilter<Message, Ping, Message, Ping>(connection);
        var received = new List<(object? Sender, Ping Data)>();
        filter.OnDataReceived += (sender, e) => received.Add((sender, e.Data));
        var ping = new Ping();

        // A plain Message is not a Ping, so it has to be dropped without an error; the list may
        // hold just the second message.
        connection.Receive(new Message());
        connection.Receive(ping);

        // Ping does not override Equals, so this compares references: the same filter and the same
        // message object must come through.
        Assert.Equal([(filter, ping)], received);
    }

    [Fact]
    public void Sending_goes_to_the_base_then_raises_sent_and_errors_are_relayed_unchanged()
    {
        var connection = new FakeConnection();
        var filter = new TypedMessageFilter<Message, Ping, Message, Ping>(connection);
        var ping = new Ping();
        var sent = new List<Ping>();
        ErrorSourceEventArgs? relayed = null;
        object? errorSender = null;
        filter.OnDataSent += (_, e) => sent.Add(e.Data);
        // Captures the sender together with the arguments, because the filter has to replace the
        // connection as sender while passing on the same exception.
        filter.OnError += (sender, e) => (errorSender, relayed) = (sender, e);

        filter.Send(ping);
        var error = new IOException("down");
        connection.Fail(error);

        Assert.Equal([ping], connection.Sent);
        Assert.Equal([ping], sent);
        Assert.Same(filter, errorSender);
        Assert.Same(error, relayed!.Exception);
        // A null message is refused with an exception thrown from Send itself, under the parameter
        // name "data".
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => filter.Send(null!)).ParamName);
        Assert.Equal("baseConnection", Assert.Throws<ArgumentNullException>(() => new TypedMessageFilter<Message, Ping, Message, Ping>(null!)).ParamName);
    }
}
