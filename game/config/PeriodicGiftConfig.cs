/// <summary>The "periodicGift" record: the gift boxes in the order they are given.</summary>
public sealed class PeriodicGiftConfig
{
    // The key is spelled this way on the server.
    public List<PeriodicGiftBoxConfig>? GiftBoxs;

    /// <summary>The first box with exactly this id, or null.</summary>
    public PeriodicGiftBoxConfig? GetById(string? id)
    {
        if (GiftBoxs == null) return null;
        foreach (var box in GiftBoxs)
            if (box != null && string.Equals(box.Id, id, StringComparison.Ordinal)) return box;
        return null;
    }
}
