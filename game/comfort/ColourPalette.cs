/// <summary>The colours of the typing states: the game's own, or a set colour-blind players can tell apart.</summary>
public enum ColourPalette
{
    Standard = 0,
    Safe = 1,
}
