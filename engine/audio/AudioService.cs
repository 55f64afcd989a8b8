namespace Engine;

/// <summary>
/// Sound for the game: named effects, one music loop at a time with fades, volumes and the two
/// switches. Every request is announced to <see cref="CueIssued"/> whether or not it is heard, so a
/// test can follow what the game asked for. Without a device (a server, CI, a machine without sound)
/// nothing is mixed and the log says so once; everything else behaves the same.
/// With speakers that ask for sound themselves (<see cref="IAudioStreamDevice"/>) the mixer runs on their
/// thread and the requests reach it through a lock-free queue; otherwise it runs in <see cref="Pump"/>.
/// </summary>
public sealed class AudioService : IDisposable
{
    // More than a second of sound in one pump means the frame loop stalled; the rest is skipped.
    private const int MaxSamplesPerPump = AudioMixer.SampleRate;
    private const int MaxAsksPerPump = 4;

    private readonly EngineLog _log;
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    private float[] _buffer = new float[2048];
    private readonly AudioCommandQueue _commands = new();
    private readonly AudioFill _fill;
    private readonly Action<string> _failed;
    private IAudioDevice? _device;
    private IAudioStreamDevice? _stream;
    private volatile string? _streamFailure;
    private bool _asked;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private bool _effectsEnabled = true;
    private bool _musicEnabled = true;
    private float _musicLevel = 1f;
    private bool _noDeviceReported;

    public AudioService(EngineLog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _fill = Fill;
        _failed = problem => _streamFailure ??= problem;
    }

    /// <summary>The mixer. With a stream device it belongs to the device's thread: read it there, or once the device is closed.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>How long requests waited for the device's thread to take them (a stream device only).</summary>
    public AudioQueueWaits QueueWaits { get; } = new();

    /// <summary>The collections the device's thread was held up by while it played (a stream device only).</summary>
    public AudioCollections Collections { get; } = new();

    /// <summary>Raised on the main thread for every effect and music request.</summary>
    public event Action<AudioCue>? CueIssued;

    public bool IsDeviceOpen => _device != null || _stream != null;

    /// <summary>The loop the game wants playing (also while music is off or there is no device); null for none.</summary>
    public string? Music { get; private set; }

    /// <summary>Effects on or off; off silences the playing ones at once.</summary>
    public bool EffectsEnabled
    {
        get => _effectsEnabled;
        set
        {
            if (_effectsEnabled == value) return;
            _effectsEnabled = value;
            if (!value) Send(new AudioCommand(AudioCommandKind.StopEffects));
        }
    }

    /// <summary>Music on or off; off stops the loop at once, on starts the wanted loop again.</summary>
    public bool MusicEnabled
    {
        get => _musicEnabled;
        set
        {
            if (_musicEnabled == value) return;
            _musicEnabled = value;
            if (!value) Send(new AudioCommand(AudioCommandKind.StopMusic, a: 0));
            else ResumeMusic();
        }
    }

    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = Math.Clamp(value, 0f, 1f);
            Send(new AudioCommand(AudioCommandKind.EffectsVolume, a: _effectsVolume));
        }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            Send(new AudioCommand(AudioCommandKind.MusicVolume, a: _musicVolume));
        }
    }

    /// <summary>The music's fade level, 0..1 (lowered while paused).</summary>
    public float MusicLevel => _musicLevel;

    /// <summary>Adds a sound under its name, replacing one of the same name.</summary>
    public void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public bool IsRegistered(string name) => _clips.ContainsKey(name);

    public void PlayEffect(string name, float volume = 1f)
    {
        var clip = Find(name);
        var audible = _effectsEnabled && IsDeviceOpen && clip != null;
        if (audible) Send(new AudioCommand(AudioCommandKind.Play, clip, volume));
        CueIssued?.Invoke(new AudioCue(AudioCueKind.Effect, name, audible));
    }

    /// <summary>Makes <paramref name="name"/> the music loop; the same loop again only restores its level.</summary>
    public void PlayMusic(string name, float fadeSeconds = 0.5f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Music = name;
        _musicLevel = 1f;
        var clip = Find(name);
        var audible = _musicEnabled && IsDeviceOpen && clip != null;
        if (audible) Send(new AudioCommand(AudioCommandKind.StartMusic, clip, fadeSeconds, 1f));
        CueIssued?.Invoke(new AudioCue(AudioCueKind.MusicStart, name, audible));
    }

    public void StopMusic(float fadeSeconds = 0.5f)
    {
        var name = Music;
        Music = null;
        Send(new AudioCommand(AudioCommandKind.StopMusic, a: fadeSeconds));
        CueIssued?.Invoke(new AudioCue(AudioCueKind.MusicStop, name, false));
    }

    /// <summary>Moves the music to <paramref name="level"/> of its volume over <paramref name="seconds"/>.</summary>
    public void FadeMusic(float level, float seconds)
    {
        _musicLevel = Math.Clamp(level, 0f, 1f);
        Send(new AudioCommand(AudioCommandKind.FadeMusic, a: _musicLevel, b: seconds));
    }

    /// <summary>
    /// Sends the sound to <paramref name="device"/>. A device that does not open is said once in the
    /// log and the game plays on silently; false then.
    /// </summary>
    public bool UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        CloseDevice();
        string problem;
        bool opened;
        try
        {
            opened = device.TryOpen(out problem);
        }
        catch (Exception e)
        {
            opened = false;
            problem = e.Message;
        }
        if (!opened)
        {
            ReportNoDevice(problem);
            return false;
        }
        _device = device;
        ResumeMusic();
        return true;
    }

    /// <summary>
    /// Sends the sound to speakers that ask for it on their own thread. A device that does not start is
    /// said once in the log and the game plays on silently; false then.
    /// </summary>
    public bool UseDevice(IAudioStreamDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        CloseDevice();
        _streamFailure = null;
        _asked = false;
        // Set before the start: the device's thread may ask for sound at once.
        _stream = device;
        string problem;
        bool started;
        try
        {
            started = device.TryStart(_fill, _failed, out problem);
        }
        catch (Exception e)
        {
            started = false;
            problem = e.Message;
        }
        if (!started)
        {
            _stream = null;
            ReportNoDevice(problem);
            return false;
        }
        ResumeMusic();
        return true;
    }

    /// <summary>Hands the device the sound it asks for; called once per frame with the frame's unscaled time.</summary>
    public void Pump(float elapsedSeconds)
    {
        if (_streamFailure is { } failure)
        {
            _log.LogWarning($"The audio device failed ({failure}): the game goes on without sound.");
            CloseDevice();
            _streamFailure = null;
        }
        if (_device == null) return;
        try
        {
            // A device with several buffers may want more than one after a slow frame: ask until it is full.
            var total = 0;
            for (var ask = 0; ask < MaxAsksPerPump && total < MaxSamplesPerPump; ask++)
            {
                var wanted = Math.Min(_device.SamplesWanted(ask == 0 ? elapsedSeconds : 0), MaxSamplesPerPump - total);
                if (wanted <= 0) break;
                if (_buffer.Length < wanted) _buffer = new float[Math.Max(wanted, _buffer.Length * 2)];
                var span = _buffer.AsSpan(0, wanted);
                Mixer.Render(span);
                _device.Write(span);
                total += wanted;
            }
        }
        catch (Exception e)
        {
            // A device that breaks mid-game (unplugged, a server gone) must not take the frame loop with it.
            _log.LogWarning($"The audio device failed ({e.Message}): the game goes on without sound.");
            var broken = _device;
            _device = null;
            TryClose(broken.Close);
        }
    }

    public void Dispose() => CloseDevice();

    // Three times the longest full collection seen under load (about 20 ms), and no more: what is asked
    // for just after is heard that much later.
    /// <summary>How much is handed to the speakers ahead of a pause the game makes on purpose.</summary>
    public const int RideOutSamples = AudioMixer.SampleRate * 60 / 1000;

    /// <summary>
    /// Called just before the main thread stops everything for a while on purpose (a full collection
    /// after a scene load): speakers that can take sound ahead are given <see cref="RideOutSamples"/>
    /// more, so they play through the pause; what is asked for meanwhile is heard that much later, once.
    /// Returns at once for other speakers or none.
    /// </summary>
    public void RideOutPause()
    {
        if (_stream is IAudioFillAhead ahead && ahead.FillAhead(RideOutSamples, TimeSpan.FromMilliseconds(50))) PausesRiddenOut++;
    }

    /// <summary>The pauses the speakers were given sound ahead for, in time.</summary>
    public int PausesRiddenOut { get; private set; }

    private void ResumeMusic()
    {
        if (_musicEnabled && Music != null && IsDeviceOpen && _clips.TryGetValue(Music, out var clip))
            Send(new AudioCommand(AudioCommandKind.StartMusic, clip, 0.3f, _musicLevel));
    }

    /// <summary>When each effect was asked for, kept for a measurement from outside; null unless asked for.</summary>
    public AudioRequestTimes? RequestTimes { get; set; }

    /// <summary>A request reaches the mixer through the queue while a device's thread owns it, directly otherwise.</summary>
    private void Send(in AudioCommand command)
    {
        if (command.Kind == AudioCommandKind.Play) RequestTimes?.Add(System.Diagnostics.Stopwatch.GetTimestamp());
        if (_stream != null) _commands.Enqueue(command);
        else command.ApplyTo(Mixer);
    }

    /// <summary>
    /// On the stream device's thread: the requests queued so far, then the mix. Returns when the earliest
    /// effect started in this block was asked for (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), 0 for none.
    /// </summary>
    private long Fill(Span<float> output)
    {
        try
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            long earliest = 0;
            while (_commands.TryDequeue(out var command))
            {
                // What was asked before the device first asked (while it started) is no measure of the wait.
                if (_asked)
                {
                    QueueWaits.Add(now - command.Queued);
                    if (command.Kind == AudioCommandKind.Play && earliest == 0) earliest = command.Queued;
                }
                command.ApplyTo(Mixer);
            }
            if (_asked) Collections.Look();
            _asked = true;
            Mixer.Render(output);
            return earliest;
        }
        catch (Exception e)
        {
            // Nothing may escape into the device's native thread: silence, and the main thread lets the device go.
            output.Clear();
            _streamFailure ??= e.Message;
            return 0;
        }
    }

    private SoundClip? Find(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (_unknownReported.Add(name)) _log.LogWarning($"No sound named '{name}'.");
        return null;
    }

    private void ReportNoDevice(string problem)
    {
        if (_noDeviceReported) return;
        _noDeviceReported = true;
        _log.Log($"No audio device ({problem}): the game plays without sound.");
    }

    /// <summary>Lets go of the device (the host closes before its window does); the game plays on silently.</summary>
    public void CloseDevice()
    {
        var device = _device;
        _device = null;
        if (device != null) TryClose(device.Close);
        var stream = _stream;
        if (stream == null) return;
        TryClose(stream.Close);
        _stream = null;
        // The device's thread is gone: what it did not take is applied here, so the mixer's state stays whole.
        while (_commands.TryDequeue(out var command)) command.ApplyTo(Mixer);
    }

    private static void TryClose(Action close)
    {
        try { close(); }
        catch (Exception) { /* closing a broken device may fail too; nothing is left to do */ }
    }
}
