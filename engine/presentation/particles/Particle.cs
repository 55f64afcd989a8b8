using System.Numerics;

namespace Engine;

/// <summary>
/// One live particle, copied in and out of a <see cref="ParticleSystem"/> by value (a mutable
/// struct: change the copy in your buffer, then write the buffer back).
/// </summary>
public struct Particle
{
    /// <summary>In the system's simulation space (local to its object, or world).</summary>
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>3D rotation as Euler angles in degrees.</summary>
    public Vector3 Rotation;

    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 AngularVelocity;

    public float StartSize;

    public Color StartColor;

    public float StartLifetime;

    /// <summary>Seconds left; the particle dies at 0.</summary>
    public float RemainingLifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime <= 0 ? 1f : Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f);
}
