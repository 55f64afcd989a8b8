using System.Numerics;
using Engine;

/// <summary>Pulls the particles of the system beside it towards a target, harder as they age.</summary>
public sealed class ParticleAttraction : Behaviour
{
    private const int BufferSize = 1000;

    private readonly Particle[] _particles = new Particle[BufferSize];
    private ParticleSystem? _system;

    /// <summary>How hard the pull is over a particle's life (0..1 in, 0..1 out).</summary>
    public Func<float, float> Curve { get; set; } = t => t * t;

    public Transform? Target { get; set; }

    protected override void OnLateUpdate()
    {
        if (Target == null) return;
        _system ??= GetComponent<ParticleSystem>();
        if (_system == null) return;
        var count = _system.ReadParticles(_particles);
        var target = TargetInSystemSpace();
        var targetEuler = Target.EulerAngles;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _particles[i];
            var life = p.StartLifetime <= 0 ? 1f : 1f - p.RemainingLifetime / p.StartLifetime;
            var t = Math.Clamp(Curve(life), 0f, 1f);
            p.Position += (target - p.Position) * t;
            p.Rotation += (targetEuler - p.Rotation) * t;
        }
        _system.WriteParticles(_particles, count);
    }

    /// <summary>
    /// The target where the particles live: a system on a screen rectangle simulates in canvas units,
    /// so a screen target (the coin counter) is taken through the canvas, not the world.
    /// </summary>
    private Vector3 TargetInSystemSpace()
    {
        var system = _system!;
        var world = system.SimulationSpace == SimulationSpace.World;
        if (system.GetComponent<RectTransform>() is { } rect && Target!.Owner.GetComponent<RectTransform>() is { } targetRect)
        {
            var canvas = Vector2.Transform(Vector2.Zero, targetRect.LocalToCanvas);
            if (world) return new Vector3(canvas, 0);
            return Matrix3x2.Invert(rect.LocalToCanvas, out var toLocal) ? new Vector3(Vector2.Transform(canvas, toLocal), 0) : Vector3.Zero;
        }
        return world ? Target!.Position : system.Transform.InverseTransformPoint(Target!.Position);
    }
}
