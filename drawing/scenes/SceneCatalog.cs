using Engine;

namespace Morlisk.Drawing.Scenes;

/// <summary>The scenes the app itself brings.</summary>
public static class SceneCatalog
{
    public const string Default = DemoScene.Name;

    private static readonly string[] Own = { DemoScene.Name, GalleryScene.Name, DemoScene.CrowdName, DemoScene.CrowdName + "80", DemoScene.CrowdName + "160", AxesScene.Name };

    public static void RegisterAll(World world)
    {
        world.Scenes.Register(DemoScene.Name, s => DemoScene.Build(s));
        world.Scenes.Register(DemoScene.CrowdName, s => DemoScene.Build(s, zombies: 39));
        // Twice and four times the crowd, to see how frame times grow with the figures.
        world.Scenes.Register(DemoScene.CrowdName + "80", s => DemoScene.Build(s, zombies: 79));
        world.Scenes.Register(DemoScene.CrowdName + "160", s => DemoScene.Build(s, zombies: 159));
        world.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        world.Scenes.Register(AxesScene.Name, AxesScene.Build);
    }

    public static IEnumerable<string> Names(World world) => Own.Where(world.Scenes.IsRegistered);
}
