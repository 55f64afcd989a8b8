/*
 * Builds the gift's two pieces of interface from code: a small menu widget with an icon, a ready
 * marker and a countdown, and a window with waiting, ready and reward blocks. Each builder lays
 * out its nodes, adds the component that drives them, hands it the parts through Setup and returns
 * it with its object switched off. Whoever calls Build therefore gets both pieces wired to each
 * other but hidden.
 */
using System.Numerics;
using Engine;

/// <summary>The periodic gift's menu widget and its window.</summary>
public static class GiftScreens
{
    public sealed record Set(PeriodicGiftUI Widget, OpenPeriodicGiftUI Window);

    /// <summary>The widget goes under <paramref name="widgetParent"/>, the window under <paramref name="windowParent"/> (a canvas above it).</summary>
    public static Set Build(Transform widgetParent, Transform windowParent, Vector2 widgetAnchor, Vector2 widgetPosition)
    {
        // The window has to exist first, because the widget's Setup takes it as the thing to open.
        var window = BuildWindow(windowParent);
        var widget = BuildWidget(widgetParent, window, widgetAnchor, widgetPosition);
        return new Set(widget, window);
    }

    private static PeriodicGiftUI BuildWidget(Transform parent, OpenPeriodicGiftUI window, Vector2 anchor, Vector2 position)
    {
        var o = Ui.Node(parent, "GiftWidget", anchor, new Vector2(240, 290), position);
        var button = Ui.Button(o.Transform, "OpenGift", BuiltInSprites.PanelDark, "", new Vector2(0.5f, 1), new Vector2(220, 220), new Vector2(0, -110));
        var icon = Ui.Node(button.Transform, "Icon", new Vector2(0.5f), new Vector2(170, 170), new Vector2(0, 4));
        Ui.Image(icon, BuiltInSprites.Gift, sliced: false);
        // The icon swings to 6 degrees and back without end. Unscaled time keeps it moving while
        // the game's time scale is zero; the other looping tweens here follow the same rule.
        icon.Transform.TweenRotation(new Vector3(0, 0, 6), 0.9f).WithEase(Ease.InOutSine).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime();

        var marker = Ui.Node(button.Transform, "Ready", new Vector2(1, 1), new Vector2(110, 110), new Vector2(-14, -14));
        Ui.Image(marker, BuiltInSprites.Star, sliced: false);
        Ui.Label(marker.Transform, "Mark", "!", 70, Ui.Ink, new Vector2(0.5f), new Vector2(100, 100), new Vector2(0, -2));
        marker.Transform.TweenScale(1.18f, 0.45f).WithEase(Ease.InOutSine).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime();
        // The marker begins hidden so that the widget doesn't announce a gift before its component
        // has decided whether one is ready.
        marker.SetActive(false);

        var timer = Ui.Label(o.Transform, "Countdown", "0:00", 58, Color.White, new Vector2(0.5f, 0), new Vector2(240, 70), new Vector2(0, 35),
            outline: new Color(0, 0, 0, 0.75f), outlineWidth: 6);
        // 58 is the ceiling as well as the starting size: a longer countdown shrinks to stay
        // within the 240 units of width.
        timer.AutoSize = true;
        timer.MaxFontSize = 58;

        var widget = o.AddComponent<PeriodicGiftUI>();
        widget.Setup(button, timer, marker, window);
        o.SetActive(false);
        return widget;
    }

    private static OpenPeriodicGiftUI BuildWindow(Transform parent)
    {
        var screen = Ui.Fill(parent, "GiftWindow");
        var frame = WindowFrame.Build(screen, "GIFT", new Vector2(860, 1000));
        var p = frame.Panel.Transform;
        var icon = Ui.Node(p, "Gift", new Vector2(0.5f, 1), new Vector2(300, 300), new Vector2(0, -360));
        Ui.Image(icon, BuiltInSprites.Gift, sliced: false);

        // The NotReady, Ready and Reward blocks share one anchor and offset at the panel's bottom,
        // so two shown together would overlap. Only Reward is switched off here; the window
        // component receives all three and has to keep them apart.
        var notReady = Ui.Node(p, "NotReady", new Vector2(0.5f, 0), new Vector2(800, 420), new Vector2(0, 250));
        Ui.Label(notReady.Transform, "Caption", "next gift in", 58, Ui.Ink, new Vector2(0.5f, 1), new Vector2(760, 90), new Vector2(0, -60));
        var timer = Ui.Label(notReady.Transform, "Timer", "0:00", 130, Ui.Ink, new Vector2(0.5f), new Vector2(760, 170), new Vector2(0, 20));
        timer.AutoSize = true;
        timer.MaxFontSize = 130;

        var ready = Ui.Node(p, "Ready", new Vector2(0.5f, 0), new Vector2(800, 420), new Vector2(0, 250));
        Ui.Label(ready.Transform, "Caption", "your gift is ready!", 62, Ui.Ink, new Vector2(0.5f, 1), new Vector2(760, 90), new Vector2(0, -60));
        var open = Ui.Button(ready.Transform, "Open", BuiltInSprites.ButtonGreen, "OPEN", new Vector2(0.5f, 0), new Vector2(520, 180), new Vector2(0, 110), 90);
        open.Transform.TweenScale(1.05f, 0.6f).WithEase(Ease.InOutSine).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime();

        var reward = Ui.Node(p, "Reward", new Vector2(0.5f, 0), new Vector2(800, 460), new Vector2(0, 250));
        // The window reaches the reward block through this canvas group, which covers the coins,
        // the skin and the COLLECT button together.
        var group = reward.AddComponent<CanvasGroup>();
        var coinsRow = Ui.Node(reward.Transform, "Coins", new Vector2(0.5f, 1), new Vector2(420, 140), new Vector2(-150, -120));
        var coinIcon = Ui.Node(coinsRow.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(55, 0));
        Ui.Image(coinIcon, BuiltInSprites.Coin, sliced: false);
        var coins = WindowFrame.Amount(coinsRow.Transform, "Amount", 100, Ui.Gold, new Vector2(0, 0.5f), new Vector2(300, 130), new Vector2(270, 0));
        // Left alignment keeps the number starting beside the coin icon, however many digits it
        // has.
        coins.Alignment = TextAlignment.Left;
        var skinIcon = Ui.Node(reward.Transform, "Skin", new Vector2(0.5f, 1), new Vector2(200, 200), new Vector2(240, -120));
        // The question mark is a placeholder until the window sets a picture; keeping the aspect
        // lets a sprite of other proportions fit the 200 by 200 square undistorted.
        var skin = Ui.Image(skinIcon, BuiltInSprites.Question, sliced: false);
        skin.PreserveAspect = true;
        var collect = Ui.Button(reward.Transform, "Collect", BuiltInSprites.ButtonGreen, "COLLECT", new Vector2(0.5f, 0), new Vector2(560, 170), new Vector2(0, 95), 86);
        reward.SetActive(false);

        var window = screen.AddComponent<OpenPeriodicGiftUI>();
        window.Setup(notReady, ready, timer, frame.Close, open, collect, group, coins, skin, frame.Look);
        screen.SetActive(false);
        return window;
    }
}
