/*
 * Init builds the player models one by one, loading each before the next is created, and hands the
 * same coin and skin instances to the models that depend on them.
 */
using Engine;

/// <summary>Creates, loads and holds the player models for as long as it lives.</summary>
public sealed class PlayerModelService : Behaviour
{
    /// <summary>
    /// Null until Init runs, despite the non-null type, as are the fields below.
    /// </summary>
    public GameSettingsModel GameSettingsModel = null!;
    public LevelsModel LevelsModel = null!;
    public CoinsModel CoinsModel = null!;
    public SkinsModel SkinsModel = null!;
    public ChestsModel ChestsModel = null!;
    public PeriodicGiftModel PeriodicGiftModel = null!;
    public TypingResultsModel TypingResultsModel = null!;
    public KeyMapModel KeyMapModel = null!;
    public PlayHistoryModel PlayHistoryModel = null!;

    /// <summary>Call after the configuration is loaded: the gift model's defaults read it.</summary>
    public void Init(RemoteConfigsService remoteConfigsService)
    {
        ArgumentNullException.ThrowIfNull(remoteConfigsService);
        GameSettingsModel = new GameSettingsModel();
        GameSettingsModel.Load();
        CoinsModel = new CoinsModel();
        CoinsModel.Load();
        LevelsModel = new LevelsModel();
        LevelsModel.Load();
        // CoinsModel must already be assigned: this constructor throws on null and keeps the
        // instance, so skin purchases spend from the balance held here.
        SkinsModel = new SkinsModel(CoinsModel, remoteConfigsService);
        SkinsModel.Load();
        ChestsModel = new ChestsModel(remoteConfigsService, SkinsModel, CoinsModel);
        ChestsModel.Load();
        // Collecting a gift adds coins and opens skins on these two instances, so both are created
        // first.
        PeriodicGiftModel = new PeriodicGiftModel(remoteConfigsService, CoinsModel, SkinsModel);
        PeriodicGiftModel.Load();
        TypingResultsModel = new TypingResultsModel();
        TypingResultsModel.Load();
        KeyMapModel = new KeyMapModel();
        KeyMapModel.Load();
        PlayHistoryModel = new PlayHistoryModel();
        PlayHistoryModel.Load();
    }
}
