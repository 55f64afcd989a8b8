/*
 * Gives HTTP client tests a real socket to talk to. The constructor starts listening and launches
 * an accept loop, which hands each connection to its own task; that task reads one request,
 * records it, asks the handler for an answer, writes it and closes the connection. Dispose ends
 * the loop and lets go of connections held open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and an ephemeral port. The handler returns the raw answer, or
/// null to hold the connection open without answering until the server is disposed.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Received, string?> _respond;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Continuations run asynchronously so that completing this in Dispose does not run the held
    /// connections' remaining code inside the Dispose call.
    /// </summary>
    private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestHttpServer(Func<Received, string?> respond)
    {
        _respond = respond;
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public sealed record Received(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    public int Port { get; }

    /// <summary>
    /// Filled before the handler runs, from tasks that may overlap, hence the concurrent queue.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static string Answer(int code, string reason, string body, params (string Name, string Value)[] headers)
    {
        var text = new StringBuilder($"HTTP/1.1 {code} {reason}\r\n");
        foreach (var (name, value) in headers) text.Append($"{name}: {value}\r\n");
        // The length counts UTF-8 bytes, not characters: a body of "é" is announced as 2.
        text.Append($"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n").Append(body);
        return text.ToString();
    }

    /// <summary>Waits, within a bound, until the request's exchange on the wire is over and its completion posted.</summary>
    public static void WaitForTheWire(EngineHttpRequest request)
    {
        if (request.Exchange != null) Assert.True(request.Exchange.Wait(TimeSpan.FromSeconds(20)), "the exchange did not finish");
    }

    /// <summary>A port that nothing listens on (bound, then released).</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read before Stop, since a stopped listener reports its requested endpoint, with port 0.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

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
                var received = await ReadRequest(stream);
                Requests.Enqueue(received);
                var answer = _respond(received);
                if (answer == null)
                {
                    // Waits for Dispose; leaving the using block then closes the connection with
                    // nothing sent.
                    await _stopped.Task;
                    return;
                }
                await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task<Received> ReadRequest(NetworkStream stream)
    {
        // Reads byte by byte so that no part of the body is consumed while looking for the end of
        // the headers.
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            // Zero bytes means the client closed early. Serve swallows this exception, and the
            // request is not recorded.
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("closed");
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length header the body is empty.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return new Received(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stopped.TrySetResult();
        _stop.Cancel();
        _listener.Stop();
    }
}
