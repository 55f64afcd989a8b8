/*
 * Tests the audio path in which the device pulls blocks through a fill callback instead of being
 * fed by the frame loop. Requests made on the World's audio service wait in a queue until the next
 * fill, which applies them and mixes the block; closing the device applies whatever is left. Start
 * builds a world with an AskingDevice, whose Ask plays the part of one device callback on the
 * test's own thread, so the order of requests and blocks is fixed. Only the last test uses a real
 * second thread, on the queue alone.
 */
namespace Engine.Tests.Audio;

/// <summary>Speakers that ask for sound on their own thread: the requests cross over through the queue.</summary>
public sealed class AudioStreamTests
{
    /// <summary>Asks when the test says so; the test's thread stands in for the device's.</summary>
    private sealed class AskingDevice : IAudioStreamDevice
    {
        /// <summary>
        /// Set by TryStart and cleared by Close, so Ask may be called only between the two.
        /// </summary>
        public AudioFill? Fill;
        public bool Closed;

        /// <summary>
        /// The failure callback is ignored: this device never reports a breakdown.
        /// </summary>
        public bool TryStart(AudioFill fill, Action<string> failed, out string problem)
        {
            Fill = fill;
            problem = "";
            return true;
        }

        /// <summary>
        /// What the fill returned for the latest block: the Stopwatch timestamp of the earliest
        /// effect request started in it, or 0 if it started none.
        /// </summary>
        public long LastAsked;

        public float[] Ask(int samples)
        {
            var output = new float[samples];
            LastAsked = Fill!(output);
            return output;
        }

        public void Close()
        {
            Closed = true;
            Fill = null;
        }
    }

    private static (World World, HeadlessHost Host, AskingDevice Device) Start()
    {
        var world = new World();
        var host = new HeadlessHost(world, 1f / 60);
        world.Audio.Register(AudioMixerTests.Tone("shot", 0.1f));
        world.Audio.Register(AudioMixerTests.Tone("loop", 0.5f, 220, 0.5f));
        var device = new AskingDevice();
        Assert.True(world.Audio.UseDevice(device));
        return (world, host, device);
    }

    [Fact]
    public void A_request_is_mixed_when_the_device_next_asks_not_by_the_frame_loop()
    {
        var (world, host, device) = Start();
        using var _ = world;
        Assert.Equal(0f, AudioMixerTests.Rms(device.Ask(512)));
        world.Audio.PlayEffect("shot");
        host.StepFrames(3);
        // Three frames have passed and the shot is still only queued, since stepping frames does
        // not drain the queue.
        Assert.Equal(0, world.Audio.Mixer.ActiveVoices);

        var first = device.Ask(512);
        // The start of the block is skipped because the voice fades in and the limiter delays the
        // sound.
        Assert.True(AudioMixerTests.Rms(first.AsSpan(AudioMixer.StopSamples)) > 0.3f);
        Assert.Equal(1, world.Audio.QueueWaits.Count);
        Assert.True(world.Audio.IsDeviceOpen);
    }

    [Fact]
    public void A_block_tells_when_the_earliest_effect_it_starts_was_asked_for_and_nothing_for_other_requests()
    {
        var (world, _, device) = Start();
        using var _w = world;
        device.Ask(64);
        world.Audio.EffectsVolume = 0.5f;
        world.Audio.PlayMusic("loop", 0);
        device.Ask(64);
        Assert.Equal(0, device.LastAsked);

        // The two timestamps bracket both requests, so the one reported must lie between them.
        var before = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Audio.PlayEffect("shot");
        world.Audio.PlayEffect("shot");
        var after = System.Diagnostics.Stopwatch.GetTimestamp();
        device.Ask(64);
        Assert.InRange(device.LastAsked, before, after);
        device.Ask(64);
        Assert.Equal(0, device.LastAsked);
    }

    [Fact]
    public void Only_effects_are_timed_for_a_measurement_and_a_full_record_keeps_the_first_ones()
    {
        var (world, _, device) = Start();
        using var _w = world;
        // Has to be set before the requests are made. Three shots follow for two places, so the
        // last finds the record full.
        world.Audio.RequestTimes = new AudioRequestTimes(capacity: 2);
        world.Audio.PlayMusic("loop", 0);
        world.Audio.EffectsVolume = 0.5f;
        world.Audio.PlayEffect("shot");
        world.Audio.PlayEffect("nothing by that name");
        world.Audio.PlayEffect("shot");
        world.Audio.PlayEffect("shot");
        device.Ask(64);

        var writer = new StringWriter();
        world.Audio.RequestTimes.WriteTo(writer);
        // One number stands on each line. Where lines end in CR LF the split leaves a CR, which
        // double.Parse accepts as trailing white space.
        var times = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(2, times.Length);
        Assert.True(times[0] <= times[1]);
    }

    [Fact]
    public void A_collection_between_two_blocks_is_counted_as_one_that_held_the_sound_up()
    {
        var (world, _, device) = Start();
        using var _w = world;
        device.Ask(64);
        device.Ask(64);
        GC.Collect();
        device.Ask(64);
        // At least one rather than exactly one, as the runtime may collect by itself between the
        // blocks too.
        Assert.True(world.Audio.Collections.Count >= 1);
    }

    [Fact]
    public void Closing_applies_what_the_device_did_not_take_so_the_wanted_state_holds_after()
    {
        var (world, _, device) = Start();
        using var _w = world;
        // No block is asked for after these requests, so they are still queued when the device
        // closes; the mixer can only have them if closing applies them.
        world.Audio.PlayMusic("loop", 0);
        world.Audio.MusicVolume = 0.25f;
        world.Audio.CloseDevice();

        Assert.True(device.Closed);
        Assert.False(world.Audio.IsDeviceOpen);
        Assert.Equal("loop", world.Audio.Mixer.Music?.Name);
        Assert.Equal(0.25f, world.Audio.Mixer.MusicVolume);
    }

    [Fact]
    public void The_queue_hands_a_second_thread_every_request_in_order_and_drops_only_past_its_capacity()
    {
        var queue = new AudioCommandQueue();
        const int total = 200_000;
        var order = true;
        var received = 0;
        var consumer = new Thread(() =>
        {
            while (received < total)
            {
                if (!queue.TryDequeue(out var c)) { Thread.SpinWait(20); continue; }
                // The loop index travels with each request and is compared with the number
                // received so far, so a lost, doubled or swapped request shows as a mismatch.
                if (c.A != received) order = false;
                received++;
            }
        });
        consumer.Start();
        for (var i = 0; i < total; i++)
        {
            // The producer waits for room here only to prove nothing is lost; the game never waits.
            while (queue.Count >= AudioCommandQueue.Capacity) Thread.SpinWait(20);
            queue.Enqueue(new AudioCommand(AudioCommandKind.EffectsVolume, a: i));
        }
        // After the join the consumer's writes to order and received are visible here, so neither
        // needs a lock.
        consumer.Join();
        Assert.True(order, "a request came out of order");
        Assert.Equal(0, queue.Dropped);

        // Nobody reads any more and the queue is empty, so it fills to its capacity and exactly
        // the five requests beyond it are dropped, without blocking the caller.
        for (var i = 0; i < AudioCommandQueue.Capacity + 5; i++) queue.Enqueue(new AudioCommand(AudioCommandKind.StopEffects));
        Assert.Equal(5, queue.Dropped);
    }
}
