/*
 * Builds three pieces of chest interface entirely in code: the window where chests are opened, the
 * tile for one chest and the bar of three keys. The two public builders create the scene objects,
 * hand the parts to a component (OpenChestsUI or ThreeKeysTopUI), call its Setup and return it
 * with its object inactive, so the caller has to activate it. Tiles and key sparkles are not built
 * along with them; their factory methods are passed on as templates. Both factories get their
 * particles from one shared helper.
 */
using System.Numerics;
using Engine;

/// <summary>The chests window with its chest tile, and the key bar shown on the menu and result screens.</summary>
public static class ChestScreens
{
    /// <summary>
    /// Layout depends on this being three: a fourth window slot would be centred at x = 280 and run
    /// into the key count at 330.
    /// </summary>
    public const int WindowKeySlots = 3;
    /// <summary>
    /// Three slots fill the bar's width of 360; a fourth would be placed at x = 404, outside it.
    /// </summary>
    public const int BarKeySlots = 3;

    /// <summary>
    /// Creates the widgets first, then fills the window component's fields, and calls Setup only
    /// when they are complete. The chest area stays empty here, since tiles come from the template.
    /// </summary>
    public static OpenChestsUI BuildWindow(Transform canvasRoot)
    {
        var world = canvasRoot.Owner.World;
        var root = Ui.Fill(canvasRoot, "ChestsWindow");
        var frame = WindowFrame.Build(root, "CHESTS", new Vector2(980, 1640), new Vector2(0, -30));
        // The next button leaves; a close button beside it would let the player skip the keys' rule.
        frame.Close.Owner.SetActive(false);
        var window = root.AddComponent<OpenChestsUI>();
        var panel = frame.Panel;

        var keys = new Image[WindowKeySlots];
        for (var i = 0; i < keys.Length; i++)
        {
            // Subtracting 1 centres the row on the panel: the slots stand at x = -140, 0 and 140.
            var slot = Ui.Node(panel.Transform, $"Key{i}", new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2((i - 1) * 140, -250));
            keys[i] = Ui.Image(slot, BuiltInSprites.KeyEmpty, sliced: false);
            keys[i].PreserveAspect = true;
        }
        var keysCount = Ui.Label(panel.Transform, "KeysCount", "", 64, Ui.Ink, new Vector2(0.5f, 1), new Vector2(200, 100), new Vector2(330, -250));

        var chests = Ui.Node(panel.Transform, "Chests", new Vector2(0.5f, 1), new Vector2(900, 840), new Vector2(0, -745));
        var grid = chests.AddComponent<TileGrid>();
        // Three cells of 260 with two gaps of 30 take 840 of the area's 900 width. Three rows with
        // gaps of 16 take 812 of its 840 height, so nine chests fit and a fourth row would not.
        grid.Columns = 3;
        grid.Cell = new Vector2(260, 260);
        grid.Spacing = new Vector2(30, 16);

        var more = Ui.Button(panel.Transform, "GetMoreKeys", BuiltInSprites.ButtonPurple, "BONUS KEYS", new Vector2(0.5f, 0), new Vector2(560, 140),
            new Vector2(0, 420), 60);
        var reason = Ui.Label(panel.Transform, "ExtraKeysReason", "", 42, Ui.Ink, new Vector2(0.5f, 0), new Vector2(900, 70), new Vector2(0, 315));
        // The maximum equals the label's starting size, so a long reason can shrink to fit but a
        // short one does not grow.
        reason.AutoSize = true;
        reason.MaxFontSize = 42;
        var next = Ui.Button(panel.Transform, "Next", BuiltInSprites.ButtonGreen, "NEXT", new Vector2(0.5f, 0), new Vector2(480, 170), new Vector2(0, 140), 80);

        window.keysImages = keys;
        window.keySprite = world.Resources.LoadSprite(BuiltInSprites.Key);
        window.emptyKeySprite = world.Resources.LoadSprite(BuiltInSprites.KeyEmpty);
        window.keysCountText = keysCount;
        window.extraKeysReason = reason;
        window.chestsParent = chests.Transform;
        window.chestTemplate = new Template("Chest", ChestTile);
        window.getMoreKeysButton = more;
        window.nextButton = next;
        window.Setup(frame.Look);
        root.SetActive(false);
        return window;
    }

    /// <summary>The key bar under the coin counter at the top right, its slots filled from the left.</summary>
    public static ThreeKeysTopUI BuildKeyBar(Transform canvasRoot)
    {
        var world = canvasRoot.Owner.World;
        var o = Ui.Node(canvasRoot, "KeysBar", new Vector2(1, 1), new Vector2(360, 120), new Vector2(-30, -175), new Vector2(1, 1));
        Ui.Image(o, BuiltInSprites.PanelDark).RaycastTarget = true;
        // With enough keys the bar opens the chests; the play loop decides when it may be tapped.
        var open = o.AddComponent<Button>();
        // White leaves the colours unchanged, so the bar does not look dimmed while its button is
        // disabled.
        open.DisabledTint = Color.White;
        var bar = o.AddComponent<ThreeKeysTopUI>();
        var slots = new ThreeKeysTopUI.KeyUI[BarKeySlots];
        var sparkle = new Template("KeySparkle", Sparkle);
        for (var i = 0; i < slots.Length; i++)
        {
            // Centres fall at x = 68, 180 and 292, which leaves 18 units free at either end of the
            // bar.
            var slot = Ui.Node(o.Transform, $"Slot{i}", new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(68 + i * 112, 0));
            // A soft light disc behind the slot: the empty key is drawn for light panels and would vanish on the dark bar.
            var backdrop = Ui.Node(slot.Transform, "Backdrop", new Vector2(0.5f), new Vector2(110, 110));
            Ui.Image(backdrop, BuiltInSprites.SoftCircle, new Color(1, 1, 1, 0.35f), sliced: false);
            // The empty key stays in place and the full key lies over it as a separate object, so
            // showing or hiding that object is enough to switch a slot.
            var empty = Ui.Node(slot.Transform, "Empty", new Vector2(0.5f), new Vector2(100, 100));
            Ui.Image(empty, BuiltInSprites.KeyEmpty, sliced: false).PreserveAspect = true;
            var keyObject = Ui.Node(slot.Transform, "Key", new Vector2(0.5f), new Vector2(100, 100));
            var key = Ui.Image(keyObject, BuiltInSprites.Key, sliced: false);
            key.PreserveAspect = true;
            // Gained keys fly in from the middle of the screen.
            var start = Ui.Node(slot.Transform, "GiveKeyStart", new Vector2(0.5f), new Vector2(10, 10), new Vector2(-210 - i * 112, -720));
            // The start point is a child of the slot, not of the key object, so it is unaffected
            // when the key is deactivated. Its offset cancels the slot's own: 68 - 210 and 180 -
            // 322 both give -142, one common origin for all three keys.
            slots[i] = new ThreeKeysTopUI.KeyUI
            {
                _enebledKey = key,
                _giveKeyStartPoint = start.RequireComponent<RectTransform>(),
                _enablingParticlesPosition = slot.Transform,
                _enablingParticlesTemplate = sparkle,
            };
            keyObject.SetActive(false);
        }
        bar.Setup(slots);
        o.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Template factory for one chest. It is given only the world, so the root is made without a
    /// parent, and its size must match the grid's cell of 260 by 260.
    /// </summary>
    private static SceneObject ChestTile(World world)
    {
        var o = new SceneObject(world, "Chest");
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(260, 260));
        var background = o.AddComponent<Image>();
        background.Sprite = world.Resources.LoadSprite(BuiltInSprites.Tile);
        background.Type = ImageType.Sliced;
        background.RaycastTarget = true;
        var button = o.AddComponent<Button>();
        var iconObject = Ui.Node(o.Transform, "Icon", new Vector2(0.5f), new Vector2(210, 210), new Vector2(0, 12));
        var icon = Ui.Image(iconObject, BuiltInSprites.ChestClosed, sliced: false);
        icon.PreserveAspect = true;
        var text = Ui.Label(o.Transform, "Text", "", 62, Ui.Gold, new Vector2(0.5f, 0), new Vector2(240, 80), new Vector2(0, 40),
            outline: new Color(0.2f, 0.1f, 0.02f), outlineWidth: 6);
        text.AutoSize = true;
        text.MaxFontSize = 62;

        var chest = o.AddComponent<ChestInChestsUI>();
        chest.button = button;
        chest.icon = icon;
        chest.text = text;
        chest.closedSprite = world.Resources.LoadSprite(BuiltInSprites.ChestClosed);
        chest.coinsSprite = world.Resources.LoadSprite(BuiltInSprites.ChestCoins);
        chest.skinSprite = world.Resources.LoadSprite(BuiltInSprites.ChestSkin);
        // Coins get 14 particles and a skin 26, making the skin the bigger burst. Neither sets
        // PlayOnStart, unlike the key sparkle.
        chest.coinsParticles = Burst(o.Transform, "CoinsParticles", world.Resources.LoadSprite(BuiltInSprites.Coin), Color.White, 14);
        chest.toolParticles = Burst(o.Transform, "SkinParticles", world.Resources.LoadSprite(BuiltInSprites.Star), Ui.Gold, 26);
        return o;
    }

    private static SceneObject Sparkle(World world)
    {
        var o = new SceneObject(world, "KeySparkle");
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(10, 10));
        var fx = Burst(o.Transform, "Sparks", world.Resources.LoadSprite(BuiltInSprites.Star), Ui.Gold, 12);
        // Replaces the helper's speed and size with smaller ranges to suit a key slot; lifetime,
        // fade and clock stay as the helper set them.
        fx.StartSpeed = new FloatRange(120f, 260f);
        fx.StartSize = new FloatRange(22f, 40f);
        fx.PlayOnStart = true;
        return o;
    }

    private static ParticleSystem Burst(Transform parent, string name, Sprite? sprite, Color color, int count)
    {
        var fxObject = Ui.Node(parent, name, new Vector2(0.5f), new Vector2(10, 10));
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Sprite = sprite;
        // All particles are emitted at time 0 and live at most 0.8 seconds, which bounds the
        // length of the effect.
        fx.Bursts.Add(new ParticleBurst(0, count));
        fx.Duration = 0.2f;
        fx.StartLifetime = new FloatRange(0.5f, 0.8f);
        fx.StartSpeed = new FloatRange(220f, 520f);
        fx.StartSize = new FloatRange(36f, 60f);
        fx.StartColor = color;
        fx.StartColorAlt = Color.White;
        // Particles shrink to 40 percent while fading out, so one of size 60 ends at 24.
        fx.EndSizeFactor = 0.4f;
        fx.ColorOverLife = ColorGradient.Fade(Color.White, new Color(1, 1, 1, 0));
        // Runs on unscaled time, so the effect still plays when the game's time scale is lowered
        // or zero.
        fx.UsesUnscaledTime = true;
        return fx;
    }
}
