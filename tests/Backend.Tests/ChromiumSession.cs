using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Backend.Tests;

/// <summary>
/// A page in headless Chromium driven over its DevTools protocol: scripts run in the page as its own
/// buttons would, and the viewport's screenshot. A fresh profile; closed with the browser on dispose.
/// </summary>
public sealed class ChromiumSession : IDisposable
{
    private readonly Process _process;
    private readonly string _profile;
    private readonly ClientWebSocket _socket = new();
    private int _id;

    public ChromiumSession(string url, int width, int height)
    {
        var exe = HeadlessChromium.Executable ?? throw new InvalidOperationException("Chromium is not installed.");
        _profile = Directory.CreateTempSubdirectory("morlisk-chromium-").FullName;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                     "--disable-sync", "--hide-scrollbars", "--user-data-dir=" + _profile, $"--window-size={width},{height}",
                     "--remote-debugging-port=0", "about:blank",
                 })
            start.ArgumentList.Add(a);
        if (Environment.UserName == "root") start.ArgumentList.Insert(0, "--no-sandbox");
        _process = Process.Start(start) ?? throw new InvalidOperationException("Chromium did not start.");
        _ = _process.StandardOutput.ReadToEndAsync();
        _ = _process.StandardError.ReadToEndAsync();

        // Chromium writes the port it took into the profile.
        var portFile = Path.Combine(_profile, "DevToolsActivePort");
        if (!SpinWait.SpinUntil(() => _process.HasExited || (File.Exists(portFile) && File.ReadAllLines(portFile).Length >= 2), TimeSpan.FromSeconds(30))
            || _process.HasExited)
            throw new InvalidOperationException("Chromium opened no DevTools port.");
        var port = File.ReadAllLines(portFile)[0];
        using var http = new HttpClient();
        var pages = JsonDocument.Parse(http.GetStringAsync($"http://127.0.0.1:{port}/json/list").GetAwaiter().GetResult()).RootElement;
        var socketUrl = pages.EnumerateArray().First(p => p.GetProperty("type").GetString() == "page").GetProperty("webSocketDebuggerUrl").GetString()!;
        _socket.ConnectAsync(new Uri(socketUrl), CancellationToken.None).GetAwaiter().GetResult();
        Call("Emulation.setDeviceMetricsOverride", new { width, height, deviceScaleFactor = 1, mobile = false });
        // The answer to Page.navigate may come while about:blank is still the document: a script run then
        // would run there, or lose its page halfway. Scripts wait for the page's own load event.
        Call("Page.enable");
        Call("Page.navigate", new { url });
        WaitForEvent("Page.loadEventFired", TimeSpan.FromSeconds(60));
    }

    // Events that arrived while a call waited for its answer, oldest first.
    private readonly List<string> _events = new();

    private JsonElement Receive(CancellationToken token)
    {
        var buffer = new byte[1 << 20];
        using var whole = new MemoryStream();
        WebSocketReceiveResult part;
        do
        {
            part = _socket.ReceiveAsync(buffer, token).GetAwaiter().GetResult();
            whole.Write(buffer, 0, part.Count);
        } while (!part.EndOfMessage);
        var message = JsonDocument.Parse(whole.ToArray()).RootElement;
        if (message.TryGetProperty("method", out var method)) _events.Add(method.GetString()!);
        return message;
    }

    private void WaitForEvent(string method, TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        while (!_events.Remove(method)) Receive(timeout.Token);
    }

    /// <summary>Runs a DevTools method; its result.</summary>
    public JsonElement Call(string method, object? parameters = null)
    {
        var id = ++_id;
        var message = JsonSerializer.SerializeToUtf8Bytes(new { id, method, @params = parameters ?? new { } });
        _socket.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None).GetAwaiter().GetResult();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var answer = Receive(timeout.Token);
            if (!answer.TryGetProperty("id", out var got) || got.GetInt32() != id) continue;
            if (answer.TryGetProperty("error", out var error)) throw new InvalidOperationException($"{method}: {error}");
            return answer.GetProperty("result").Clone();
        }
    }

    /// <summary>The value of a script run in the page (a promise is awaited).</summary>
    public JsonElement Evaluate(string expression)
    {
        var result = Call("Runtime.evaluate", new { expression, awaitPromise = true, returnByValue = true });
        if (result.TryGetProperty("exceptionDetails", out var thrown)) throw new InvalidOperationException("the page's script threw: " + thrown);
        return result.GetProperty("result").TryGetProperty("value", out var value) ? value.Clone() : default;
    }

    /// <summary>
    /// Waits (on the page's own timers) until a condition holds; false after the limit. A condition that
    /// throws (the page still loading: no body yet) counts as not holding yet, and a page that navigated
    /// away from the script's context is asked again.
    /// </summary>
    public bool WaitFor(string condition, int milliseconds = 20000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(milliseconds);
        do
        {
            try
            {
                if (Evaluate($$"""
                        (async () => { for (let t = 0; t < 1000; t += 50) { try { if ({{condition}}) return true; } catch (e) { } await new Promise(r => setTimeout(r, 50)); } return false; })()
                        """).GetBoolean())
                    return true;
            }
            catch (InvalidOperationException)
            {
            }
        } while (DateTime.UtcNow < deadline);
        return false;
    }

    public byte[] Screenshot() => Convert.FromBase64String(Call("Page.captureScreenshot", new { format = "png" }).GetProperty("data").GetString()!);

    public void Dispose()
    {
        _socket.Dispose();
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10000);
        _process.Dispose();
        try
        {
            Directory.Delete(_profile, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
