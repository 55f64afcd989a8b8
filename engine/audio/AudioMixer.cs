namespace Engine;

/// <summary>
/// Mixes the playing effects and the music loop into mono samples. A fixed pool of voices keeps a
/// fast typist's twenty shots a second from piling up: a sound already playing
/// <see cref="MaxVoicesPerClip"/> times gives up its oldest voice, and a full pool gives up the
/// oldest voice of all. Every start and stop ramps over a few milliseconds so nothing clicks. The
/// effects are turned down as more of them sound at once (headroom for the sum), and a look-ahead
/// limiter keeps what is left of a peak below full scale without bending the wave, so nothing clips.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 16;
    public const int MaxVoicesPerClip = 4;

    /// <summary>Length of the fade of a voice that is stopped or taken over (about 3 ms).</summary>
    public const int DeclickSamples = 128;

    /// <summary>Up to this many effects sound at full gain; beyond, the effects' sum is turned down by the square root of the excess.</summary>
    public const int VoicesAtFullGain = 2;

    /// <summary>From a stop until the output is silent: the fade, then the limiter's delay.</summary>
    public const int StopSamples = DeclickSamples + PeakLimiter.LookAheadSamples;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly PeakLimiter _limiter = new();
    private float[] _effects = new float[4096];
    private float _headroom = 1f;
    private MusicChannel _music;
    private MusicChannel _leaving;
    private long _started;

    /// <summary>Gain of every effect voice, 0..1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Gain of the music, 0..1, on top of its fade level.</summary>
    public float MusicVolume { get; set; } = 1f;

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.Clip != null) n++;
            return n;
        }
    }

    public SoundClip? Music => _music.Clip;

    /// <summary>Starts an effect at <paramref name="gain"/>.</summary>
    public void Play(SoundClip clip, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sameClip = 0;
        var oldestSame = -1;
        var free = -1;
        var oldest = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip == null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (v.Started < _voices[oldest].Started || _voices[oldest].Clip == null) oldest = i;
            if (v.Clip == clip && !v.Releasing)
            {
                sameClip++;
                if (oldestSame < 0 || v.Started < _voices[oldestSame].Started) oldestSame = i;
            }
        }
        if (sameClip >= MaxVoicesPerClip) _voices[oldestSame].Release();
        // A full pool: the oldest voice is cut (it has had the longest to be heard).
        var slot = free >= 0 ? free : oldest;
        _voices[slot] = new Voice(clip, Math.Clamp(gain, 0f, 4f), ++_started);
    }

    /// <summary>Fades every effect out within <see cref="DeclickSamples"/>.</summary>
    public void StopEffects()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip != null) _voices[i].Release();
        }
    }

    /// <summary>Starts a loop, fading in over <paramref name="fadeSeconds"/> while a different loop fades out.</summary>
    public void StartMusic(SoundClip clip, float fadeSeconds, float level = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_music.Clip == clip)
        {
            _music.FadeTo(level, fadeSeconds);
            return;
        }
        if (_music.Clip != null)
        {
            _leaving = _music;
            _leaving.FadeOut(fadeSeconds);
        }
        _music = new MusicChannel(clip);
        _music.FadeTo(level, fadeSeconds);
    }

    /// <summary>Moves the music to <paramref name="level"/> (0..1) over <paramref name="seconds"/>, e.g. lower while paused; 0 keeps it running silently.</summary>
    public void FadeMusic(float level, float seconds) => _music.FadeTo(level, seconds);

    public void StopMusic(float fadeSeconds)
    {
        if (_music.Clip == null) return;
        _leaving = _music;
        _leaving.FadeOut(fadeSeconds);
        _music = default;
    }

    /// <summary>The effects' gain for <paramref name="sounding"/> voices at once: 1 up to <see cref="VoicesAtFullGain"/>, then falling as 1/sqrt.</summary>
    public static float Headroom(int sounding) => sounding <= VoicesAtFullGain ? 1f : MathF.Sqrt((float)VoicesAtFullGain / sounding);

    public void Render(Span<float> output)
    {
        if (_effects.Length < output.Length) _effects = new float[Math.Max(output.Length, _effects.Length * 2)];
        var effects = _effects.AsSpan(0, output.Length);
        effects.Clear();
        var sounding = 0;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Clip == null) continue;
            if (!_voices[i].Releasing) sounding++;
            _voices[i].MixInto(effects, EffectsVolume);
        }
        // The effects' gain moves across the block to its new value, so a voice joining makes no step.
        var target = Headroom(sounding);
        var step = (target - _headroom) / output.Length;
        for (var i = 0; i < output.Length; i++)
        {
            _headroom += step;
            output[i] = effects[i] * _headroom;
        }
        _headroom = target;
        _music.MixInto(output, MusicVolume);
        _leaving.MixInto(output, MusicVolume);
        _limiter.Process(output);
    }

    /// <summary>output += source * gain * <see cref="SoundClip.Scale"/>, a vector at a time.</summary>
    private static void AddScaled(Span<float> output, ReadOnlySpan<short> source, float gain)
    {
        gain *= SoundClip.Scale;
        var i = 0;
        var lanes = System.Numerics.Vector<short>.Count;
        if (System.Numerics.Vector.IsHardwareAccelerated && output.Length >= lanes)
        {
            var outVectors = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(output);
            var inVectors = System.Runtime.InteropServices.MemoryMarshal.Cast<short, System.Numerics.Vector<short>>(source);
            // One vector of shorts widens to two of floats.
            var n = Math.Min(inVectors.Length, outVectors.Length / 2);
            for (var v = 0; v < n; v++)
            {
                System.Numerics.Vector.Widen(inVectors[v], out var low, out var high);
                outVectors[2 * v] += System.Numerics.Vector.ConvertToSingle(low) * gain;
                outVectors[2 * v + 1] += System.Numerics.Vector.ConvertToSingle(high) * gain;
            }
            i = n * lanes;
        }
        for (; i < output.Length; i++) output[i] += source[i] * gain;
    }

    /// <summary>A playing effect. A mutable struct in an array: change it through a ref, never a copy.</summary>
    private struct Voice
    {
        public SoundClip? Clip;
        public int Position;
        public float Gain;
        public long Started;
        public bool Releasing;
        private int _ramp;

        public Voice(SoundClip clip, float gain, long started)
        {
            Clip = clip;
            Gain = gain;
            Started = started;
            Position = 0;
            Releasing = false;
            _ramp = 0;
        }

        public void Release()
        {
            if (Releasing) return;
            Releasing = true;
            _ramp = DeclickSamples;
        }

        public void MixInto(Span<float> output, float volume)
        {
            var samples = Clip!.Samples;
            var gain = Gain * volume;
            var i = 0;
            // The ramps (start, release) go sample by sample; the rest is one plain multiply-add.
            while (i < output.Length)
            {
                if (Position >= samples.Length || (Releasing && _ramp <= 0))
                {
                    Clip = null;
                    return;
                }
                if (Releasing || Position < DeclickSamples)
                {
                    var g = gain;
                    if (Position < DeclickSamples) g *= (float)Position / DeclickSamples;
                    if (Releasing) g *= (float)_ramp-- / DeclickSamples;
                    output[i++] += samples[Position++] * SoundClip.Scale * g;
                    continue;
                }
                var n = Math.Min(output.Length - i, samples.Length - Position);
                AddScaled(output.Slice(i, n), samples.Slice(Position, n), gain);
                i += n;
                Position += n;
            }
            if (Position >= samples.Length) Clip = null;
        }
    }

    /// <summary>A looping music clip with its fade. A mutable struct: change it through the field, never a copy.</summary>
    private struct MusicChannel
    {
        public SoundClip? Clip;
        private int _position;
        private float _gain;
        private float _target;
        private float _step;
        private bool _ending;

        public MusicChannel(SoundClip clip)
        {
            Clip = clip;
            _position = 0;
            _gain = 0;
            _target = 0;
            _step = 1f / DeclickSamples;
            _ending = false;
        }

        public void FadeOut(float seconds)
        {
            FadeTo(0, seconds);
            _ending = true;
        }

        public void FadeTo(float level, float seconds)
        {
            _target = Math.Clamp(level, 0f, 1f);
            var samples = Math.Max(DeclickSamples, seconds * SampleRate);
            _step = 1f / samples;
        }

        public void MixInto(Span<float> output, float volume)
        {
            if (Clip == null) return;
            var samples = Clip.Samples;
            var i = 0;
            while (i < output.Length)
            {
                var n = Math.Min(output.Length - i, samples.Length - _position);
                if (_gain == _target)
                {
                    AddScaled(output.Slice(i, n), samples.Slice(_position, n), _gain * volume);
                }
                else
                {
                    for (var k = 0; k < n; k++)
                    {
                        if (_gain < _target) _gain = MathF.Min(_target, _gain + _step);
                        else if (_gain > _target) _gain = MathF.Max(_target, _gain - _step);
                        output[i + k] += samples[_position + k] * SoundClip.Scale * _gain * volume;
                    }
                }
                i += n;
                _position += n;
                if (_position >= samples.Length) _position = 0;
            }
            if (_ending && _gain <= 0) Clip = null;
        }
    }
}
