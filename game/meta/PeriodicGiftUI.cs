using Engine;

/// <summary>
/// The gift widget of the menu: a button that opens the gift window, the countdown while the next
/// gift waits and a marker once it is ready. The gift model raises no events, so the widget polls it.
/// </summary>
public sealed class PeriodicGiftUI : BaseUI
{
    /// <summary>The gift window's wait between two looks at the model: about once a frame.</summary>
    public const int RefreshMilliseconds = 10;

    private Button _openGiftButton = null!;
    private Label _timeCounter = null!;
    private SceneObject _giftReadyGO = null!;
    private OpenPeriodicGiftUI _openPeriodicGiftUi = null!;
    private PlayerModelService? _playerModelService;
    private RemoteConfigsService? _remoteConfigsService;

    public Button OpenGiftButton => _openGiftButton;

    public Label TimeCounter => _timeCounter;

    public SceneObject GiftReadyMarker => _giftReadyGO;

    public void Setup(Button openGiftButton, Label timeCounter, SceneObject giftReadyGO, OpenPeriodicGiftUI openPeriodicGiftUi)
    {
        _openGiftButton = openGiftButton;
        _timeCounter = timeCounter;
        _giftReadyGO = giftReadyGO;
        _openPeriodicGiftUi = openPeriodicGiftUi;
    }

    /// <summary>Shows the widget while a gift remains; after the last gift (or without any) it stays hidden.</summary>
    public void Show(PlayerModelService playerModelService, RemoteConfigsService remoteConfigsService)
    {
        ArgumentNullException.ThrowIfNull(playerModelService);
        ArgumentNullException.ThrowIfNull(remoteConfigsService);
        if (!HasGift(playerModelService.PeriodicGiftModel, warn: true)) return;
        base.Show();
        _playerModelService = playerModelService;
        _remoteConfigsService = remoteConfigsService;
        // Shown again while open: one listener, not two windows per tap.
        _openGiftButton.RemoveAllClickListeners();
        _openGiftButton.AddClickListener(OpenWindow);
        _shownSeconds = long.MinValue;
        Refresh();
    }

    private long _shownSeconds = long.MinValue;

    /// <summary>
    /// The refresh, once a frame while shown, from the frame's own update: a delay task a look (each
    /// about a frame long) was the garbage of every menu frame.
    /// </summary>
    protected override void OnUpdate()
    {
        if (_playerModelService != null && !ShowingToken.IsCancellationRequested) Refresh();
    }

    private void Refresh()
    {
        var gift = _playerModelService!.PeriodicGiftModel;
        if (!HasGift(gift, warn: false))
        {
            Hide();
            return;
        }
        var ready = gift.GiftReady;
        _giftReadyGO.SetActive(ready);
        _timeCounter.Owner.SetActive(!ready);
        // The text changes once a second; made anew only then, not at every look.
        var seconds = ready ? long.MinValue : (long)Math.Truncate(gift.TimeLeft.TotalSeconds);
        if (!ready && seconds != _shownSeconds) _timeCounter.Text = gift.TimeLeftPretty();
        _shownSeconds = seconds;
    }

    /// <summary>
    /// A gift remains and the configuration still holds its box. A box the configuration lost (it was
    /// changed on the server) would make every look at the model fail, so there is no widget then.
    /// </summary>
    private bool HasGift(PeriodicGiftModel gift, bool warn)
    {
        if (!gift.GiftAvailable) return false;
        if (gift.NextGiftBox != null) return true;
        if (warn) World.Log.LogWarning($"The gift configuration holds no box \"{gift.NextGiftBoxId}\": no gift is offered.");
        return false;
    }

    private void OpenWindow()
    {
        _openPeriodicGiftUi.Show(_playerModelService!, _remoteConfigsService!, this);
        Hide();
    }

    public override void Hide()
    {
        _openGiftButton?.RemoveAllClickListeners();
        base.Hide();
    }
}
