using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and an ephemeral port that records the exact bytes of every
/// request it reads. The handler decides the answer: raw bytes, a close without answering, or holding the
/// connection open until the server is disposed. Shared by the test projects (linked source).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Received, Answer> _respond;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<Received, Answer> respond)
    {
        _respond = respond;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Off the test's thread: its posting queue is only drained when the test pumps.
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    public string Url(string pathAndQuery = "/") => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>Host and port, as a service-hosts setting takes them.</summary>
    public string Host => $"127.0.0.1:{Port}";

    /// <summary>One request as it came off the wire.</summary>
    public sealed record Received(byte[] Raw, string Method, string Target, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
    {
        public string Head => Encoding.ASCII.GetString(Raw, 0, Raw.Length - Body.Length);

        public string? Header(string name) =>
            Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }

    public sealed record Answer(byte[]? Bytes, bool Hold = false)
    {
        public static readonly Answer Close = new((byte[]?)null);

        public static readonly Answer Never = new(null, Hold: true);

        public static Answer Raw(string text) => new(Encoding.UTF8.GetBytes(text));

        public static Answer Http(int code, string reason, string body, params (string Name, string Value)[] headers)
        {
            var text = new StringBuilder($"HTTP/1.1 {code} {reason}\r\n");
            foreach (var (name, value) in headers) text.Append($"{name}: {value}\r\n");
            text.Append($"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n").Append(body);
            return Raw(text.ToString());
        }
    }

    /// <summary>A port that nothing listens on (bound, then released).</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                _ = Task.Run(() => Serve(client));
            }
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
                if (answer.Hold) await Task.Delay(Timeout.Infinite, _stop.Token);
                else if (answer.Bytes != null) await stream.WriteAsync(answer.Bytes, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    private async Task<Received> ReadRequest(NetworkStream stream)
    {
        var raw = new List<byte>();
        var one = new byte[1];
        while (!(raw.Count >= 4 && raw[^4] == '\r' && raw[^3] == '\n' && raw[^2] == '\r' && raw[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("closed before the request ended");
            raw.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(raw.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1).Where(l => l.Length > 0)
            .Select(l => (l[..l.IndexOf(':')], l[(l.IndexOf(':') + 1)..].Trim())).ToList();
        var length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Item2)).FirstOrDefault();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, _stop.Token);
        raw.AddRange(body);
        return new Received(raw.ToArray(), start[0], start[1], headers, body);
    }
}
