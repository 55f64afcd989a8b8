using Engine;

/// <summary>
/// The colours that tell the typing states apart: the plates' letters (still to type, typed, missed)
/// and the "your keys" ramp (sure, shaky, weak, not yet asked). The safe set keeps every pair apart
/// for protanopes, deuteranopes and tritanopes (blue against orange, with a light middle), and adds
/// marks as a second cue: a missed letter is underlined, a weak key carries a "!".
/// </summary>
public sealed record GamePalette(Color Remaining, Color Typed, Color Wrong, Color Unseen, Color Sure, Color Shaky, Color Weak, bool Marks)
{
    public static readonly GamePalette Standard = new(PlateColors.Remaining, PlateColors.Typed, PlateColors.Wrong,
        KeyMapUI.Unseen, KeyMapUI.Sure, KeyMapUI.Shaky, KeyMapUI.Weak, Marks: false);

    public static readonly GamePalette Safe = new(
        Remaining: Color.White,
        Typed: new Color(0.42f, 0.7f, 1f),
        Wrong: new Color(1f, 0.62f, 0.1f),
        Unseen: new Color(0.55f, 0.56f, 0.6f),
        Sure: new Color(0.45f, 0.68f, 1f),
        Shaky: new Color(0.98f, 0.93f, 0.82f),
        Weak: new Color(0.96f, 0.5f, 0.08f),
        Marks: true);

    public static GamePalette For(ColourPalette palette) => palette == ColourPalette.Safe ? Safe : Standard;
}
