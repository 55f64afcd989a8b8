/*
 * Populates World.Current with a road, a shooter and a set of zombies, and holds the camera,
 * figure and name plate builders that GalleryScene shares. Build adds the camera and scenery
 * first, then the shooter near the camera, then the zombies farther up the road, each with an
 * animator, a word plate and a walk. Nothing is remembered here between calls; later motion comes
 * from the components attached, such as DemoShooter, WalkTowards and FaceCamera. The random
 * generators have fixed seeds, so the same zombie count gives the same layout.
 */
using System.Numerics;
using Engine;
using Morlisk.Drawing.Figures;

namespace Morlisk.Drawing.Scenes;

/// <summary>The scene the app opens until the game brings its own: a road, a shooter, and zombies coming up it.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>The demo with forty figures, for measuring frame times.</summary>
    public const string CrowdName = "crowd";

    public static readonly Vector3 CameraPosition = new(0, 4.6f, -7.5f);

    public static void Build(Scene scene, int zombies = 6)
    {
        var world = World.Current;
        AddCamera(world, CameraPosition, new Vector3(0, 1.2f, 7f));
        AddScenery(world);

        var player = Figure(world, FigureKeys.Shooter, null, new Vector3(0, 0, -3.2f), 0);
        player.AddComponent<Animator>().Controller = StockAnimators.Shooter();
        player.AddComponent<DemoShooter>();

        EnemyType[] kinds = { EnemyType.ZombieWalker, EnemyType.ZombieRunner, EnemyType.ZombieCrawler };
        // Each zombie takes two draws, lane first and then z, so an added or reordered draw shifts
        // every placement after it.
        var rng = new Random(7);
        for (var i = 0; i < zombies; i++)
        {
            var kind = kinds[i % kinds.Length];
            // Five lanes 1.3 apart, each jittered by up to half a unit: i = 0 lies around -2.6, i
            // = 4 around 2.6, and i = 5 starts again at -2.6.
            var lane = (i % 5 - 2) * 1.3f + (float)(rng.NextDouble() - 0.5);
            // The start points spread over 13 units whatever the count: six zombies begin at about
            // 9, 11.2, 13.3 and so on, each pushed back by up to one unit more.
            var z = 9f + i * 13f / Math.Max(zombies, 1) + (float)rng.NextDouble();
            var skin = FigureCatalog.ZombieSkins[i % FigureCatalog.ZombieSkins.Count];
            var zombie = Figure(world, FigureKeys.Of(kind), skin, new Vector3(lane, 0, z), 180);
            var animator = zombie.AddComponent<Animator>();
            animator.Controller = StockAnimators.Zombie();
            animator.Overrides = kind switch
            {
                EnemyType.ZombieRunner => StockAnimators.Runner(),
                EnemyType.ZombieCrawler => StockAnimators.Crawler(),
                _ => StockAnimators.Walker(),
            };
            animator.SetBool(StockAnimators.MovingParameter, true);
            NamePlate(world, zombie.Transform, Words[i % Words.Length], kind == EnemyType.ZombieCrawler ? 1.3f : 2.35f);
            var walk = zombie.AddComponent<WalkTowards>();
            walk.Speed = kind switch { EnemyType.ZombieRunner => 2.2f, EnemyType.ZombieCrawler => 0.6f, _ => 1f };
            walk.Length = z - 1f;
        }
    }

    private static readonly string[] Words = { "brain", "night", "grave", "rust", "howl", "moan", "bite", "fog", "bone", "ash" };

    /// <summary>A word on a plate above a figure: one letter object per character, the first at the plate's +X end.</summary>
    public static SceneObject NamePlate(World world, Transform over, string word, float height, int typed = 0)
    {
        const float letterWidth = 0.3f;
        var plate = new SceneObject(world, "Plate", over);
        plate.Transform.LocalPosition = new Vector3(0, height, 0);
        plate.AddComponent<FaceCamera>();
        var back = plate.AddComponent<SpriteRenderer>();
        back.Sprite = Ui.Sprite(world, BuiltInSprites.Plate);
        back.DrawMode = SpriteDrawMode.Sliced;
        back.BorderScale = 0.008f;
        // Five letters give 0.5 + 0.3 * 5 = 2 units, which leaves a quarter unit free at each end.
        back.Size = new Vector2(0.5f + letterWidth * word.Length, 0.5f);
        for (var i = 0; i < word.Length; i++)
        {
            var letter = new SceneObject(world, "Letter", plate.Transform);
            // Centres the word and runs it from +X to -X, because a plate turned towards the
            // camera has its X axis opposite to the camera's. Five letters land at 0.6, 0.3, 0,
            // -0.3 and -0.6.
            letter.Transform.LocalPosition = new Vector3(letterWidth * ((word.Length - 1) * 0.5f - i), 0, 0);
            var text = letter.AddComponent<WorldText>();
            text.Text = word[i].ToString();
            text.CharacterSize = 0.36f;
            // The letters lie in the plate's own plane, so draw order rather than depth has to
            // bring them to the front.
            text.SortingOrder = 1;
            text.Color = i < typed ? new Color(1f, 0.85f, 0.2f) : Color.White;
            text.OutlineColor = new Color(0, 0, 0, 0.9f);
            text.OutlineWidth = 0.06f;
        }
        return plate;
    }

    public static Camera AddCamera(World world, Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject(world, "Camera");
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.Background = new Color(0.62f, 0.72f, 0.78f);
        camera.FarPlane = 200;
        return camera;
    }

    /// <summary>
    /// Yaw is in degrees: 0 faces up the road, 180 faces back towards the camera. No Animator is
    /// added here; callers attach one with the controller and overrides that suit the design.
    /// </summary>
    public static SceneObject Figure(World world, FigureKey design, string? skin, Vector3 position, float yaw)
    {
        var o = new SceneObject(world, design.Name);
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var view = o.AddComponent<FigureView>();
        view.Design = design;
        view.Skin = skin;
        return o;
    }

    /// <summary>Ground, trees and wreckage along both sides of the road.</summary>
    public static void AddScenery(World world)
    {
        PropView.Place(world, null, "ground", Vector3.Zero);
        var rng = new Random(3);
        for (var i = 0; i < 14; i++)
        {
            // Both trees of a row share this z, while x, kind, turn and size are drawn for each
            // side separately.
            var z = -2 + i * 4.5f + (float)rng.NextDouble() * 2;
            foreach (var side in new[] { -1, 1 })
            {
                // Between 6.5 and 12.5 units out, which keeps the trees clear of the zombie lanes
                // that reach about 3.1.
                var x = side * (6.5f + (float)rng.NextDouble() * 6);
                PropView.Place(world, null, rng.NextDouble() < 0.8 ? "pine" : "deadtree", new Vector3(x, 0, z), (float)rng.NextDouble() * 360, 0.9f + (float)rng.NextDouble() * 0.7f);
            }
        }
        PropView.Place(world, null, "car", new Vector3(-5.2f, 0, 13f), 20);
        PropView.Place(world, null, "barrel", new Vector3(4.6f, 0, 6f));
        PropView.Place(world, null, "barrel", new Vector3(5.2f, 0, 6.6f), 30);
        PropView.Place(world, null, "lamp", new Vector3(4.8f, 0, 2f), 180);
        PropView.Place(world, null, "lamp", new Vector3(-4.8f, 0, 20f));
        for (var i = 0; i < 5; i++)
        {
            PropView.Place(world, null, "fence", new Vector3(-4.8f, 0, 2 + i * 2.8f), 90 + (float)rng.NextDouble() * 6);
            PropView.Place(world, null, "grave", new Vector3(6.2f + (i % 2) * 1.4f, 0, 9 + i * 1.8f), 180 + (float)(rng.NextDouble() - 0.5) * 20);
        }
        PropView.Place(world, null, "rock", new Vector3(3.9f, 0, 15f), 40);
        PropView.Place(world, null, "rock", new Vector3(-3.8f, 0, 8f), 120, 0.7f);
    }
}
