/*
 * Counts frame time down and, each time it runs out, sets the shoot trigger on the object's
 * Animator and plays a particle burst. OnStart builds that particle system on a child object, so
 * it has to run before the first shot in OnUpdate.
 */
using System.Numerics;
using Engine;

namespace Morlisk.Desktop.Scenes;

/// <summary>The demo's shooter: fires at a steady beat with a muzzle flash.</summary>
public sealed class DemoShooter : Behaviour
{
    public float Interval { get; set; } = 0.7f;

    /// <summary>
    /// Delay before the first shot only; later ones wait Interval.
    /// </summary>
    private float _wait = 0.3f;
    private ParticleSystem _flash = null!;

    protected override void OnStart()
    {
        var o = new SceneObject(World, "Muzzle", Transform);
        o.Transform.LocalPosition = new Vector3(0.28f, 1.45f, 0.95f);
        // The cone fires along the object's +Y; turn it to the gun's forward.
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        _flash = o.AddComponent<ParticleSystem>();
        _flash.Seed(1);
        _flash.Bursts.Add(new ParticleBurst(0, 14));
        _flash.StartLifetime = new FloatRange(0.08f, 0.2f);
        _flash.StartSpeed = new FloatRange(1.5f, 4f);
        _flash.StartSize = new FloatRange(0.08f, 0.2f);
        _flash.StartColor = new Color(1f, 0.95f, 0.5f);
        _flash.StartColorAlt = new Color(1f, 0.55f, 0.1f);
        _flash.ColorOverLife = ColorGradient.Fade(Color.White, new Color(1, 0.3f, 0, 0));
        _flash.Shape = ParticleShape.Cone;
        _flash.ConeAngle = 18;
        _flash.EndSizeFactor = 0.3f;
    }

    protected override void OnUpdate()
    {
        _wait -= World.Clock.DeltaTime;
        if (_wait > 0) return;
        // Overshoot is dropped, so shots land on whole frames: at 0.2 s a frame, 0.7 fires every
        // 0.8 s.
        _wait = Interval;
        // Without an Animator the flash still plays.
        GetComponent<Animator>()?.SetTrigger(StockAnimators.ShootTrigger);
        _flash.Play();
    }
}
