namespace Engine;

/// <summary>Particles emitted at once, <see cref="Time"/> seconds into each cycle of the system.</summary>
public sealed class ParticleBurst
{
    private int _count;

    public ParticleBurst(float time, int count)
    {
        Time = float.IsNaN(time) ? 0 : Math.Max(0, time);
        Count = count;
    }

    public float Time { get; set; }

    public int Count
    {
        get => _count;
        set => _count = Math.Max(0, value);
    }
}
