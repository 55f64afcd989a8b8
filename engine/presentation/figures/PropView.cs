using System.Numerics;

namespace Engine;

/// <summary>Scene content the desktop renderer reads. Asks the renderer to draw a piece of scenery of the prop library ("ground", "tree", ...) with this object's transform.</summary>
public sealed class PropView : Behaviour
{
    public string Kind { get; set; } = "rock";

    /// <summary>Multiplies the prop's own colours.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// Scenery that stays as it is: the renderer may merge it with the other fixed props into a few
    /// draws. Moving, re-tinting or hiding it still shows in the next frame, only at the cost of
    /// remaking the merge, so props that move now and then are better left unfixed.
    /// </summary>
    public bool Fixed { get; set; }

    /// <summary>A fixed piece of scenery of <paramref name="kind"/> set down at a place, turned by <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Place(World world, Transform? parent, string kind, Vector3 position, float yaw = 0, float scale = 1)
    {
        var o = new SceneObject(world, kind, parent);
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.Transform.LocalScale = new Vector3(scale);
        // Scenery stays where it is put: the renderer merges it into a few draws.
        var view = o.AddComponent<PropView>();
        view.Kind = kind;
        view.Fixed = true;
        return o;
    }
}
