/*
 * Finds a component in a behaviour's world, inactive objects included, and throws when there is
 * none.
 */
using Engine;

namespace Game.Tests.Battle;

internal static class SceneLookup
{
    public static T GetComponentInScene<T>(this Behaviour b) where T : class =>
        b.World.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");
}
