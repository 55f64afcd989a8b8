/*
 * Assembles the demo in one pass: a main canvas with backdrop, title, key bar and button grid, a
 * second canvas for the pop-up windows and a third for the coin counter. The screens are built
 * first, then the buttons, and at the end the scene logic receives them all through one Setup
 * call. No tap handler is attached here; only places, captions and sprites are decided.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The features demo: the economy's screens on a plain backdrop, a grid of buttons that change keys and
/// coins and open the windows, and two buttons into the game's real scenes.
/// </summary>
public static class FeaturesDemoScene
{
    public static BasicFeaturesDemoSceneLogic Build(World world)
    {
        var canvas = Ui.Canvas(world, "DemoCanvas", 10);
        var root = canvas.Transform;
        var backdrop = Ui.Fill(root, "Backdrop");
        Ui.Image(backdrop, BuiltInSprites.PanelDark, sliced: true);
        Ui.Label(root, "Title", "FEATURES", 130, Ui.Gold, new Vector2(0.5f, 1), new Vector2(1000, 180), new Vector2(0, -390),
            outline: new Color(0.25f, 0.08f, 0.05f), outlineWidth: 11);

        var windows = Ui.Canvas(world, "DemoWindowsCanvas", MenuMetaScreens.WindowsCanvasOrder).Transform;
        var gift = GiftScreens.Build(root, windows, new Vector2(0.5f, 1), new Vector2(0, -640));
        var settings = SettingsScreens.Build(windows).Screen;
        var reward = RewardScreens.Build(windows);
        var shop = ShopScreens.Build(windows);
        var chests = ChestScreens.BuildWindow(windows);
        var coins = Screens.BuildCoins(Ui.Canvas(world, "DemoCoinsCanvas", 20));
        // The counter starts hidden; the logic gets a reference to it below.
        coins.Owner.SetActive(false);
        var keys = ChestScreens.BuildKeyBar(root);
        // The bar opens nothing here: the CHESTS button does.
        if (keys.GetComponent<Button>() is { } barButton) barButton.Tappable = false;

        var grid = Ui.Node(root, "Buttons", new Vector2(0.5f, 0), new Vector2(980, 1000), new Vector2(0, 560));
        // Row and column fix a button's place, whatever the order of the arguments below. Columns
        // are 490 apart and rows 190, so buttons of 460 by 160 keep a gap of 30 both ways; row 4,
        // column 1 lands at (245, -850). The caption doubles as the object's name.
        Button Cell(int row, int column, string caption, string sprite) =>
            Ui.Button(grid.Transform, caption, sprite, caption, new Vector2(0.5f, 1), new Vector2(460, 160), new Vector2(column == 0 ? -245 : 245, -90 - row * 190), 58);
        var buttons = new BasicFeaturesDemoSceneLogic.Buttons(
            Replay: Cell(4, 0, "PLAY LEVEL", BuiltInSprites.ButtonGreen),
            Back: Cell(4, 1, "LOBBY", BuiltInSprites.ButtonGrey),
            AddKey: Cell(0, 0, "+1 KEY", BuiltInSprites.ButtonOrange),
            RemoveKey: Cell(0, 1, "-1 KEY", BuiltInSprites.ButtonOrange),
            OpenChestsUI: Cell(2, 0, "CHESTS", BuiltInSprites.ButtonPurple),
            SettingsUI: Cell(3, 0, "SETTINGS", BuiltInSprites.ButtonBlue),
            SkinsShopUI: Cell(2, 1, "SKINS SHOP", BuiltInSprites.ButtonPurple),
            AddCoin: Cell(1, 0, "+1 COIN", BuiltInSprites.ButtonOrange),
            RemoveCoin: Cell(1, 1, "-1 COIN", BuiltInSprites.ButtonOrange),
            ShowRewardMultiplyer: Cell(3, 1, "BONUS", BuiltInSprites.ButtonBlue));

        var logic = new SceneObject(world, "SceneLogic").AddComponent<BasicFeaturesDemoSceneLogic>();
        logic.Setup(buttons, new BasicFeaturesDemoSceneLogic.Screens(keys, chests, coins, settings, shop, gift.Widget, reward));
        return logic;
    }
}
