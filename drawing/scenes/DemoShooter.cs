using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>The demo's shooter: fires at a steady beat with a muzzle flash.</summary>
public sealed class DemoShooter : Behaviour
{
    public float Interval { get; set; } = 0.7f;

    private float _wait = 0.3f;
    private ParticleSystem _flash = null!;

    protected override void OnStart()
    {
        _flash = Effects.MuzzleFlash(Transform);
    }

    protected override void OnUpdate()
    {
        _wait -= World.Clock.DeltaTime;
        if (_wait > 0) return;
        _wait = Interval;
        GetComponent<Animator>()?.SetTrigger(StockAnimators.ShootTrigger);
        _flash.Play();
    }
}
