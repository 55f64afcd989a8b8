/*
 * Walks a zombie in straight legs from waypoint to waypoint, one step per frame. SetWay places it
 * at the start and picks the first leg; Move and Stop only flip a flag, and OnUpdate does the
 * walking while the zombie is alive, the flag is on and a way is set. Reaching an End waypoint
 * raises OnLastWaypointReached, which Enemy passes on; the mover does not stop itself there.
 */
using System.Numerics;
using Engine;

/// <summary>Walks a zombie along its way, from the way's last waypoint towards waypoint 0.</summary>
public sealed class EnemyMover : Behaviour
{
    public const float DistanceCheckValue = 0.1f;

    private Enemy? _enemy;
    private float _moveSpeed;
    /// <summary>
    /// Index of the waypoint last reached; the target is one lower. With four waypoints it starts
    /// at 3 and the first target is 2.
    /// </summary>
    private int _waypointIndex;

    public event Action? OnStartMoving;

    public event Action? OnEndMoving;

    public event Action? OnLastWaypointReached;

    public bool IsMoving { get; private set; }

    public Way? Way { get; private set; }

    public float Speed => _moveSpeed;

    /// <summary>Template wiring: the zombie this mover walks.</summary>
    public void SetEnemy(Enemy enemy) => _enemy = enemy;

    /// <summary>
    /// Needs at least two waypoints, as the second to last gives the first heading. A way already
    /// held is not cleared here, so Enemy.ChangeWay calls ClearWay first.
    /// </summary>
    public void SetWay(Way way)
    {
        Way = way;
        var n = way.Count;
        Transform.Position = way[n - 1].position;
        _waypointIndex = n - 1;
        RotateTo(way[n - 2].position);
    }

    public void ClearWay()
    {
        if (Way == null) return;
        Way.Clear();
        Way = null;
    }

    public void SetSpeed(float speed) => _moveSpeed = speed;

    public void RotateTo(Vector3 point)
    {
        var dir = point - Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-10f) Transform.LookAt(Transform.Position + dir);
    }

    public void Move()
    {
        if (!IsMoving) OnStartMoving?.Invoke();
        IsMoving = true;
    }

    public void Stop()
    {
        if (IsMoving) OnEndMoving?.Invoke();
        IsMoving = false;
    }

    protected override void OnUpdate()
    {
        if (_enemy is not { IsAlive: true } || !IsMoving || Way == null) return;
        var dt = World.Clock.DeltaTime;
        if (dt <= 0) return;
        var target = Way[_waypointIndex - 1];
        var pos = Transform.Position;
        var delta = target.position - pos;
        var dir = delta.LengthSquared() > 1e-12f ? Vector3.Normalize(delta) : Vector3.Zero;
        // A step longer than what is left would jump over the arrival circle and swing round the waypoint for ever.
        pos += dir * MathF.Min(dt * _moveSpeed, delta.Length());
        Transform.Position = pos;
        var flat = new Vector3(dir.X, 0, dir.Z);
        if (flat.LengthSquared() > 1e-10f)
        {
            var look = EulerMath.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            // Closes a fraction dt of the remaining turn: about 2% in a 0.02 s frame, where
            // RotateTo turns at once.
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, Math.Clamp(dt, 0f, 1f));
        }
        if (Vector3.Distance(pos, target.position) < DistanceCheckValue)
        {
            // Lowered before the event, so a handler that calls SetWay keeps the index set there.
            _waypointIndex -= 1;
            if (target.type == WaypointType.End) OnLastWaypointReached?.Invoke();
        }
    }
}
