using System.Numerics;
using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>Particle effects of the app's scenes, each a burst played on demand.</summary>
public static class Effects
{
    /// <summary>Sparks from the shooter's gun.</summary>
    public static ParticleSystem MuzzleFlash(Transform shooter)
    {
        var o = new SceneObject(shooter.Owner.World, "Muzzle", shooter);
        o.Transform.LocalPosition = new Vector3(0.28f, 1.45f, 0.95f);
        // The cone fires along the object's +Y; turn it to the gun's forward.
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var p = o.AddComponent<ParticleSystem>();
        p.Seed(1);
        p.Bursts.Add(new ParticleBurst(0, 16));
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 20;
        p.StartLifetime = new FloatRange(0.1f, 0.3f);
        p.StartSpeed = new FloatRange(2, 5);
        p.StartSize = new FloatRange(0.1f, 0.22f);
        p.StartColor = new Color(1, 0.95f, 0.55f);
        p.StartColorAlt = new Color(1, 0.5f, 0.1f);
        p.ColorOverLife = ColorGradient.Fade(Color.White, new Color(1, 0.3f, 0, 0));
        p.EndSizeFactor = 0.2f;
        return p;
    }

    /// <summary>Blood thrown from a hit figure's chest, falling to the ground.</summary>
    public static ParticleSystem Blood(Transform figure)
    {
        var o = new SceneObject(figure.Owner.World, "Blood", figure);
        o.Transform.LocalPosition = new Vector3(0, 1.4f, 0.2f);
        var p = o.AddComponent<ParticleSystem>();
        p.Seed(2);
        p.Bursts.Add(new ParticleBurst(0, 24));
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(1.5f, 3.5f);
        p.StartSize = new FloatRange(0.08f, 0.18f);
        p.StartColor = new Color(0.75f, 0.05f, 0.05f);
        p.StartColorAlt = new Color(0.45f, 0.02f, 0.02f);
        p.Gravity = new Vector3(0, -9, 0);
        p.SimulationSpace = SimulationSpace.World;
        p.ColorOverLife = ColorGradient.Fade(Color.White, new Color(1, 1, 1, 0));
        return p;
    }
}
