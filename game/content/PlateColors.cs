using Engine;

/// <summary>
/// The letter colours of the name plates. The letters not yet typed are the brightest thing on the
/// plate; typed letters are dimmed but still read; a wrong letter stands out from the dark aimed
/// plate. Each keeps a contrast of at least 4.5 to 1 against both plates (a test checks it).
/// </summary>
public static class PlateColors
{
    public static readonly Color Remaining = Color.White;
    public static readonly Color Typed = new(0.36f, 0.8f, 0.32f);
    public static readonly Color Wrong = new(1f, 0.47f, 0.42f);
}
