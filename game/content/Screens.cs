/*
 * Builds the play loop's interface in one pass: keyboard, main menu, win and lose screens, coin
 * counter, pause screen and an input blocker with a spinner. Build makes a canvas per layer under
 * one holder, fills each screen through a private builder, and returns the pieces as a Set with
 * everything but the canvases switched off. The builders only lay out and connect; each ends by
 * passing the parts that change to the screen's own component through Setup. Win and lose share
 * one builder and differ by texts, colours, button sprite and delay.
 */
using System.Numerics;
using Engine;

/// <summary>The screens of the play loop, kept across level loads under one holder.</summary>
public static class Screens
{
    /// <summary>
    /// Holder is the parent of all the canvases, so it stands for the whole interface; Blocker and
    /// Strobber are the input blocker's root and its spinner image, for the caller to show and
    /// animate.
    /// </summary>
    public sealed record Set(SceneObject Holder, CoinsCounterUI Coins, MainUI Main, GameKeyboardUI Keyboard, WinUI Win, LoseUI Lose,
        PauseUI Pause, SceneObject Blocker, Image Strobber);

    /// <summary>
    /// Sorting orders rise with the layers: 10 for the screens, 20 for coins, 30 for pause, 40 for
    /// the blocker. Keep that order when adding a canvas, so that the counter stays above the
    /// result screens' dim and the blocker above the pause buttons.
    /// </summary>
    public static Set Build(World world)
    {
        var holder = new SceneObject(world, "Canvases");
        var canvas = Ui.Canvas(world, "ScreensCanvas", 10, holder.Transform);
        var root = canvas.Transform;

        var keyboard = Screen<GameKeyboardUI>(root, "KeyboardScreen");
        KeyboardLayout.Build(keyboard.Transform, keyboard);

        var main = Screen<MainUI>(root, "MainScreen");
        BuildMain(main);

        var win = Screen<WinUI>(root, "WinScreen");
        BuildResult(win, "LEVEL COMPLETE!", Ui.Gold, "CONTINUE", BuiltInSprites.ButtonGreen, 1.2f);

        var lose = Screen<LoseUI>(root, "LoseScreen");
        BuildResult(lose, "THEY GOT YOU!", new Color(1f, 0.42f, 0.35f), "RESTART", BuiltInSprites.ButtonOrange, 1.4f);

        var coinsCanvas = Ui.Canvas(world, "CoinsCanvas", 20, holder.Transform);
        var coins = BuildCoins(coinsCanvas);

        var pauseCanvas = Ui.Canvas(world, "PauseCanvas", 30, holder.Transform);
        var pause = Screen<PauseUI>(pauseCanvas.Transform, "PauseScreen");
        BuildPause(pause);

        // Topmost layer: a dark tint over the whole screen, the component that stops input and a
        // spinner in the middle. The tint itself takes no presses, because Ui.Image turns raycasts
        // off; the InputBlocker is there for that.
        var blockerCanvas = Ui.Canvas(world, "BlockerCanvas", 40, holder.Transform);
        var blocker = Ui.Fill(blockerCanvas.Transform, "InputBlocker");
        blocker.AddComponent<InputBlocker>();
        Ui.Image(blocker, BuiltInSprites.White, new Color(0, 0, 0, 0.35f), sliced: false);
        var spinner = Ui.Node(blocker.Transform, "Strobber", new Vector2(0.5f), new Vector2(180, 180));
        var strobber = Ui.Image(spinner, BuiltInSprites.Spinner, sliced: false);
        blocker.SetActive(false);

        // Nothing shows after Build; the caller switches on the screen it wants. The canvases stay
        // active, so activating one screen object is enough.
        foreach (var s in new BaseUI[] { keyboard, main, win, lose, pause }) s.Owner.SetActive(false);
        coins.Owner.SetActive(false);
        return new Set(holder, coins, main, keyboard, win, lose, pause, blocker, strobber);
    }

    /// <summary>
    /// Puts the screen's component on a node that fills the canvas, so children can anchor to the
    /// screen's edges and hiding the owner hides them too.
    /// </summary>
    private static T Screen<T>(Transform parent, string name) where T : BaseUI, new()
    {
        var o = Ui.Fill(parent, name);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The title and tagline hang from the top edge and the rest stands on the bottom edge, so a
    /// taller window widens the gap between them instead of moving either group off its edge.
    /// </summary>
    private static void BuildMain(MainUI main)
    {
        var t = main.Transform;
        // Below the coin counter and the key bar at the top right, tilt included.
        var title = Ui.Label(t, "Title", "MORLISK", 190, Ui.Gold, new Vector2(0.5f, 1), new Vector2(1000, 240), new Vector2(0, -430),
            outline: new Color(0.25f, 0.08f, 0.05f), outlineWidth: 14);
        title.Owner.Transform.LocalEulerAngles = new Vector3(0, 0, 3);
        Ui.Label(t, "Tagline", "type fast or be eaten", 56, Ui.Cream, new Vector2(0.5f, 1), new Vector2(1000, 90), new Vector2(0, -590),
            outline: new Color(0, 0, 0, 0.6f), outlineWidth: 5);
        var level = Ui.Label(t, "Level", "LEVEL 1", 84, Color.White, new Vector2(0.5f, 0), new Vector2(800, 120), new Vector2(0, 720),
            outline: new Color(0, 0, 0, 0.7f), outlineWidth: 7);
        var play = Ui.Button(t, "Play", BuiltInSprites.ButtonGreen, "PLAY", new Vector2(0.5f, 0), new Vector2(560, 200), new Vector2(0, 520), 100);
        // The button breathes between its normal size and 6% larger without end. Unscaled time
        // keeps it going when game time is slowed or stopped.
        play.Transform.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.7f).WithEase(Ease.InOutSine).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime();
        Ui.Label(t, "EnterHint", MainUI.EnterHint, 50, Color.White, new Vector2(0.5f, 0), new Vector2(1000, 70), new Vector2(0, 380),
            outline: new Color(0, 0, 0, 0.7f), outlineWidth: 5);
        Ui.Label(t, "Hint", "type the first letter of a zombie to aim", 44, Ui.Cream, new Vector2(0.5f, 0), new Vector2(1000, 70), new Vector2(0, 315),
            outline: new Color(0, 0, 0, 0.6f), outlineWidth: 4);
        // Only the button and the level text are handed over; the other labels never change after
        // this.
        main.Setup(play, level);
    }

    /// <summary>
    /// The CanvasGroup sits on the screen's root, so one alpha covers the dim, the panel and all
    /// that is on it. The delay is only passed on to Setup: 1.2 for the win screen and 1.4 for the
    /// lose screen.
    /// </summary>
    private static void BuildResult(FadingResultUI screen, string title, Color titleColor, string caption, string buttonSprite, float delay)
    {
        var group = screen.Owner.AddComponent<CanvasGroup>();
        var dim = Ui.Fill(screen.Transform, "Dim");
        Ui.Image(dim, BuiltInSprites.White, new Color(0.02f, 0.02f, 0.05f, 0.55f), sliced: false);
        var panel = Ui.Node(screen.Transform, "Panel", new Vector2(0.5f), new Vector2(900, 1060), new Vector2(0, 150));
        Ui.Image(panel, BuiltInSprites.Panel);
        Ui.Label(panel.Transform, "Title", title, 86, titleColor, new Vector2(0.5f, 1), new Vector2(860, 160), new Vector2(0, -130),
            outline: new Color(0.2f, 0.08f, 0.05f), outlineWidth: 9);
        var detail = Ui.Label(panel.Transform, "Detail", "", 70, Ui.Ink, new Vector2(0.5f, 1), new Vector2(800, 110), new Vector2(0, -270));
        // Starts empty and switched off, because it has no text until a result supplies one.
        var reason = Ui.Label(panel.Transform, "Reason", "", 46, new Color(0.62f, 0.2f, 0.14f), new Vector2(0.5f, 1), new Vector2(820, 64), new Vector2(0, -350));
        reason.WordWrap = true;
        reason.Owner.SetActive(false);
        screen.ReasonText = reason;
        screen.TypingPanel = BuildTyping(panel.Transform);
        // Lies over the same part of the panel as the typing results: its box runs from 420 to 720
        // below the panel's top, theirs from 399 to 751. Show one or the other, not both.
        var nothing = Ui.Label(panel.Transform, "NothingTyped", "", 48, new Color(0.35f, 0.3f, 0.28f), new Vector2(0.5f, 1), new Vector2(780, 300), new Vector2(0, -570));
        nothing.WordWrap = true;
        nothing.Owner.SetActive(false);
        screen.NothingTypedText = nothing;
        var button = Ui.Button(panel.Transform, "Button", buttonSprite, caption, new Vector2(0.5f, 0), new Vector2(560, 180), new Vector2(0, 150), 84);
        screen.Setup(button, group, delay, detail);
    }

    /// <summary>
    /// Four rows of name, value and best, each 88 high. The row index ties the arrays together:
    /// values[1] and bests[1] belong to SPEED. A new row needs its name, longer arrays, a higher
    /// loop limit and a taller block, and the panel must fill it.
    /// </summary>
    private static TypingResultsPanel BuildTyping(Transform parent)
    {
        var block = Ui.Node(parent, "Typing", new Vector2(0.5f, 1), new Vector2(820, 4 * 88), new Vector2(0, -575));
        var names = new[] { "ACCURACY", "SPEED", "LONGEST RUN", "WORDS" };
        var values = new Label[4];
        var bests = new Label[4];
        for (var i = 0; i < 4; i++)
        {
            // Row centres counted from the block's middle, top row first. Half the block is 176,
            // less half a row is 132, so the rows sit at 132, 44, -44 and -132.
            var y = 4 * 88 / 2f - 44 - i * 88;
            // Three columns side by side that never share width: "999 / min" beside "NEW BEST (was 998)"
            // shrinks its letters rather than running into its neighbour.
            Shrinks(Ui.Label(block.Transform, "Name" + i, names[i], 44, new Color(0.35f, 0.3f, 0.28f), new Vector2(0.5f), new Vector2(280, 80), new Vector2(-270, y), TextAlignment.Left), 26);
            // The columns fill the 820 wide block with gaps of 10: names from -410 to -130, values
            // from -120 to 90, bests from 100 to 410. Widening one means moving or narrowing its
            // neighbour.
            values[i] = Shrinks(Ui.Label(block.Transform, "Value" + i, "", 54, Ui.Ink, new Vector2(0.5f), new Vector2(210, 80), new Vector2(-15, y)), 30);
            bests[i] = Shrinks(Ui.Label(block.Transform, "Best" + i, "", 36, new Color(0.4f, 0.36f, 0.34f), new Vector2(0.5f), new Vector2(310, 80), new Vector2(255, y), TextAlignment.Right), 20);
        }
        var panel = block.AddComponent<TypingResultsPanel>();
        panel.Setup(values, bests);
        return panel;
    }

    /// <summary>
    /// The size the label was made with becomes its upper limit, so short text is never blown up to
    /// fill the box. Returns the same label, so that a call can wrap the one that creates it.
    /// </summary>
    private static Label Shrinks(Label label, float minSize)
    {
        label.AutoSize = true;
        label.MaxFontSize = label.FontSize;
        label.MinFontSize = minSize;
        return label;
    }

    /// <summary>
    /// The canvas must have a scaler, as those from Ui.Canvas do, since it is passed on as
    /// non-null. Its parent also becomes the parent of the effect canvas made below, so both live
    /// under the same holder.
    /// </summary>
    public static CoinsCounterUI BuildCoins(Canvas canvas)
    {
        // The pivot is the box's own top right corner, so the offset is a plain inset: 30 from the
        // right edge and 40 from the top.
        var o = Ui.Node(canvas.Transform, "CoinsCounter", new Vector2(1, 1), new Vector2(360, 120), new Vector2(-30, -40), new Vector2(1, 1));
        Ui.Image(o, BuiltInSprites.PanelDark);
        var icon = Ui.Node(o.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(62, 0));
        Ui.Image(icon, BuiltInSprites.Coin, sliced: false);
        var text = Ui.Label(o.Transform, "Count", "0", 72, Ui.Gold, new Vector2(0, 0.5f), new Vector2(230, 110), new Vector2(240, 4),
            TextAlignment.Center, new Color(0, 0, 0, 0.6f), 5);

        // The burst flies from the kill across the field: on a canvas of its own, laid out as the counter's,
        // drawn under the name plates.
        var fxCanvas = Ui.Canvas(canvas.World, "CoinFxCanvas", canvas.SortingOrder, canvas.Transform.Parent);
        fxCanvas.DrawnUnderWorldText = true;
        var fxObject = Ui.Node(fxCanvas.Transform, "CoinFx", new Vector2(0.5f), new Vector2(10, 10));
        var fx = fxObject.AddComponent<ParticleSystem>();
        fx.Sprite = canvas.World.Resources.LoadSprite(BuiltInSprites.Coin);
        // One burst of ten coins at the very start of each play. They scatter at random speeds,
        // and the attraction below draws them to the counter's icon.
        fx.Bursts.Add(new ParticleBurst(0, 10));
        fx.StartLifetime = new FloatRange(0.7f, 0.9f);
        fx.StartSpeed = new FloatRange(300f, 700f);
        fx.StartSize = new FloatRange(56f, 72f);
        fx.Duration = 0.2f;
        // Keeps the coins flying at full speed while game time is slowed or stopped.
        fx.UsesUnscaledTime = true;
        var attraction = fxObject.AddComponent<ParticleAttraction>();
        attraction.Target = icon.Transform;

        var counter = o.AddComponent<CoinsCounterUI>();
        counter.Setup(canvas.Scaler!, text, fx);
        return counter;
    }

    /// <summary>
    /// The dim comes first and stops input to what lies beneath; the title and buttons are added
    /// after it as its siblings, not its children.
    /// </summary>
    private static void BuildPause(PauseUI pause)
    {
        var dim = Ui.Fill(pause.Transform, "Dim");
        dim.AddComponent<InputBlocker>();
        Ui.Image(dim, BuiltInSprites.White, new Color(0.02f, 0.02f, 0.06f, 0.7f), sliced: false);
        Ui.Label(pause.Transform, "Title", "PAUSED", 150, Ui.Cream, new Vector2(0.5f), new Vector2(900, 200), new Vector2(0, 300),
            outline: new Color(0, 0, 0, 0.8f), outlineWidth: 10);
        // The buttons form one stack with gaps of 20 to 25: RESUME spans -5 to 165, RESTART LEVEL
        // -170 to -30 and MENU -330 to -190. Changing a height means moving those below.
        var resume = Ui.Button(pause.Transform, "Resume", BuiltInSprites.ButtonBlue, "RESUME", new Vector2(0.5f), new Vector2(600, 170), new Vector2(0, 80), 84);
        var restart = Ui.Button(pause.Transform, "Restart", BuiltInSprites.ButtonOrange, "RESTART LEVEL", new Vector2(0.5f), new Vector2(600, 140), new Vector2(0, -100), 62);
        var menu = Ui.Button(pause.Transform, "Menu", BuiltInSprites.ButtonPurple, "MENU", new Vector2(0.5f), new Vector2(600, 140), new Vector2(0, -260), 62);
        Ui.Label(pause.Transform, "Hint", "Enter or Esc to go on", 48, Ui.Cream, new Vector2(0.5f), new Vector2(900, 80), new Vector2(0, -390),
            outline: new Color(0, 0, 0, 0.8f), outlineWidth: 5);
        pause.Setup(resume, restart, menu);
    }
}
