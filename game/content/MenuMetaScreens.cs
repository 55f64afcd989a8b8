using System.Numerics;
using Engine;

/// <summary>
/// The economy's screens of the play loop: the gift widget, the settings and skins shop buttons and
/// the key bar on the menu, and the windows (gift, settings, win bonus, shop, chests) on a canvas above the screens and below the coin counter,
/// so the counter is seen counting up while a window pays.
/// </summary>
public static class MenuMetaScreens
{
    public const int MenuCanvasOrder = 11;
    public const int WindowsCanvasOrder = 15;

    /// <param name="tellReady">Told a window's name ("settings", "shop", "chests"...) each time it has opened and takes keys.</param>
    public static void Build(World world, Transform holder, PlayFlowLogic logic, Action<string>? tellReady = null)
    {
        var menu = Ui.Canvas(world, "MenuMetaCanvas", MenuCanvasOrder, holder).Transform;
        var windows = Ui.Canvas(world, "WindowsCanvas", WindowsCanvasOrder, holder).Transform;
        var gift = GiftScreens.Build(menu, windows, new Vector2(0, 0.5f), new Vector2(150, 60));
        // The menu's keys, each shown on its button: O settings, K your keys, P progress, L levels, S skins, C chests, G gift.
        Shortcuts.Give(gift.Widget.OpenGiftButton, 'G');
        var keyBar = ChestScreens.BuildKeyBar(menu);
        Shortcuts.Give(keyBar.Owner.RequireComponent<Button>(), 'C');
        var settingsButton = Shortcuts.Give(SettingsScreens.OpenButton(menu, new Vector2(0, 1), new Vector2(100, -100)), 'O');
        settingsButton.Owner.SetActive(false);
        var (settings, extra) = SettingsScreens.Build(windows, "PRACTICE", "KEYBOARD");
        settings.AddSwitch(extra[0], p => p.GameSettingsModel.PracticeMode, (p, on) => p.GameSettingsModel.ChangePractice(on));
        settings.AddSwitch(extra[1], p => p.GameSettingsModel.OnScreenKeyboard, (p, on) => p.GameSettingsModel.ChangeOnScreenKeyboard(on));
        SettingsScreens.AddComfortRows(settings);
        WordSettingsRows.Add(settings);
        var bonus = RewardScreens.Build(windows);
        var keyMap = KeyMapScreens.Build(windows);
        logic.SetKeyMapScreen(keyMap, Shortcuts.Give(KeyMapScreens.OpenButton(menu, new Vector2(0, 1), new Vector2(350, -100)), 'K'));
        var progress = ProgressScreens.Build(windows);
        logic.SetProgressScreen(progress, Shortcuts.Give(ProgressScreens.OpenButton(menu, new Vector2(0, 1), new Vector2(350, -235)), 'P', below: true));
        var levels = LevelsScreens.Build(windows);
        logic.SetLevelsScreen(levels, Shortcuts.Give(LevelsScreens.OpenButton(menu, new Vector2(0.5f, 0), new Vector2(0, 170)), 'L'));
        logic.SetMetaScreens(gift.Widget, gift.Window, settings, settingsButton, bonus);
        var shop = ShopScreens.Build(windows);
        var shopButton = Shortcuts.Give(ShopScreens.MenuButton(menu, new Vector2(1, 0.5f), new Vector2(-150, 60)), 'S');
        var chests = ChestScreens.BuildWindow(windows);
        logic.SetShopAndChestsScreens(shop, shopButton, chests, keyBar);
        if (tellReady == null) return;
        foreach (var (window, name) in new (BaseUI, string)[]
        {
            (gift.Window, "gift"), (settings, "settings"), (bonus, "bonus"), (keyMap, "keys"), (progress, "progress"), (levels, "levels"), (shop, "shop"), (chests, "chests"),
        })
        {
            window.Owner.RequireComponent<WindowLook>().Ready += () => tellReady(name);
        }
    }
}
