/// <summary>The face the game writes in: its usual one, or one made easier to read for dyslexic players.</summary>
public enum TextFont
{
    Default = 0,
    Dyslexic = 1,
}
