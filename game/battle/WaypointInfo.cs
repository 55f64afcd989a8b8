/*
 * Holds one point of a Way's path; the parameterless constructor leaves a Transit point at zero.
 */
using System.Numerics;

public sealed class WaypointInfo
{
    public WaypointInfo()
    {
    }

    public WaypointInfo(Vector3 position, WaypointType type)
    {
        this.position = position;
        this.type = type;
    }

    public Vector3 position;

    public WaypointType type;
}
