/*
 * Answers HTTP requests over plain TCP with whatever a delegate returns for the requested path.
 * The constructor starts listening and launches AcceptLoop, which hands each client to a Serve
 * task of its own and does not await it. Serve reads the request head, records its first line,
 * writes the reply and closes the connection. Cancelling _stop ends the pending accept, reads and
 * writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>A one-answer-per-connection HTTP server on 127.0.0.1 and an ephemeral port.</summary>
internal sealed class LoopbackConfigServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, (int Code, string Reason, byte[] Body)> _answer;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackConfigServer(Func<string, (int Code, string Reason, byte[] Body)> answer)
    {
        _answer = answer;
        // Must come before Host is read, because port 0 lets the system choose and the real number
        // exists once the listener has started.
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Host => "127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The request lines received ("GET /path HTTP/1.1").</summary>
    public ConcurrentQueue<string> RequestLines { get; } = new();

    public static (int, string, byte[]) Ok(string body) => (200, "OK", Encoding.UTF8.GetBytes(body));

    private async Task AcceptLoop()
    {
        try
        {
            while (true) _ = Serve(await _listener.AcceptTcpClientAsync(_stop.Token));
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                // Reading byte by byte stops exactly at the blank line that ends the head; a
                // request body would be left unread.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    // Zero bytes means the client closed before its head was complete, so nothing
                    // is recorded or answered.
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                var requestLine = head.ToString().Split("\r\n")[0];
                RequestLines.Enqueue(requestLine);
                // "GET /path HTTP/1.1" split at blanks gives "/path" at index 1. Connections are
                // served side by side, so the delegate may run concurrently.
                var (code, reason, body) = _answer(requestLine.Split(' ')[1]);
                var header = $"HTTP/1.1 {code} {reason}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
