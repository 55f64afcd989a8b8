using Engine;

/// <summary>
/// Keeps every finished play in the history (won, lost, left, and any other way a level ends: call
/// <see cref="Record"/> with it) and the level's confusions and letter pairs in the key map.
/// </summary>
public sealed class PlayRecorder
{
    private readonly World _world;
    private readonly RemoteConfigsService _configs;
    private readonly PlayerModelService _models;
    private readonly LevelLoop _loop;

    public PlayRecorder(World world, RemoteConfigsService configs, PlayerModelService models, LevelLoop loop)
    {
        _world = world;
        _configs = configs;
        _models = models;
        _loop = loop;
        loop.LevelWon += OnWon;
        loop.LevelLost += OnLost;
        loop.LevelLeft += OnLeft;
        loop.LevelRestarted += OnRestarted;
    }

    /// <summary>The play that just ended, as the history keeps it; <paramref name="how"/> is one of <see cref="PlayOutcome"/>.</summary>
    public PlayRecord Record(LevelOutcome outcome, string how)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        KeepConfusions();
        var settings = _models.GameSettingsModel;
        var pack = WordLibrary.Of(_world).Active(settings.WordPack)?.Id ?? WordLibrary.ConfigurationPackId;
        var play = PlayRecord.Of(new DateTimeOffset(_world.WallClock.UtcNow).ToUnixTimeMilliseconds(), outcome.Level, RoundOf(outcome.Level), how,
            outcome.Typing, pack, settings.Layout);
        _models.PlayHistoryModel.Record(play);
        return play;
    }

    /// <summary>The letters typed so far stay the player's when the game is sent away mid-level.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) KeepConfusions();
    }

    /// <summary>Which pass through the configured levels a level number is in, counted from 1 as the HUD shows it.</summary>
    public int RoundOf(int level)
    {
        var count = _configs.LevelsConfig?.levels?.Count ?? 0;
        return count == 0 ? 1 : LevelRound.Of(level, count).Index + 1;
    }

    private void KeepConfusions()
    {
        if (_loop.ActiveLevel is { } level) _models.KeyMapModel.AddConfusions(level.Confusions.TakeNotKept());
    }

    private void OnWon(LevelOutcome o) => Record(o, PlayOutcome.Won);

    private void OnLost(LevelOutcome o) => Record(o, PlayOutcome.Lost);

    private void OnLeft(LevelOutcome o) => Record(o, PlayOutcome.Left);

    private void OnRestarted(LevelOutcome o) => Record(o, PlayOutcome.Restarted);

    public void Dispose()
    {
        _loop.LevelWon -= OnWon;
        _loop.LevelLost -= OnLost;
        _loop.LevelLeft -= OnLeft;
        _loop.LevelRestarted -= OnRestarted;
    }
}
