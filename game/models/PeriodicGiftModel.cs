using Engine;
using Newtonsoft.Json;

/// <summary>
/// A fixed sequence of gift boxes: each is ready its waiting period after the last collection (or the
/// first start), pays its coins and skin, and moves on to the next; after the last there are no more.
/// Times are local to the engine's clock. The model raises no events; screens poll it.
/// </summary>
public sealed class PeriodicGiftModel : BaseModel
{
    public DateTime LastGiftCollectTime;
    public string? NextGiftBoxId;

    private readonly RemoteConfigsService _remoteConfigsService;
    private readonly CoinsModel _coinsModel;
    private readonly SkinsModel _skinsModel;
    private string? _warnedMissingId;

    public PeriodicGiftModel(RemoteConfigsService remoteConfigsService, CoinsModel coinsModel, SkinsModel skinsModel)
    {
        _remoteConfigsService = remoteConfigsService ?? throw new ArgumentNullException(nameof(remoteConfigsService));
        _coinsModel = coinsModel ?? throw new ArgumentNullException(nameof(coinsModel));
        _skinsModel = skinsModel ?? throw new ArgumentNullException(nameof(skinsModel));
    }

    [JsonIgnore]
    public bool GiftAvailable => NextGiftBoxId != null;

    /// <summary>The box that comes next, or null when the sequence is finished or the configuration lacks it.</summary>
    [JsonIgnore]
    public PeriodicGiftBoxConfig? NextGiftBox => IndexOfNext(Boxes) is var i and >= 0 ? Boxes![i] : null;

    /// <summary>
    /// Time until the next box is ready, negative once it is; zero when the sequence is finished or the
    /// configuration has no box at all.
    /// </summary>
    [JsonIgnore]
    public TimeSpan TimeLeft => NextBoxOrFirst() is { } next ? ReadyTime(next.Box) - Now : TimeSpan.Zero;

    [JsonIgnore]
    public bool GiftReady => NextBoxOrFirst() is { } next && ReadyTime(next.Box) <= Now;

    private List<PeriodicGiftBoxConfig>? Boxes => _remoteConfigsService.PeriodicGiftConfig?.GiftBoxs;

    private static DateTime Now => World.Current.WallClock.Now;

    public override string GetPrefsKey() => "PeriodicGiftModel";

    protected override void InitByDefaultValues()
    {
        LastGiftCollectTime = Now;
        NextGiftBoxId = Boxes is { Count: > 0 } boxes ? boxes[0]?.Id : null;
    }

    /// <summary>"1d:5h" from a day on, otherwise the countdown "m:ss" or "h:m:ss".</summary>
    public string TimeLeftPretty()
    {
        var t = TimeLeft;
        if (t.Days >= 1) return $"{t.Days}d:{t.Hours}h";
        var seconds = (int)Math.Clamp(Math.Truncate(t.TotalSeconds), int.MinValue, int.MaxValue);
        return StringUtils.DateFormatHoursMinutesSecundes(seconds);
    }

    /// <summary>Pays the next box and moves on. The screen calls it only for a ready gift.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The configuration holds no box at all; nothing changed.</exception>
    public void CollectGift()
    {
        if (NextBoxOrFirst() is not var (box, index)) throw NoNextBox();
        var boxes = Boxes!;
        if (box.CoinsCount > 0) _coinsModel.AddCoins(box.CoinsCount);
        if (!string.IsNullOrEmpty(box.SkinId)) _skinsModel.OpenNewSkin(box.SkinId);
        LastGiftCollectTime = Now;
        NextGiftBoxId = index + 1 < boxes.Count ? boxes[index + 1]?.Id : null;
        Save();
    }

    /// <summary>
    /// The next box and its place. A stored id the configuration no longer holds (an update dropped the
    /// box) is read as the first box, with a warning, rather than failing every look at the gift.
    /// </summary>
    private (PeriodicGiftBoxConfig Box, int Index)? NextBoxOrFirst()
    {
        if (NextGiftBoxId == null) return null;
        var boxes = Boxes;
        var index = IndexOfNext(boxes);
        if (index >= 0) return (boxes![index], index);
        if (boxes is not { Count: > 0 } || boxes[0] == null) return null;
        if (_warnedMissingId != NextGiftBoxId)
        {
            _warnedMissingId = NextGiftBoxId;
            World.Current.Log.LogWarning($"Gift box \"{NextGiftBoxId}\" is not in the configuration; the first box \"{boxes[0].Id}\" is the next one.");
        }
        return (boxes[0], 0);
    }

    // A loop, not a search with a lambda: the menu's widget looks at the gift every frame.
    private int IndexOfNext(List<PeriodicGiftBoxConfig>? boxes)
    {
        if (NextGiftBoxId == null || boxes == null) return -1;
        for (var i = 0; i < boxes.Count; i++)
        {
            if (boxes[i]?.Id == NextGiftBoxId) return i;
        }
        return -1;
    }

    private ArgumentOutOfRangeException NoNextBox() =>
        new(nameof(NextGiftBoxId), NextGiftBoxId, "The gift configuration holds no box with this id.");

    // A waiting period too long for the calendar means the box is never ready, not a crash.
    private DateTime ReadyTime(PeriodicGiftBoxConfig box)
    {
        double seconds = box.TimePeriodSeconds;
        var room = (DateTime.MaxValue - LastGiftCollectTime).TotalSeconds;
        if (double.IsNaN(seconds) || seconds >= room) return DateTime.MaxValue;
        return LastGiftCollectTime.AddSeconds(Math.Max(seconds, -(LastGiftCollectTime - DateTime.MinValue).TotalSeconds));
    }
}
