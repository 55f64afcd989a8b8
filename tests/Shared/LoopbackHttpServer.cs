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
    private readonly TcpListener _listener;
    private readonly Func<Received, Answer> _respond;
    private readonly CancellationTokenSource _stop = new();

    /// <param name="address">A loopback address other than 127.0.0.1 (such as 127.0.0.2) makes a second host.</param>
    public LoopbackHttpServer(Func<Received, Answer> respond, IPAddress? address = null)
    {
        _respond = respond;
        Address = address ?? IPAddress.Loopback;
        _listener = new TcpListener(Address, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Off the test's thread: its posting queue is only drained when the test pumps.
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public IPAddress Address { get; }

    public ConcurrentQueue<Received> Requests { get; } = new();

    public string Url(string pathAndQuery = "/") => $"http://{Host}{pathAndQuery}";

    /// <summary>Host and port, as a service-hosts setting takes them.</summary>
    public string Host => $"{Address}:{Port}";

    /// <summary>One request as it came off the wire.</summary>
    public sealed record Received(byte[] Raw, string Method, string Target, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
    {
        public string Head => Encoding.ASCII.GetString(Raw, 0, Raw.Length - Body.Length);

        public string? Header(string name) =>
            Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();
    }

    /// <summary>Raw bytes, or (with <paramref name="Stream"/>) bytes written over time until the writer returns.</summary>
    public sealed record Answer(byte[]? Bytes, bool Hold = false, Func<Stream, CancellationToken, Task>? Stream = null)
    {
        /// <summary>Headers, then a body written by <paramref name="body"/> at its own pace.</summary>
        public static Answer Streamed(string head, Func<Stream, CancellationToken, Task> body) => new(Encoding.ASCII.GetBytes(head), Stream: body);

        /// <summary>A chunked body that never ends: one small chunk after another until the client leaves.</summary>
        public static Answer EndlessChunks() => Streamed("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n", async (stream, stop) =>
        {
            var chunk = Encoding.ASCII.GetBytes("400\r\n" + new string('x', 1024) + "\r\n");
            while (true) await stream.WriteAsync(chunk, stop);
        });

        /// <summary>A body of <paramref name="length"/> bytes announced, one byte every <paramref name="pause"/>.</summary>
        public static Answer Drip(int length, TimeSpan pause) => Streamed($"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\n\r\n", async (stream, stop) =>
        {
            for (var i = 0; i < length; i++)
            {
                await stream.WriteAsync("{"u8.ToArray(), stop);
                await stream.FlushAsync(stop);
                await Task.Delay(pause, stop);
            }
        });

        /// <summary>A body of <paramref name="length"/> bytes, announced (or not) and written as fast as it is read.</summary>
        public static Answer Huge(long length, bool announce) => Streamed(
            "HTTP/1.1 200 OK\r\n" + (announce ? $"Content-Length: {length}\r\n" : "") + "Connection: close\r\n\r\n", async (stream, stop) =>
            {
                var block = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                for (long sent = 0; sent < length; sent += block.Length)
                    await stream.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, length - sent)), stop);
            });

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
                if (answer.Stream != null) await answer.Stream(stream, _stop.Token);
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
