using Engine;

/// <summary>A fixed path of waypoints, held by at most one zombie at a time. Zombies walk it from the last waypoint to the first.</summary>
public sealed class Way : Behaviour
{
    private WayType _type;
    private Way? _nextWay;
    private Enemy? _nestedEnemy;

    public List<WaypointInfo> waypoints = new();

    public WayType Type => _type;

    public Way? NextWay => _nextWay;

    public Enemy? NestedEnemy => _nestedEnemy;

    public int Count => waypoints.Count;

    /// <summary>Clamps to 0..count: a negative index reads waypoint 0; count itself is out of range.</summary>
    public WaypointInfo this[int index]
    {
        get
        {
            var i = Math.Clamp(index, 0, waypoints.Count);
            if (i >= waypoints.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Way ({Owner.Name}) has {waypoints.Count} waypoints.");
            return waypoints[i];
        }
    }

    /// <summary>Scene content: the way's kind, where it leads and its waypoints.</summary>
    public void Setup(WayType type, Way? nextWay, IEnumerable<WaypointInfo> points)
    {
        _type = type;
        _nextWay = nextWay;
        waypoints = points.ToList();
    }

    public void SetNestedEnemy(Enemy enemy)
    {
        if (_nestedEnemy != null) throw new InvalidOperationException("Way (" + Owner.Name + ") is not empty!");
        _nestedEnemy = enemy;
    }

    public void Clear() => _nestedEnemy = null;
}
