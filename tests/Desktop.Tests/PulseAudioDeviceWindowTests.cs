/*
 * Drives PulseAudioDevice against a private sound server through its whole life: connect, start
 * with a mixing callback and a failure callback, fill ahead, close. The callbacks report through
 * counters that the test reads from its own thread, hence the interlocked access. One test closes
 * the stream in good order, the other takes the server away while it plays.
 */
using Engine;
using Morlisk.Desktop;

namespace Desktop.Tests;

/// <summary>The speakers' stream on a sound server of the test's own (no window: it only needs the server).</summary>
public sealed class PulseAudioDeviceWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-pulse-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Sound_handed_ahead_of_a_pause_is_mixed_beyond_the_servers_asks_and_the_stream_closes_after()
    {
        if (!SoundServer.ToolsAvailable) Assert.Fail("pulseaudio, parecord and sox are needed (.ci/run installs them)");
        using var server = new SoundServer(Path.Combine(_dir, "pulse"));
        var device = PulseAudioDevice.TryConnect(out var problem, server.Environment["PULSE_SERVER"]);
        Assert.True(device != null, problem);
        long mixed = 0;
        string? failure = null;
        // The callback only counts the samples it is asked to mix, so the count shows how far
        // mixing has got.
        Assert.True(device.TryStart(output => { Interlocked.Add(ref mixed, output.Length); return 0; }, p => failure = p, out problem), problem);

        // The thread hands over what it is given ahead and says so; it does not wait for the server to ask.
        Assert.True(device.FillAhead(1, TimeSpan.FromSeconds(10)));
        // The baseline comes after the first fill, so start-up mixing is left out. The server's
        // own asks may add to the count meanwhile, so the check below is for at least
        // RideOutSamples.
        var before = Interlocked.Read(ref mixed);
        Assert.True(device.FillAhead(AudioService.RideOutSamples, TimeSpan.FromSeconds(10)));
        Assert.True(Interlocked.Read(ref mixed) - before >= AudioService.RideOutSamples);

        device.Close();
        var closed = Interlocked.Read(ref mixed);
        Assert.False(device.FillAhead(1, TimeSpan.Zero));
        Assert.Equal(closed, Interlocked.Read(ref mixed));
        Assert.Null(failure);
    }

    [Fact]
    public void A_server_that_goes_away_mid_play_is_reported_once_and_the_stream_still_closes()
    {
        if (!SoundServer.ToolsAvailable) Assert.Fail("pulseaudio, parecord and sox are needed (.ci/run installs them)");
        // Not a using declaration, because the test disposes the server itself while the stream
        // plays.
        var server = new SoundServer(Path.Combine(_dir, "pulse"));
        var device = PulseAudioDevice.TryConnect(out var problem, server.Environment["PULSE_SERVER"]);
        Assert.True(device != null, problem);
        var failures = 0;
        using var failed = new ManualResetEventSlim();
        Assert.True(device.TryStart(output => { output.Clear(); return 0; }, _ => { Interlocked.Increment(ref failures); failed.Set(); }, out problem), problem);
        Assert.True(device.FillAhead(1, TimeSpan.FromSeconds(10)));

        server.Dispose();
        Assert.True(failed.Wait(TimeSpan.FromSeconds(10)), "the loss of the server was not reported");
        device.Close();
        // Counted after Close, so a second report made while closing would show here as well.
        Assert.Equal(1, failures);
        Assert.False(device.FillAhead(1, TimeSpan.Zero));
    }
}
