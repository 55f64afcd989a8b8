/// <summary>Holds the presentation to the player's comfort settings: the text size, the font and calm motion reach every screen at once.</summary>
public sealed class ComfortLook : SettingsFollower
{
    /// <summary>The name the host knows the dyslexia-friendly face by.</summary>
    public const string DyslexicFace = "dyslexic";

    /// <summary>What the settings say when the dyslexia-friendly face is chosen but the host has none.</summary>
    public const string FaceMissing = "OpenDyslexic is not installed here: the usual font stays";

    protected override void Apply(GameSettingsModel settings)
    {
        World.TextScale = settings.TextFactor;
        World.ReduceMotion = !settings.MotionEnabled;
        World.TextFace = settings.TextFont == TextFont.Dyslexic ? DyslexicFace : "";
    }
}
