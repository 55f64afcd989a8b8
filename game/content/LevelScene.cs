/*
 * Puts the battlefield together in code: Build makes each group of objects in the current world,
 * then hands the camera, player, zombie holder, zombie template, ways and HUD to a LevelController
 * in one Setup call. Depth runs along z, with the player at the origin, the camera behind at
 * negative z, and the ways running from high z down towards the player. The lane arrays and z
 * constants drive AddWays, which links far ways to near ones. No zombie is created during Build;
 * ZombieTemplate only returns the recipe for one. The HUD is built hidden.
 */
using System.Numerics;
using Engine;

/// <summary>
/// "Scene_1", the battlefield every level is played on: a road through a graveyard wood, far ways
/// where zombies enter, near ways leading to the player, the camera behind and above the player,
/// the player figure, the zombie template and the HUD.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// From here to the target the line of sight drops 3.4 units over a depth of 14.5, so the
    /// camera looks down at about 13 degrees.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0, 4.6f, -7.5f);
    public static readonly Vector3 CameraTarget = new(0, 1.2f, 7f);

    /// <summary>Near ways run from here towards the player.</summary>
    public const float NearStartZ = 9f;
    /// <summary>
    /// Stops short of the player at z 0. The middle waypoint of a near way is derived from both
    /// ends, (9 + 1.4) / 2 = 5.2, so moving either end moves it too.
    /// </summary>
    public const float NearEndZ = 1.4f;
    /// <summary>
    /// The closest entry line; AddWays sets some lanes back by up to 2.4, so entries lie between z
    /// 20 and 22.4.
    /// </summary>
    public const float FarStartZ = 20f;

    /// <summary>
    /// The x of each lane at its far end; AddWays narrows it on the way in. FarToNear holds indexes
    /// into this array, so dropping or reordering lanes means revising those too.
    /// </summary>
    public static readonly float[] NearLanes = { -2.2f, 0f, 2.2f };
    /// <summary>
    /// Each lane needs an entry at the same index in FarToNear; a lane added without one makes
    /// AddWays fail with an index out of range.
    /// </summary>
    public static readonly float[] FarLanes = { -6f, -3f, 0f, 3f, 6f };

    /// <summary>Which near way each far way leads onto.</summary>
    private static readonly int[] FarToNear = { 0, 0, 1, 2, 2 };

    private static readonly string[] ZombieSkins = { "Green", "Rotten", "Pale" };

    /// <summary>Name plates just above each kind's head.</summary>
    private static readonly Dictionary<EnemyType, float> PlateHeights = new()
    {
        [EnemyType.ZombieCrawler] = 1.3f,
        [EnemyType.ZombieWalker] = 2.15f,
        [EnemyType.ZombieRunner] = 2.05f,
    };

    /// <summary>
    /// Takes its world from World.Current, so the level's world must already be the current one
    /// when this is called.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = World.Current;
        var camera = AddCamera(world);
        AddScenery(world);
        var ways = AddWays(world);
        var player = AddPlayer(world);
        var holder = new SceneObject(world, "Zombies");
        var hud = BuildHud(world);

        // Comes last because Setup takes the finished camera, player, ways and HUD. The plate
        // layout sits on the same object and is given the controller after that controller has
        // been set up.
        var level = new SceneObject(world, "LevelController").AddComponent<LevelController>();
        level.Setup(camera, player, holder.Transform, ZombieTemplate(), ways, hud);
        level.Owner.AddComponent<NamePlateLayout>().Setup(level);
    }

    private static Camera AddCamera(World world)
    {
        var o = new SceneObject(world, "BattleCamera");
        o.Transform.Position = CameraPosition;
        // LookAt aims from where the object stands, so the position has to be set before it.
        o.Transform.LookAt(CameraTarget);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarPlane = 200;
        camera.Background = new Color(0.55f, 0.66f, 0.74f);
        o.AddComponent<BattleCameraFit>().Setup(camera);
        return camera;
    }

    /// <summary>Far ways first, then near ways; each far way ends where its near way starts.</summary>
    public static List<Way> AddWays(World world)
    {
        var root = new SceneObject(world, "Ways");
        // Near ways are made first because each far way is given its near way as the next one.
        var near = new List<Way>();
        for (var i = 0; i < NearLanes.Length; i++)
        {
            var x = NearLanes[i];
            var way = new SceneObject(world, $"NearWay_{i}", root.Transform).AddComponent<Way>();
            // Waypoints are listed from end to start, and the x closes in on the player: lane -2.2
            // starts at x -2.2, passes -1.76 at z 5.2 and ends at -0.77.
            way.Setup(WayType.Near, null, new[]
            {
                new WaypointInfo(new Vector3(x * 0.35f, 0, NearEndZ), WaypointType.End),
                new WaypointInfo(new Vector3(x * 0.8f, 0, (NearStartZ + NearEndZ) / 2), WaypointType.Transit),
                new WaypointInfo(new Vector3(x, 0, NearStartZ), WaypointType.Start),
            });
            near.Add(way);
        }
        var far = new List<Way>();
        for (var i = 0; i < FarLanes.Length; i++)
        {
            var x = FarLanes[i];
            var next = near[FarToNear[i]];
            // The last waypoint is the near way's start, because the list above runs end first;
            // reversing that order would join the far way to the wrong end.
            var entry = next.waypoints[^1].position;
            var way = new SceneObject(world, $"FarWay_{i}", root.Transform).AddComponent<Way>();
            // The far way ends 0.4 before the near start, its middle lies halfway in x, and the
            // index staggers the depths. Lane 1 (x -3) leads to near lane 0: it starts at z 21.2,
            // passes x -2.6 at z 16 and ends at x -2.2, z 9.4.
            way.Setup(WayType.Far, next, new[]
            {
                new WaypointInfo(entry + new Vector3(0, 0, 0.4f), WaypointType.End),
                new WaypointInfo(new Vector3((x + entry.X) / 2, 0, (FarStartZ + NearStartZ) / 2 + (i % 2) * 1.5f), WaypointType.Transit),
                new WaypointInfo(new Vector3(x, 0, FarStartZ + (i % 3) * 1.2f), WaypointType.Start),
            });
            far.Add(way);
        }
        // With the present lanes, indexes 0 to 4 are far ways and 5 to 7 near ways.
        return far.Concat(near).ToList();
    }

    private static PlayerController AddPlayer(World world)
    {
        var o = new SceneObject(world, "Player");
        o.Transform.Position = Vector3.Zero;
        var animator = o.AddComponent<Animator>();
        animator.Controller = StockAnimators.Shooter();
        var figure = o.AddComponent<FigureView>();
        figure.Design = FigureKeys.Shooter;
        // Read once while the scene is built; without a player model service or a skins model the
        // skin is null.
        figure.Skin = world.FindFirst<PlayerModelService>(includeInactive: true)?.SkinsModel?.ActiveSkinId;

        // A child of the player, so the flash moves and turns with the figure.
        var muzzle = new SceneObject(world, "ShootFx", o.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.25f, 1.35f, 0.9f);
        var fx = muzzle.AddComponent<ParticleSystem>();
        fx.Bursts.Add(new ParticleBurst(0, 8));
        fx.Duration = 0.1f;
        // Short-lived on purpose of scale: at most 5 units a second for 0.16 seconds carries a
        // spark 0.8 units.
        fx.StartLifetime = new FloatRange(0.08f, 0.16f);
        fx.StartSpeed = new FloatRange(2f, 5f);
        fx.StartSize = new FloatRange(0.12f, 0.22f);
        fx.StartColor = new Color(1f, 0.95f, 0.55f);
        fx.StartColorAlt = new Color(1f, 0.6f, 0.15f);
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 18;
        fx.Sprite = world.Resources.LoadSprite(BuiltInSprites.SoftCircle);

        var player = o.AddComponent<PlayerController>();
        player.Setup(animator, 0f, fx);
        return player;
    }

    /// <summary>A zombie: the zombie itself, its mover, its view and its name plate.</summary>
    public static Template ZombieTemplate() => new("Zombie", world =>
    {
        // Everything is created in the world handed to the factory and nothing is captured from
        // outside, so each run yields a zombie with objects of its own.
        var o = new SceneObject(world, "Zombie");
        var animator = o.AddComponent<Animator>();
        animator.Controller = StockAnimators.Zombie();
        // Its skin and gait phase are drawn as it spawns (EnemyView.Dress).
        var figure = o.AddComponent<FigureView>();

        var hitFx = Burst(world, o.Transform, "HitFx", 10, new Color(0.55f, 0.05f, 0.05f), new Color(0.3f, 0.02f, 0.02f), 3f);
        var bleedFx = Burst(world, o.Transform, "BleedFx", 6, new Color(0.42f, 0.5f, 0.15f), new Color(0.25f, 0.3f, 0.08f), 1.5f);

        var plateObject = new SceneObject(world, "Plate", o.Transform);
        plateObject.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        // At zero scale the plate has no visible size until something raises it; the view receives
        // this transform along with the plate heights.
        plateObject.Transform.LocalScale = Vector3.Zero;
        var background = new SceneObject(world, "Background", plateObject.Transform);
        background.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        var sprite = background.AddComponent<SpriteRenderer>();
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Billboard = true;
        // Starts switched off; the plate holds its renderer through Setup.
        background.SetActive(false);
        var prototype = new SceneObject(world, "LetterPrototype", plateObject.Transform);
        var letter = prototype.AddComponent<WorldText>();
        letter.CharacterSize = 0.42f;
        letter.Billboard = true;
        letter.Bold = true;
        letter.SortingOrder = 2;
        letter.OutlineWidth = 0.1f;
        letter.OutlineColor = new Color(0, 0, 0, 0.9f);
        // Inactive so the pattern letter itself does not show; the plate gets the object, not just
        // its text.
        prototype.SetActive(false);
        var plate = plateObject.AddComponent<EnemyTextPlate>();
        plate.Setup(sprite, world.Resources.LoadSprite(BuiltInSprites.Plate), world.Resources.LoadSprite(BuiltInSprites.PlateSelected), prototype,
            defaultColor: Color.White, correctColor: PlateColors.Typed, wrongColor: PlateColors.Wrong);

        var view = o.AddComponent<EnemyView>();
        view.Setup(animator, StockAnimators.Crawler(), StockAnimators.Walker(), StockAnimators.Runner(), hitFx, bleedFx, figure,
            plateObject.Transform, PlateHeights, ZombieSkins);
        var mover = o.AddComponent<EnemyMover>();
        var enemy = o.AddComponent<Enemy>();
        // View, plate and mover must exist by now, since this call ties them to the zombie.
        enemy.Wire(view, plate, mover);
        return o;
    });

    /// <summary>
    /// A one-off spray at chest height: count particles at time 0, each with a speed between half
    /// and all of the given one, so 3 gives 1.5 to 3.
    /// </summary>
    private static ParticleSystem Burst(World world, Transform parent, string name, int count, Color a, Color b, float speed)
    {
        var o = new SceneObject(world, name, parent);
        o.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        var fx = o.AddComponent<ParticleSystem>();
        fx.Bursts.Add(new ParticleBurst(0, count));
        fx.Duration = 0.3f;
        fx.StartLifetime = new FloatRange(0.35f, 0.7f);
        fx.StartSpeed = new FloatRange(speed * 0.5f, speed);
        fx.StartSize = new FloatRange(0.08f, 0.16f);
        fx.StartColor = a;
        fx.StartColorAlt = b;
        fx.Gravity = new Vector3(0, -9f, 0);
        // In world space, drops already in the air stay on their own path while the zombie walks
        // on.
        fx.SimulationSpace = SimulationSpace.World;
        fx.Sprite = world.Resources.LoadSprite(BuiltInSprites.SoftCircle);
        return fx;
    }

    private static GameUI BuildHud(World world)
    {
        var canvas = Ui.Canvas(world, "HudCanvas", 5);
        // The labels below are children of this node, so switching it on or off shows or hides the
        // whole HUD.
        var o = Ui.Node(canvas.Transform, "Hud", new Vector2(0, 1), new Vector2(380, 120), new Vector2(30, -40), new Vector2(0, 1));
        Ui.Image(o, BuiltInSprites.PanelDark);
        Ui.Label(o.Transform, "Caption", "ZOMBIES", 44, Ui.Cream, new Vector2(0, 0.5f), new Vector2(220, 80), new Vector2(130, 4));
        var count = Ui.Label(o.Transform, "Count", "0", 76, new Color(0.6f, 1f, 0.4f), new Vector2(1, 0.5f), new Vector2(130, 110), new Vector2(-75, 4),
            outline: new Color(0, 0, 0, 0.6f), outlineWidth: 5);
        // Under the counter, left-aligned: the round and the practised letters, each shown only when it applies.
        var round = Ui.Label(o.Transform, "Round", "", 50, Ui.Gold, new Vector2(0, 0), new Vector2(600, 70), new Vector2(300, -40), TextAlignment.Left,
            outline: new Color(0, 0, 0, 0.7f), outlineWidth: 5);
        // The x offset is half the label's width, which brings a centred box's left edge in line
        // with the panel's.
        var practice = Ui.Label(o.Transform, "Practice", "", 44, Ui.Cream, new Vector2(0, 0), new Vector2(600, 64), new Vector2(300, -105), TextAlignment.Left,
            outline: new Color(0, 0, 0, 0.7f), outlineWidth: 4);
        // A development build's note on a level that holds fewer zombies than configured: across the screen's middle.
        var warning = Ui.Label(o.Transform, "Warning", "", 40, new Color(1f, 0.55f, 0.45f), new Vector2(0, 0), new Vector2(1000, 160), new Vector2(510, -250),
            outline: new Color(0, 0, 0, 0.8f), outlineWidth: 4);
        warning.WordWrap = true;
        var hud = o.AddComponent<GameUI>();
        hud.Setup(count, round, practice, warning);
        // Switched off only after GameUI has been given its labels.
        o.SetActive(false);
        return hud;
    }

    /// <summary>Ground, woods on both sides, a wrecked car, barrels, lamps, a fence and graves.</summary>
    private static void AddScenery(World world)
    {
        var root = new SceneObject(world, "Scenery").Transform;
        PropView.Place(world, root, "ground", Vector3.Zero);
        // The fixed seed gives the same wood on each build. The draws are shared in sequence, so
        // adding, removing or reordering one shifts all the scenery drawn after it.
        var rng = new Random(3);
        for (var i = 0; i < 12; i++)
        {
            var z = -2 + i * 3.5f + (float)rng.NextDouble() * 2;
            foreach (var side in new[] { -1, 1 })
            {
                // Trees stand 8.5 to 14.5 units out on either side, clear of the outermost far
                // lanes at 6.
                var x = side * (8.5f + (float)rng.NextDouble() * 6);
                PropView.Place(world, root, rng.NextDouble() < 0.75 ? "pine" : "deadtree", new Vector3(x, 0, z), (float)rng.NextDouble() * 360, 0.9f + (float)rng.NextDouble() * 0.7f);
            }
        }
        PropView.Place(world, root, "car", new Vector3(-8.2f, 0, 16f), 20);
        PropView.Place(world, root, "barrel", new Vector3(4.9f, 0, 4.5f));
        PropView.Place(world, root, "barrel", new Vector3(5.5f, 0, 5.1f), 30);
        PropView.Place(world, root, "lamp", new Vector3(4.6f, 0, 1.5f), 180);
        PropView.Place(world, root, "lamp", new Vector3(-7.2f, 0, 22f));
        for (var i = 0; i < 4; i++)
        {
            PropView.Place(world, root, "fence", new Vector3(-4.9f, 0, 0.5f + i * 2.8f), 90 + (float)rng.NextDouble() * 6);
            // Graves alternate between x 7.8 and 9.2, each turned up to 10 degrees either way from
            // 180.
            PropView.Place(world, root, "grave", new Vector3(7.8f + (i % 2) * 1.4f, 0, 9 + i * 2.2f), 180 + (float)(rng.NextDouble() - 0.5) * 20);
        }
        PropView.Place(world, root, "rock", new Vector3(4.2f, 0, 14f), 40);
        PropView.Place(world, root, "rock", new Vector3(-4.1f, 0, 7f), 120, 0.7f);
    }
}
