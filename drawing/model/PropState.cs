using Engine;
using System.Numerics;

namespace Morlisk.Drawing;

/// <summary>What a prop's merged copy depends on: its kind, its tint and where it stands in the world.</summary>
internal readonly record struct PropState(string Kind, Color Tint, Matrix4x4 ToWorld)
{
    public static PropState Of(PropView p) => new(p.Kind, p.Tint, p.Transform.LocalToWorld);
}
