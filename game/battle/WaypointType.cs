/// <summary>
/// Tells a path's waypoints apart; one with no type set is Transit.
/// </summary>
public enum WaypointType
{
    Transit = 0,
    Start = 1,
    End = 2,
}
