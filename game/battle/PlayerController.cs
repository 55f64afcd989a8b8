using System.Numerics;
using Engine;

/// <summary>The shooter: turns towards its target and plays its shoot, dance and death animations.</summary>
public sealed class PlayerController : Behaviour
{
    private Animator _animator = null!;
    private float _shootAngle;
    private ParticleSystem? _shootFx;

    public Animator Animator => _animator;

    public void Setup(Animator animator, float shootAngle, ParticleSystem? shootFx)
    {
        _animator = animator;
        _shootAngle = shootAngle;
        _shootFx = shootFx;
        // Ready for its first shot, which then makes nothing.
        shootFx?.Prepare();
    }

    public void Shoot(Vector3 position)
    {
        TurnTowards(position);
        _animator.SetTrigger(StockAnimators.ShootTrigger);
        _shootFx?.Play();
        World.Audio.PlayEffect(GameSounds.Shot);
    }

    public void Dance(Vector3 lookAt)
    {
        TurnTowards(lookAt);
        _animator.SetTrigger(StockAnimators.DanceTrigger);
    }

    public void Die() => _animator.SetTrigger(StockAnimators.DieTrigger);

    /// <summary>
    /// Yaw from +Z towards the point: the angle's size from the forward component, its side from
    /// the sideways one, so targets on the left turn the figure left.
    /// </summary>
    internal void TurnTowards(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-10f) return;
        d = Vector3.Normalize(d);
        var a = MathF.Acos(Math.Clamp(d.Z, -1f, 1f)) * 57.29578f;
        var yaw = d.X >= 0 ? _shootAngle + a : _shootAngle - a;
        Transform.EulerAngles = new Vector3(0, yaw, 0);
    }
}
