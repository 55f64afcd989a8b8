/*
 * Fills World.Current with a fixed show: a grid of nine animated figures, and a screen canvas of
 * widgets over it. Build places the camera and props, AddFigures creates each figure and hands its
 * animator to PlayMove, and AddUi lays out a top bar and a bottom sheet. Hits, shots, deaths and
 * particle bursts are replayed by Repeat components sitting on the objects they act on, while
 * looping tweens carry the steady motion. Typed characters reach the on-screen keys through a
 * handler on the world's keyboard.
 */
using System.Numerics;
using Engine;
using Morlisk.Drawing.Figures;

namespace Morlisk.Drawing.Scenes;

/// <summary>
/// Everything the renderer can draw in one place: each figure in each of its moves, world letters,
/// sprites and particles above; below, the screen widgets, tweens and effects.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    public static void Build(Scene scene)
    {
        var world = World.Current;
        // The aim point lies below the ground, so the camera looks down at about 45 degrees and
        // the rows at z 4.4, 6.9 and 9.4 stack up the screen instead of hiding one another.
        var camera = DemoScene.AddCamera(world, new Vector3(0, 10.5f, -4.8f), new Vector3(0, -1.8f, 7.4f));
        camera.FieldOfView = 42;
        PropView.Place(world, null, "ground", new Vector3(0, 0, -4));
        PropView.Place(world, null, "pine", new Vector3(-5.5f, 0, 9), 20, 1.2f);
        PropView.Place(world, null, "pine", new Vector3(5.8f, 0, 10), 80, 1.3f);
        PropView.Place(world, null, "grave", new Vector3(3.8f, 0, 8.5f), 170);
        PropView.Place(world, null, "deadtree", new Vector3(-3.6f, 0, 10.5f), 40);
        AddFigures(world);
        AddUi(world);
    }

    private static void AddFigures(World world)
    {
        (FigureKey Design, string Variant, string Move, Vector3 At)[] figures =
        {
            (FigureKeys.ZombieWalker, "walker", "walk", new(-1.75f, 0, 9.4f)),
            (FigureKeys.ZombieRunner, "runner", "walk", new(0, 0, 9.4f)),
            (FigureKeys.ZombieCrawler, "crawler", "walk", new(1.75f, 0, 9.4f)),
            (FigureKeys.ZombieWalker, "walker", "attack", new(-1.75f, 0, 6.9f)),
            (FigureKeys.ZombieRunner, "runner", "hit", new(0, 0, 6.9f)),
            (FigureKeys.ZombieCrawler, "crawler", "die", new(1.75f, 0, 6.9f)),
            (FigureKeys.Shooter, "", "shoot", new(-1.75f, 0, 4.4f)),
            (FigureKeys.Shooter, "", "dance", new(0, 0, 4.4f)),
            (FigureKeys.Shooter, "", "die", new(1.75f, 0, 4.4f)),
        };
        for (var i = 0; i < figures.Length; i++)
        {
            var (design, variant, move, at) = figures[i];
            // Skins go round by three, the width of a row, so each column shares one skin index;
            // the catalog must hold at least three. The shooter stands 20 degrees off the zombies'
            // direction.
            var o = DemoScene.Figure(world, design, FigureCatalog.ZombieSkins[i % 3], at, design == FigureKeys.Shooter ? 200 : 180);
            var animator = o.AddComponent<Animator>();
            animator.Controller = design == FigureKeys.Shooter ? StockAnimators.Shooter() : StockAnimators.Zombie();
            // The shooter's variant is empty, so it gets no overrides, and the caption below puts
            // "shooter" in its place.
            animator.Overrides = variant switch
            {
                "walker" => StockAnimators.Walker(),
                "runner" => StockAnimators.Runner(),
                "crawler" => StockAnimators.Crawler(),
                _ => null,
            };
            // Made once for each figure and then replayed by PlayMove beside the trigger; moves
            // other than hit and shoot pass null.
            var effect = move == "hit" ? Effects.Blood(o.Transform) : move == "shoot" ? Effects.MuzzleFlash(o.Transform) : null;
            PlayMove(animator, move, effect, i);
            var caption = new SceneObject(world, "Caption", o.Transform);
            caption.Transform.LocalPosition = new Vector3(0, design == FigureKeys.ZombieCrawler ? 1.1f : 2.25f, 0);
            var text = caption.AddComponent<WorldText>();
            text.Text = (variant == "" ? "shooter" : variant) + " " + move;
            text.CharacterSize = 0.24f;
            text.Billboard = true;
            text.Color = design == FigureKeys.Shooter ? new Color(0.6f, 0.85f, 1f) : new Color(0.8f, 1f, 0.55f);
            text.OutlineColor = new Color(0.05f, 0.05f, 0.08f);
            text.OutlineWidth = 0.09f;
        }
        // Shows a half-typed word: t, y and p come out yellow, e and d stay white.
        DemoScene.NamePlate(world, PropView.Place(world, null, "rock", new Vector3(2.4f, 0, 12.4f)).Transform, "typed", 1.1f, typed: 3);
    }

    /// <summary>Loops stay on; moves that end are played again now and then, so any frame shows each.</summary>
    private static void PlayMove(Animator animator, string move, ParticleSystem? effect, int index)
    {
        switch (move)
        {
            case "walk": animator.SetBool(StockAnimators.MovingParameter, true); break;
            case "attack": animator.SetTrigger(StockAnimators.AttackTrigger); break;
            case "dance": animator.SetTrigger(StockAnimators.DanceTrigger); break;
            case "hit":
                animator.SetBool(StockAnimators.MovingParameter, true);
                // The first hit comes 0.3 seconds after the first update and the next ones 1.1
                // seconds apart. Trigger and spray share one callback so that they start together.
                Repeat.On(animator.Owner, 1.1f, 0.3f, () =>
                {
                    animator.SetTrigger(StockAnimators.HitTrigger);
                    effect?.Play();
                });
                break;
            case "shoot":
                Repeat.On(animator.Owner, 0.8f, 0.1f, () =>
                {
                    animator.SetTrigger(StockAnimators.ShootTrigger);
                    effect?.Play();
                });
                break;
            case "die":
                // With a zero offset the first fall starts on the first update. The current
                // controller's name decides which kind is made again, so this depends on the
                // shooter's controller being named "shooter".
                Repeat.On(animator.Owner, 3.4f, 0, () =>
                {
                    // A new controller stands the figure up again before it falls once more.
                    animator.Controller = animator.Controller?.Name == "shooter" ? StockAnimators.Shooter() : StockAnimators.Zombie();
                    animator.SetTrigger(StockAnimators.DieTrigger);
                });
                break;
        }
    }

    private static void AddUi(World world)
    {
        var canvas = Ui.Canvas(world, "Gallery UI");
        var root = canvas.Transform;
        var panel = Ui.Sprite(world, BuiltInSprites.PanelDark);
        var key = Ui.Sprite(world, BuiltInSprites.KeyCap);
        var coin = Ui.Sprite(world, BuiltInSprites.Coin);

        // Top bar: title and a coin counter that counts up.
        var top = Ui.Panel(root, "Top bar", new Vector2(0.5f, 1), new Vector2(1040, 170), new Vector2(0, -105), panel, Color.White);
        Ui.Label(top.Transform, "GALLERY", 84, new Color(1f, 0.86f, 0.3f), new Vector2(0, 0.5f), new Vector2(560, 120), new Vector2(320, 0), TextAlignment.Left);
        var coinIcon = Ui.Panel(top.Transform, "Coin", new Vector2(1, 0.5f), new Vector2(96, 96), new Vector2(-330, 0), coin, Color.White);
        coinIcon.Transform.TweenScale(new Vector3(1.18f, 1.18f, 1), 0.45f).WithLoops(-1, LoopMode.Yoyo).WithEase(Ease.InOutSine);
        var coins = Ui.Label(top.Transform, "0", 70, Color.White, new Vector2(1, 0.5f), new Vector2(260, 100), new Vector2(-150, 0), TextAlignment.Left);
        // The invariant culture keeps the comma as the digit separator on every machine, so the
        // count ends at 12,500 before it starts over.
        world.Tweens.Int(0, 12500, 2.5f, v => coins.Text = v.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)).WithLoops(-1, LoopMode.Restart);
        var confetti = ConfettiOn(coinIcon.Transform);
        // A confetti particle lives at most 1.1 seconds, so one burst is gone before the next, 1.6
        // seconds later.
        Repeat.On(coinIcon.Owner, 1.6f, 0.2f, () => confetti.Play());

        // Bottom sheet.
        var sheet = Ui.Panel(root, "Sheet", new Vector2(0.5f, 0), new Vector2(1040, 720), new Vector2(0, 380), panel, Color.White);
        var st = sheet.Transform;
        var play = Ui.Button(st, "PLAY", new Vector2(0.5f, 1), new Vector2(300, 130), new Vector2(-330, -100), Ui.Sprite(world, BuiltInSprites.ButtonGreen), Color.White);
        Ui.Button(st, "SHOP", new Vector2(0.5f, 1), new Vector2(300, 130), new Vector2(0, -100), Ui.Sprite(world, BuiltInSprites.ButtonBlue), Color.White);
        var locked = Ui.Button(st, "LOCKED", new Vector2(0.5f, 1), new Vector2(300, 130), new Vector2(330, -100), Ui.Sprite(world, BuiltInSprites.ButtonRed), Color.White, 48);
        locked.Tappable = false;
        // PressLoop works out where to press from the RectTransform on its own object, so it has
        // to sit on the button itself.
        play.Owner.AddComponent<PressLoop>();

        string[] names = { "punch", "spin", "colour", "shake", "fade" };
        for (var i = 0; i < names.Length; i++)
        {
            // Centres run from -400 to 400 in steps of 200; tiles 150 wide leave gaps of 50, and
            // the 200-wide caption boxes just meet.
            var x = -400 + i * 200;
            // The colour tile is a white shape so its tint shows true.
            var tile = names[i] == "colour"
                ? Ui.Panel(st, names[i], new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(x, -290), Ui.Sprite(world, BuiltInSprites.RoundedRect), new Color(1f, 0.6f, 0.12f))
                : Ui.Panel(st, names[i], new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(x, -290), Ui.Sprite(world, BuiltInSprites.ButtonOrange), Color.White);
            // The caption hangs on the sheet and not on the tile, so it stays still and opaque
            // while the tile turns, shakes or fades.
            Ui.Label(st, names[i], 38, Color.White, new Vector2(0.5f, 1), new Vector2(200, 60), new Vector2(x, -395));
            // Declared inside the loop so that each repeating callback below captures its own
            // tile.
            var t = tile.Transform;
            switch (names[i])
            {
                // The punch takes 0.5 of each 1.0 second period, so the tile has settled before
                // the next one starts. The shake below leaves the same kind of pause, 0.6 out of
                // 1.4.
                case "punch": Repeat.On(tile.Owner, 1.0f, 0.1f, () => t.TweenPunchScale(new Vector3(0.35f, 0.35f, 0), 0.5f)); break;
                case "spin": t.TweenRotation(new Vector3(0, 0, -90), 0.6f).WithLoops(-1, LoopMode.Incremental).WithEase(Ease.InOutBack); break;
                case "colour": tile.TweenColor(new Color(0.95f, 0.3f, 0.7f), 0.9f).WithLoops(-1, LoopMode.Yoyo).WithEase(Ease.InOutSine); break;
                case "shake": Repeat.On(tile.Owner, 1.4f, 0.2f, () => t.TweenShakePosition(0.6f, new Vector3(22, 22, 0), 14)); break;
                case "fade":
                    var group = tile.Owner.AddComponent<CanvasGroup>();
                    // A child of the tile, so the group's alpha fades the question mark along with
                    // it.
                    Ui.Label(t, "?", 80, Color.White);
                    group.TweenAlpha(0.15f, 0.8f).WithLoops(-1, LoopMode.Yoyo).WithEase(Ease.InOutSine);
                    break;
            }
        }

        // A row of keys: the physical keyboard presses them through the same path as a click.
        var row = "QWERTYUIOP";
        var keys = new Dictionary<char, Button>();
        for (var i = 0; i < row.Length; i++)
        {
            // Ten keys at a pitch of 96 run from -432 to 432; each is 88 wide, which leaves 8
            // between neighbours and fits the 1040-wide sheet.
            var k = Ui.Button(st, row[i].ToString(), new Vector2(0.5f, 0), new Vector2(88, 120), new Vector2(-432 + i * 96, 110), key, Color.White, 60);
            // Relies on Ui.Button having put a caption label under the button; without one this
            // lookup would give null.
            k.Owner.GetComponentInChildren<Label>()!.Color = new Color(0.2f, 0.2f, 0.25f);
            k.Owner.GetComponentInChildren<Label>()!.OutlineWidth = 0;
            keys[row[i]] = k;
        }
        // The dictionary holds capitals, so both q and Q tap the Q key, and characters outside the
        // row are ignored. The IsDestroying check keeps a late keystroke from tapping a button
        // that is being torn down.
        world.Keys.CharTyped += c =>
        {
            if (keys.TryGetValue(char.ToUpperInvariant(c), out var b) && !b.IsDestroying) b.Tap();
        };
        Ui.Label(st, "type on your keyboard", 40, new Color(0.85f, 0.85f, 0.9f), new Vector2(0.5f, 0), new Vector2(900, 60), new Vector2(0, 215));
    }

    private static ParticleSystem ConfettiOn(Transform on)
    {
        var p = new SceneObject(on.Owner.World, "Confetti", on).AddComponent<ParticleSystem>();
        // UiRenderer reads this rectangle's LocalToCanvas to place locally simulated particles;
        // without it they would be laid out from the canvas origin instead of the coin.
        p.Owner.AddComponent<RectTransform>();
        p.Seed(4);
        p.Bursts.Add(new ParticleBurst(0, 30));
        p.StartLifetime = new FloatRange(0.6f, 1.1f);
        // Speeds, sizes and gravity are in canvas units, hence far larger than in the world
        // effects. A particle sent straight up at 600 against a gravity of 1200 peaks after 0.5
        // seconds, 150 units up.
        p.StartSpeed = new FloatRange(250, 600);
        p.StartSize = new FloatRange(12, 24);
        p.Gravity = new Vector3(0, -1200, 0);
        p.StartColor = new Color(1, 0.85f, 0.2f);
        p.StartColorAlt = new Color(1, 0.5f, 0.3f);
        p.ColorOverLife = ColorGradient.Fade(Color.White, new Color(1, 1, 1, 0));
        return p;
    }
}
