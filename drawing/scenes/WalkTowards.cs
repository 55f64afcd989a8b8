using System.Numerics;
using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>Walks its object along its forward at a steady speed and starts it over from far away once it is near.</summary>
public sealed class WalkTowards : Behaviour
{
    public float Speed { get; set; } = 1f;

    /// <summary>Distance along the walk after which the object goes back to its start.</summary>
    public float Length { get; set; } = 14f;

    private Vector3 _start;
    private float _walked;

    protected override void OnStart() => _start = Transform.Position;

    protected override void OnUpdate()
    {
        _walked += Speed * World.Clock.DeltaTime;
        if (_walked > Length) _walked = 0;
        Transform.Position = _start + Transform.Forward * _walked;
    }
}
