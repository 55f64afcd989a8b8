using System.Diagnostics;

namespace Engine;

/// <summary>
/// The main thread's requests to a mixer that runs on the sound device's thread: one writer, one reader,
/// no locks, a fixed ring so a request costs no allocation. A full ring (a device that stopped asking)
/// drops the request and counts it.
/// </summary>
internal sealed class AudioCommandQueue
{
    public const int Capacity = 1024;

    private readonly AudioCommand[] _ring = new AudioCommand[Capacity];
    // Written by the producer only (_tail) or the consumer only (_head); each read by the other side.
    private long _head;
    private long _tail;

    public long Dropped { get; private set; }

    /// <summary>Requests waiting, as the producer sees it.</summary>
    public int Count => (int)(_tail - Volatile.Read(ref _head));

    /// <summary>Producer side.</summary>
    public void Enqueue(in AudioCommand command)
    {
        var tail = _tail;
        if (tail - Volatile.Read(ref _head) >= Capacity)
        {
            Dropped++;
            return;
        }
        ref var slot = ref _ring[tail & (Capacity - 1)];
        slot = command;
        slot.Queued = Stopwatch.GetTimestamp();
        // Publishes the slot's contents before the new tail.
        Volatile.Write(ref _tail, tail + 1);
    }

    /// <summary>Consumer side: takes the oldest request, if any.</summary>
    public bool TryDequeue(out AudioCommand command)
    {
        var head = _head;
        if (head == Volatile.Read(ref _tail))
        {
            command = default;
            return false;
        }
        ref var slot = ref _ring[head & (Capacity - 1)];
        command = slot;
        // The clip is let go here, not when the slot comes round again.
        slot = default;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}

internal enum AudioCommandKind : byte
{
    Play,
    StopEffects,
    StartMusic,
    FadeMusic,
    StopMusic,
    EffectsVolume,
    MusicVolume,
}

/// <summary>One request to the mixer; <see cref="A"/> and <see cref="B"/> mean what the kind says.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public SoundClip? Clip;
    public float A;
    public float B;
    public long Queued;

    public AudioCommand(AudioCommandKind kind, SoundClip? clip = null, float a = 0, float b = 0)
    {
        Kind = kind;
        Clip = clip;
        A = a;
        B = b;
        Queued = 0;
    }

    public readonly void ApplyTo(AudioMixer mixer)
    {
        switch (Kind)
        {
            case AudioCommandKind.Play: mixer.Play(Clip!, A); break;
            case AudioCommandKind.StopEffects: mixer.StopEffects(); break;
            case AudioCommandKind.StartMusic: mixer.StartMusic(Clip!, A, B); break;
            case AudioCommandKind.FadeMusic: mixer.FadeMusic(A, B); break;
            case AudioCommandKind.StopMusic: mixer.StopMusic(A); break;
            case AudioCommandKind.EffectsVolume: mixer.EffectsVolume = A; break;
            case AudioCommandKind.MusicVolume: mixer.MusicVolume = A; break;
        }
    }
}
