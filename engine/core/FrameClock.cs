namespace Engine;

/// <summary>
/// Frame time. All timing of the frame loop lives here: the host calls <see cref="Advance"/> once per
/// frame; everything else only reads.
/// </summary>
public sealed class FrameClock
{
    /// <summary>
    /// A frame longer than this (a debugger break, a window drag, a hitch) is counted as this long,
    /// so zombies do not jump half a way and tweens do not skip to their end.
    /// </summary>
    public const float DefaultMaxDeltaSeconds = 1f / 3f;

    public float MaxDeltaSeconds { get; set; } = DefaultMaxDeltaSeconds;

    /// <summary>Scaled time of the last frame; 0 while paused or with a time scale of 0.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled (but capped) time of the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplies frame time; 0 freezes the game (pause) while UI with unscaled time still runs.</summary>
    public float TimeScale { get; set; } = 1f;

    public void Advance(float rawDeltaSeconds)
    {
        if (float.IsNaN(rawDeltaSeconds) || rawDeltaSeconds < 0) rawDeltaSeconds = 0;
        UnscaledDeltaTime = Math.Min(rawDeltaSeconds, MaxDeltaSeconds);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
