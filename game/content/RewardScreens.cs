/*
 * Builds the bonus window as nodes under the given parent: a row for the multiplied amount, a
 * green offer button carrying its factor, a note, and a blue button for the plain claim. Build
 * makes the widgets first, then adds a RewardMultiplyerUI to the window's root and hands them over
 * through Setup. The window comes back switched off, so the caller has to activate it to show it.
 */
using System.Numerics;
using Engine;

/// <summary>The reward multiplier window.</summary>
public static class RewardScreens
{
    public static RewardMultiplyerUI Build(Transform parent)
    {
        var screen = Ui.Fill(parent, "RewardMultiplierWindow");
        var frame = WindowFrame.Build(screen, "BONUS", new Vector2(860, 1060));
        // The host pays and closes; there is no close button that would let a reward go unclaimed.
        frame.Close.Owner.SetActive(false);
        var p = frame.Panel.Transform;

        // Children are placed by their centres: in this 760 wide row the coin covers 10 to 150 and
        // the amount 160 to 750, which leaves 10 units between them.
        var row = Ui.Node(p, "Multiplied", new Vector2(0.5f, 1), new Vector2(760, 170), new Vector2(0, -300));
        var coin = Ui.Node(row.Transform, "Coin", new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(80, 0));
        Ui.Image(coin, BuiltInSprites.Coin, sliced: false);
        var multiplied = WindowFrame.Amount(row.Transform, "Amount", 130, Ui.Gold, new Vector2(0, 0.5f), new Vector2(590, 160), new Vector2(455, 0));

        var withMultiplier = Ui.Button(p, "ClaimMultiplied", BuiltInSprites.ButtonGreen, "", new Vector2(0.5f, 1), new Vector2(600, 200), new Vector2(0, -520));
        // Not earned, the offer stays in sight but plainly off.
        withMultiplier.DisabledTint = new Color(0.42f, 0.44f, 0.48f);
        Ui.Label(withMultiplier.Transform, "Claim", "CLAIM", 70, Color.White, new Vector2(0, 0.5f), new Vector2(300, 180), new Vector2(190, 6),
            outline: new Color(0, 0, 0, 0.45f));
        var factor = Ui.Label(withMultiplier.Transform, "Factor", "x2", 120, Ui.Gold, new Vector2(1, 0.5f), new Vector2(240, 190), new Vector2(-150, 6),
            outline: new Color(0.25f, 0.1f, 0.02f), outlineWidth: 10);
        withMultiplier.Transform.TweenScale(1.05f, 0.6f).WithEase(Ease.InOutSine).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime();

        var note = Ui.Label(p, "Note", "", 46, Ui.Ink, new Vector2(0.5f, 1), new Vector2(780, 140), new Vector2(0, -710));
        note.WordWrap = true;

        var plain = Ui.Button(p, "Claim", BuiltInSprites.ButtonBlue, "", new Vector2(0.5f, 0), new Vector2(600, 160), new Vector2(0, 130));
        var plainText = Ui.Label(plain.Transform, "Caption", "Claim 0", 66, Color.White, new Vector2(0.5f), new Vector2(570, 150), new Vector2(0, 6),
            outline: new Color(0, 0, 0, 0.45f));
        // A long amount shrinks to stay inside the 570 wide box, and the cap of 66 keeps a short
        // one from growing.
        plainText.AutoSize = true;
        plainText.MaxFontSize = 66;

        var ui = screen.AddComponent<RewardMultiplyerUI>();
        // The captions share one type and so do the two buttons, so a swapped pair would still
        // compile and drive the wrong widget.
        ui.Setup(multiplied, plainText, factor, withMultiplier, plain, note, frame.Look);
        screen.SetActive(false);
        return ui;
    }
}
