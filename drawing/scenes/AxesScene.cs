using System.Numerics;
using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>
/// A check of the renderer's handedness: from a camera at the origin looking along +Z, a red block
/// lies at +X, a blue one at -X and a green one at +Y. The window test reads where they land.
/// </summary>
public static class AxesScene
{
    public const string Name = "axes";

    public static void Build(Scene scene)
    {
        var world = World.Current;
        var cam = new SceneObject(world, "Camera").AddComponent<Camera>();
        cam.Background = new Color(0.05f, 0.05f, 0.05f);
        Block(world, new Vector3(2.5f, 0, 8), new Color(1, 0, 0));
        Block(world, new Vector3(-2.5f, 0, 8), new Color(0, 0, 1));
        Block(world, new Vector3(0, 3, 8), new Color(0, 1, 0));
    }

    private static void Block(World world, Vector3 at, Color color)
    {
        var o = PropView.Place(world, null, "plate", at);
        o.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        o.RequireComponent<PropView>().Tint = color;
    }
}
