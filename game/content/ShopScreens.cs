/*
 * Builds the skin shop window, the tile it repeats for each skin, and the menu button that leads
 * to it. Build fills a shared window frame with an empty tile grid and a buy button, gives their
 * references to SkinsShopUI, calls its Setup and hides the window. The tiles are not laid out
 * here: SkinTile is passed on as a template's factory, and its products are meant for the grid.
 * Each tile carries its own highlight clips and star burst, which its SkinsShopElementUI plays.
 */
using System.Numerics;
using Engine;

/// <summary>The skins shop window and its tile, and the menu's way in.</summary>
public static class ShopScreens
{
    /// <summary>
    /// Length of one tile's highlight clip. Public so that code stepping from tile to tile can keep
    /// time with it.
    /// </summary>
    public const float HighlightSeconds = 0.3f;
    private const string IdleClip = "SkinsUI_Idle";

    public static SkinsShopUI Build(Transform canvasRoot)
    {
        var root = Ui.Fill(canvasRoot, "SkinsShop");
        var frame = WindowFrame.Build(root, "SKINS", new Vector2(980, 1560), new Vector2(0, -40));
        var shop = root.AddComponent<SkinsShopUI>();
        var panel = frame.Panel;
        var close = frame.Close;

        // Tapping beside the panel closes the shop too; the dim still keeps every press from what lies below.
        var dim = root.Transform.Children.First(c => c.Owner.Name == "Dim").Owner;
        // The lookup above needs the window frame to have a direct child of the root named "Dim"
        // and throws if there is none. The blocker has to give way for the button added below to
        // get the press, and the image must be a raycast target to be hit at all.
        dim.RequireComponent<InputBlocker>().Enabled = false;
        dim.RequireComponent<Image>().RaycastTarget = true;
        var back = dim.AddComponent<Button>();
        // A full-screen button should not tint or move when pressed.
        back.Look = ButtonLook.None;

        var items = Ui.Node(panel.Transform, "Items", new Vector2(0.5f, 1), new Vector2(900, 1100), new Vector2(0, -740));
        // Three columns take 3 x 250 + 2 x 36 = 822 of the 900 width. Four rows take 4 x 250 + 3 x
        // 26 = 1078 of the 1100 height, so twelve tiles fit; a fifth row would run out of the box
        // towards the buy button.
        var grid = items.AddComponent<TileGrid>();
        grid.Columns = 3;
        grid.Cell = new Vector2(250, 250);
        grid.Spacing = new Vector2(36, 26);

        // The empty caption keeps Ui.Button from adding its centred label, which leaves room for
        // two lines: the words above, the coin and price below.
        var buy = Ui.Button(panel.Transform, "BuyRandom", BuiltInSprites.ButtonGreen, "", new Vector2(0.5f, 0), new Vector2(640, 210), new Vector2(0, 150));
        Ui.Label(buy.Transform, "Caption", "RANDOM SKIN", 62, Color.White, new Vector2(0.5f), new Vector2(600, 80), new Vector2(0, 42),
            outline: new Color(0, 0, 0, 0.45f));
        var coin = Ui.Node(buy.Transform, "Coin", new Vector2(0.5f), new Vector2(70, 70), new Vector2(-90, -36));
        Ui.Image(coin, BuiltInSprites.Coin, sliced: false);
        var price = Ui.Label(buy.Transform, "Price", "", 66, Ui.Gold, new Vector2(0.5f), new Vector2(280, 80), new Vector2(60, -36),
            outline: new Color(0.2f, 0.1f, 0.02f), outlineWidth: 6);
        price.AutoSize = true;
        price.MaxFontSize = 66;

        // Added after the panel and kept off; it covers the whole window, close button included,
        // whenever the shop switches it on.
        var blocker = Ui.Fill(root.Transform, "UiBlocker");
        blocker.AddComponent<InputBlocker>();
        blocker.SetActive(false);

        shop.buyRandomSkinButton = buy;
        shop.closeButton = close;
        shop.closeBackButton = back;
        shop.itemsParent = items.Transform;
        shop.price = price;
        // Passes the method itself, not a finished tile, so each tile made from it gets its own
        // objects, clips and particles.
        shop.skinElementTemplate = new Template("SkinTile", SkinTile);
        shop.Setup(blocker, frame.Look);
        root.SetActive(false);
        return shop;
    }

    /// <summary>The menu's button that opens the shop: the skin worn, over its caption.</summary>
    public static Button MenuButton(Transform parent, Vector2 anchor, Vector2 position)
    {
        var button = Ui.Button(parent, "SkinsShopButton", BuiltInSprites.ButtonPurple, "", anchor, new Vector2(240, 290), position);
        var icon = Ui.Node(button.Transform, "Icon", new Vector2(0.5f), new Vector2(170, 170), new Vector2(0, 34));
        var image = Ui.Image(icon, BuiltInSprites.SkinIconName(SkinsModel.DefaultSkinId), sliced: false);
        image.PreserveAspect = true;
        Ui.Label(button.Transform, "Caption", "SKINS", 58, Color.White, new Vector2(0.5f, 0), new Vector2(220, 80), new Vector2(0, 52),
            outline: new Color(0, 0, 0, 0.45f));
        return button;
    }

    /// <summary>
    /// Makes one tile without a parent; whoever uses the template puts it under the grid. Its 250 x
    /// 250 size matches the grid's cell, so change the two together.
    /// </summary>
    private static SceneObject SkinTile(World world)
    {
        var o = new SceneObject(world, "SkinTile");
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(250, 250));
        var background = o.AddComponent<Image>();
        background.Sprite = world.Resources.LoadSprite(BuiltInSprites.Tile);
        background.Type = ImageType.Sliced;
        background.RaycastTarget = true;
        var button = o.AddComponent<Button>();

        // Larger than the tile by 40 on each side, so it shows as a halo around it, and fully
        // transparent until the highlight clip raises its alpha.
        var glow = Ui.Node(o.Transform, "Glow", new Vector2(0.5f), new Vector2(330, 330));
        var glowImage = Ui.Image(glow, BuiltInSprites.SoftCircle, Ui.Gold.WithAlpha(0), sliced: false);
        var iconObject = Ui.Node(o.Transform, "Icon", new Vector2(0.5f), new Vector2(196, 196));
        var icon = Ui.Image(iconObject, BuiltInSprites.Question, sliced: false);
        icon.PreserveAspect = true;
        // Negative margins push the frame 6 beyond each edge of the tile.
        var outlineObject = Ui.Fill(o.Transform, "Outline", -6, -6, -6, -6);
        var outline = Ui.Image(outlineObject, BuiltInSprites.RoundedFrame);

        var clips = o.AddComponent<ClipPlayer>();
        // Puts back both things the highlight changes, scale and glow, so a highlight cut short
        // leaves no tile enlarged or lit. A new property animated there needs its reset here.
        clips.AddClip(new AnimationClip(IdleClip, 0.05f, (tile, _) =>
        {
            tile.Transform.LocalScale = Vector3.One;
            glowImage.Color = glowImage.Color.WithAlpha(0);
        }));
        clips.AddClip(new AnimationClip(SkinsShopElementUI.HighlightClip, HighlightSeconds, (tile, t) =>
        {
            // A half sine that starts and ends at rest: for t of 0, 0.5 and 1, k is 0, 1 and 0. At
            // the middle the tile is 1.14 times its size and the glow's alpha is 0.9.
            var k = MathF.Sin(MathF.PI * t);
            // With calm motion the glow alone marks the tile the roulette is on.
            var grow = tile.World.ReduceMotion ? 0 : 0.14f * k;
            tile.Transform.LocalScale = new Vector3(1 + grow, 1 + grow, 1);
            glowImage.Color = glowImage.Color.WithAlpha(0.9f * k);
        }));
        clips.DefaultClip = IdleClip;

        // A single burst of 24 stars, coloured from gold to white, that shrink to 30% of their
        // size and fade out as they age.
        var fxObject = Ui.Node(o.Transform, "Particles", new Vector2(0.5f), new Vector2(10, 10));
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Sprite = world.Resources.LoadSprite(BuiltInSprites.Star);
        fx.Bursts.Add(new ParticleBurst(0, 24));
        fx.Duration = 0.2f;
        fx.StartLifetime = new FloatRange(0.5f, 0.9f);
        fx.StartSpeed = new FloatRange(250f, 600f);
        fx.StartSize = new FloatRange(40f, 70f);
        fx.StartColor = Ui.Gold;
        fx.StartColorAlt = Color.White;
        fx.EndSizeFactor = 0.3f;
        fx.ColorOverLife = ColorGradient.Fade(Color.White, new Color(1, 1, 1, 0));
        fx.UsesUnscaledTime = true;

        // Added last, when every part it refers to exists. The tile looks unknown at first, with
        // the question mark as its icon; the component holds the lock, question and default skin
        // sprites to swap in.
        var tile = o.AddComponent<SkinsShopElementUI>();
        tile.button = button;
        tile.icon = icon;
        tile.outlineImage = outline;
        tile.lockedIcon = world.Resources.LoadSprite(BuiltInSprites.Lock);
        tile.closedIcon = world.Resources.LoadSprite(BuiltInSprites.Question);
        tile.defaultIcon = world.Resources.LoadSprite(BuiltInSprites.SkinIconName(SkinsModel.DefaultSkinId));
        tile.SelectionColor = Ui.Gold;
        tile.highlightAnim = clips;
        tile.particles = fx;
        return o;
    }
}
