/*
 * Registers the app's scene builders with a world and lists their names; a new scene goes into
 * both RegisterAll and Own, since Names offers only what is in both.
 */
using Engine;

namespace Morlisk.Desktop.Scenes;

/// <summary>The scenes the app itself brings.</summary>
public static class SceneCatalog
{
    public const string Default = DemoScene.Name;

    private static readonly string[] Own = { DemoScene.Name, GalleryScene.Name, DemoScene.CrowdName, AxesScene.Name };

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(DemoScene.Name, s => DemoScene.Build(s));
        world.Scenes.Register(DemoScene.CrowdName, s => DemoScene.Build(s, zombies: 39));
        world.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        world.Scenes.Register(AxesScene.Name, AxesScene.Build);
    }

    /// <summary>
    /// Evaluated lazily: registration is checked while enumerating, in Own's order.
    /// </summary>
    public static IEnumerable<string> Names(World world) => Own.Where(world.Scenes.IsRegistered);
}
