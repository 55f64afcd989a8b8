using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// A sound server of the test's own: PulseAudio with one null sink, on a socket in a temporary folder,
/// and a recorder on that sink's monitor. What the app plays to it ends up in a WAV file.
/// </summary>
public sealed class SoundServer : IDisposable
{
    private readonly Process _server;
    private Process? _recorder;

    public SoundServer(string dir)
    {
        Directory.CreateDirectory(dir);
        var socket = Path.Combine(dir, "native");
        Environment = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "unix:" + socket,
            ["PULSE_SINK"] = "rec",
            ["XDG_RUNTIME_DIR"] = dir,
            ["HOME"] = dir,
        };
        _server = Start("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=no",
            "--load=module-native-protocol-unix socket=" + socket + " auth-anonymous=1", "--load=module-null-sink sink_name=rec");
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket) && deadline.Elapsed.TotalSeconds < 15 && !_server.HasExited) Thread.Sleep(50);
        if (!File.Exists(socket)) throw new InvalidOperationException("the sound server did not start: " + _server.StandardError.ReadToEnd());
    }

    /// <summary>Tools the sound tests need.</summary>
    public static bool ToolsAvailable => LiveApp.OnPath("pulseaudio") && LiveApp.OnPath("parecord") && LiveApp.OnPath("sox");

    /// <summary>What a client needs to play to the server's sink.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public void StartRecording(string wavPath) =>
        _recorder = Start("parecord", "-d", "rec.monitor", "--rate=44100", "--channels=1", "--file-format=wav", wavPath);

    public void StopRecording()
    {
        if (_recorder == null) return;
        // parecord finishes the WAV header when it is interrupted.
        Process.Start("kill", ["-INT", _recorder.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit(5000);
        if (!_recorder.WaitForExit(5000)) _recorder.Kill();
        _recorder.Dispose();
        _recorder = null;
    }

    /// <summary>sox's statistics of a WAV file: peak level (0..1), RMS level in dB and length in seconds.</summary>
    public static (double Peak, double RmsDb, double Seconds) Stats(string wavPath)
    {
        var p = Process.Start(new ProcessStartInfo("sox", [wavPath, "-n", "stats"]) { RedirectStandardError = true, UseShellExecute = false })!;
        var text = p.StandardError.ReadToEnd();
        p.WaitForExit(20_000);
        double Field(string name)
        {
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal))
                ?? throw new InvalidOperationException($"sox says no {name}:\n{text}");
            var value = line[name.Length..].Trim().Split(' ')[0];
            return value == "-inf" ? double.NegativeInfinity : double.Parse(value, CultureInfo.InvariantCulture);
        }
        var peak = Math.Max(Math.Abs(Field("Min level")), Math.Abs(Field("Max level")));
        return (peak, Field("RMS lev dB"), Field("Length s"));
    }

    private Process Start(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in Environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        return Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
    }

    public void Dispose()
    {
        StopRecording();
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
