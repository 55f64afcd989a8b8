/// <summary>One gift box: its waiting time and its reward.</summary>
public sealed class PeriodicGiftBoxConfig
{
    public string? Id;

    /// <summary>Seconds from the last collection until this box is ready.</summary>
    public float TimePeriodSeconds;

    /// <summary>The skin the box grants; empty or null for none.</summary>
    public string? SkinId;

    public int CoinsCount;
}
