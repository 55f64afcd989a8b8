/// <summary>Holds the presentation to the player's comfort settings: the text size and calm motion reach every screen at once.</summary>
public sealed class ComfortLook : SettingsFollower
{
    protected override void Apply(GameSettingsModel settings)
    {
        World.TextScale = settings.TextFactor;
        World.ReduceMotion = !settings.MotionEnabled;
    }
}
