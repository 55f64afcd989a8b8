namespace Engine;

/// <summary>
/// Sound for the game: named effects, one music loop at a time with fades, volumes and the two
/// switches. Every request is announced to <see cref="CueIssued"/> whether or not it is heard, so a
/// test can follow what the game asked for. Without a device (a server, CI, a machine without sound)
/// nothing is mixed and the log says so once; everything else behaves the same.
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
    private IAudioDevice? _device;
    private bool _effectsEnabled = true;
    private bool _musicEnabled = true;
    private float _musicLevel = 1f;
    private bool _noDeviceReported;

    public AudioService(EngineLog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public AudioMixer Mixer { get; } = new();

    /// <summary>Raised on the main thread for every effect and music request.</summary>
    public event Action<AudioCue>? CueIssued;

    public bool IsDeviceOpen => _device != null;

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
            if (!value) Mixer.StopEffects();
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
            if (!value) Mixer.StopMusic(0);
            else ResumeMusic();
        }
    }

    public float EffectsVolume
    {
        get => Mixer.EffectsVolume;
        set => Mixer.EffectsVolume = Math.Clamp(value, 0f, 1f);
    }

    public float MusicVolume
    {
        get => Mixer.MusicVolume;
        set => Mixer.MusicVolume = Math.Clamp(value, 0f, 1f);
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
        var audible = _effectsEnabled && _device != null && clip != null;
        if (audible) Mixer.Play(clip!, volume);
        CueIssued?.Invoke(new AudioCue(AudioCueKind.Effect, name, audible));
    }

    /// <summary>Makes <paramref name="name"/> the music loop; the same loop again only restores its level.</summary>
    public void PlayMusic(string name, float fadeSeconds = 0.5f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Music = name;
        _musicLevel = 1f;
        var clip = Find(name);
        var audible = _musicEnabled && _device != null && clip != null;
        if (audible) Mixer.StartMusic(clip!, fadeSeconds);
        CueIssued?.Invoke(new AudioCue(AudioCueKind.MusicStart, name, audible));
    }

    public void StopMusic(float fadeSeconds = 0.5f)
    {
        var name = Music;
        Music = null;
        Mixer.StopMusic(fadeSeconds);
        CueIssued?.Invoke(new AudioCue(AudioCueKind.MusicStop, name, false));
    }

    /// <summary>Moves the music to <paramref name="level"/> of its volume over <paramref name="seconds"/>.</summary>
    public void FadeMusic(float level, float seconds)
    {
        _musicLevel = Math.Clamp(level, 0f, 1f);
        Mixer.FadeMusic(_musicLevel, seconds);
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

    /// <summary>Hands the device the sound it asks for; called once per frame with the frame's unscaled time.</summary>
    public void Pump(float elapsedSeconds)
    {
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
            TryClose(broken);
        }
    }

    public void Dispose() => CloseDevice();

    private void ResumeMusic()
    {
        if (_musicEnabled && Music != null && _device != null && _clips.TryGetValue(Music, out var clip)) Mixer.StartMusic(clip, 0.3f, _musicLevel);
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
        if (device != null) TryClose(device);
    }

    private static void TryClose(IAudioDevice device)
    {
        try { device.Close(); }
        catch (Exception) { /* closing a broken device may fail too; nothing is left to do */ }
    }
}
