namespace Engine;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in random directions.</summary>
    Point,

    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards.</summary>
    Sphere,

    /// <summary>Inside a half sphere above the XZ plane (+Y), moving outwards.</summary>
    Hemisphere,

    /// <summary>At the centre, moving along +Y within <see cref="ParticleSystem.ConeAngle"/> degrees.</summary>
    Cone,

    /// <summary>Inside a circle of <see cref="ParticleSystem.ShapeRadius"/> in the XY plane, moving outwards in that plane (screen UI effects).</summary>
    Circle,
}
