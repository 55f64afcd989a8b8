/*
 * Drives the gift window through waiting, ready and reward states, reading the gift model afresh
 * rather than listening for events. Setup must supply the controls before Show, which resets the
 * flags, binds the buttons and lets UpdateState pick the state. While a gift is pending,
 * WaitGiftReady polls the model and returns to UpdateState when the wait ends. OpenGift only
 * reveals the reward; CollectGift asks the model to pay it and then leaves through Close, which
 * brings back the menu widget before hiding the window.
 */
using System.Globalization;
using Engine;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// The gift window: the countdown while the gift waits, the open button once it is ready; opening
/// fades the reward in (coins and/or a skin) and only the collect button pays it. Closing from any
/// state pays nothing and shows the menu's widget again.
/// </summary>
public sealed class OpenPeriodicGiftUI : BaseUI
{
    public const float RewardFadeSeconds = 1f;

    private SceneObject _notReadyUI = null!;
    private SceneObject _readyUI = null!;
    private Label _timerText = null!;
    private Button _closeButton = null!;
    private Button _openButton = null!;
    private Button _collectButton = null!;
    private CanvasGroup _rewardGroup = null!;
    private Label _coinsReward = null!;
    private Image _skinsReward = null!;
    private WindowLook? _look;
    private PlayerModelService? _playerModelService;
    private RemoteConfigsService? _remoteConfigsService;
    private PeriodicGiftUI? _periodicGiftUI;
    /// <summary>
    /// Set by OpenGift and required by CollectGift, so a reward that was not revealed cannot be
    /// collected. Both flags are reset only by Show.
    /// </summary>
    private bool _opened;
    private bool _collected;

    public SceneObject NotReadyState => _notReadyUI;

    public SceneObject ReadyState => _readyUI;

    public Label TimerText => _timerText;

    public Button CloseButton => _closeButton;

    public Button OpenButton => _openButton;

    public Button CollectButton => _collectButton;

    public CanvasGroup RewardGroup => _rewardGroup;

    public Label CoinsReward => _coinsReward;

    public Image SkinsReward => _skinsReward;

    public void Setup(SceneObject notReadyUI, SceneObject readyUI, Label timerText, Button closeButton, Button openButton, Button collectButton,
        CanvasGroup rewardGroup, Label coinsReward, Image skinsReward, WindowLook? look = null)
    {
        _notReadyUI = notReadyUI;
        _readyUI = readyUI;
        _timerText = timerText;
        _closeButton = closeButton;
        _openButton = openButton;
        _collectButton = collectButton;
        _rewardGroup = rewardGroup;
        _coinsReward = coinsReward;
        _skinsReward = skinsReward;
        _look = look;
    }

    public void Show(PlayerModelService playerModelService, RemoteConfigsService remoteConfigsService, PeriodicGiftUI periodicGiftUI)
    {
        ArgumentNullException.ThrowIfNull(playerModelService);
        ArgumentNullException.ThrowIfNull(remoteConfigsService);
        ArgumentNullException.ThrowIfNull(periodicGiftUI);
        base.Show();
        _playerModelService = playerModelService;
        _remoteConfigsService = remoteConfigsService;
        _periodicGiftUI = periodicGiftUI;
        _opened = false;
        _collected = false;
        // Shown again while open: the buttons are bound afresh, never twice.
        RemoveListeners();
        _closeButton.AddClickListener(Close);
        _openButton.AddClickListener(() => _ = OpenGift());
        _collectButton.AddClickListener(CollectGift);
        // A fade left from an earlier showing would otherwise go on changing the alpha of the
        // group.
        _rewardGroup.StopTweens();
        _rewardGroup.Owner.SetActive(false);
        UpdateState();
        _look?.Bind(MainButton, Close);
        _look?.PlayOpen();
    }

    /// <summary>
    /// The reward is tested first because OpenGift switches both other states off. With no reward
    /// and no ready gift, the main button is the close button.
    /// </summary>
    private Button MainButton() =>
        _rewardGroup.Owner.ActiveSelf ? _collectButton : _readyUI.ActiveSelf ? _openButton : _closeButton;

    private PeriodicGiftModel Gift => _playerModelService!.PeriodicGiftModel;

    /// <summary>
    /// A gift can be available while its box is missing from the configuration, which leaves
    /// NextGiftBox null. Such a gift counts as none here.
    /// </summary>
    private bool BoxKnown => Gift.GiftAvailable && Gift.NextGiftBox != null;

    private void UpdateState()
    {
        var ready = BoxKnown && Gift.GiftReady;
        _readyUI.SetActive(ready);
        _notReadyUI.SetActive(!ready);
        // A ready gift needs no polling; the window now waits for a tap.
        if (ready) return;
        if (BoxKnown)
        {
            _timerText.Text = Gift.TimeLeftPretty();
            _ = WaitGiftReady(ShowingToken);
        }
        else
        {
            // Reached both when no gift remains and when the next gift's box is unknown.
            _timerText.Text = "No gift left";
        }
    }

    /// <summary>
    /// Refreshes the countdown every PeriodicGiftUI.RefreshMilliseconds. Cancelling the token ends
    /// the loop by an exception, so UpdateState is not reached for a showing that is over.
    /// </summary>
    private async ITesselTask WaitGiftReady(CancellationToken token)
    {
        while (true)
        {
            token.ThrowIfCancellationRequested();
            if (!BoxKnown || Gift.GiftReady) break;
            _timerText.Text = Gift.TimeLeftPretty();
            await TesselTasksUtilitys.Delay(PeriodicGiftUI.RefreshMilliseconds, token);
        }
        // The loop ends either because the gift became ready or because its box is gone, and
        // UpdateState tells the two apart.
        UpdateState();
    }

    private async ITesselTask OpenGift()
    {
        // Only a ready gift opens, and only once per showing.
        if (_opened || !BoxKnown || !Gift.GiftReady) return;
        // Set before the first await, so a second tap while the icon loads returns at the check
        // above.
        _opened = true;
        World.Audio.PlayEffect(GameSounds.Gift);
        var token = ShowingToken;
        _readyUI.SetActive(false);
        _notReadyUI.SetActive(false);
        _rewardGroup.Owner.SetActive(true);
        // The group is active but transparent until the icon has loaded; the fade starts only
        // after that.
        _rewardGroup.Alpha = 0;

        var box = Gift.NextGiftBox!;
        // A part the box does not hold is hidden: a box with 0 coins and a skin shows only the
        // skin.
        _coinsReward.Owner.SetActive(box.CoinsCount > 0);
        _coinsReward.Text = StringUtils.CurrencyFormat(box.CoinsCount.ToString(CultureInfo.InvariantCulture));
        var hasSkin = !string.IsNullOrEmpty(box.SkinId);
        _skinsReward.Owner.SetActive(hasSkin);
        if (hasSkin)
        {
            // An unknown skin or an empty icon name skips the load, and the reward still fades in
            // with the picture already there.
            var iconName = _remoteConfigsService!.SkinCollection?.GetByID(box.SkinId)?.IconName;
            if (!string.IsNullOrEmpty(iconName))
            {
                var load = World.Resources.LoadSpriteAsync(iconName);
                await TesselTasksUtilitys.WaitWhile(() => !load.IsDone, token);
                // An icon without a sprite keeps the picture the image had.
                if (load.Result != null) _skinsReward.Sprite = load.Result;
            }
        }
        _rewardGroup.TweenAlpha(1f, RewardFadeSeconds).WithUnscaledTime();
    }

    private void CollectGift()
    {
        if (!_opened || _collected) return;
        // Marked before paying, so a repeated call cannot pay twice, even after a failure.
        _collected = true;
        try
        {
            // Pays and saves before the window goes.
            Gift.CollectGift();
        }
        catch (ArgumentOutOfRangeException e)
        {
            // The failure is logged and the window still closes.
            World.Log.LogError($"The gift could not be collected: {e.Message}");
        }
        Close();
    }

    /// <summary>
    /// Hide alone does not restore the widget, so the buttons come through here. The widget's own
    /// Show does nothing when no gift with a known box remains.
    /// </summary>
    private void Close()
    {
        if (_periodicGiftUI != null && _playerModelService != null && _remoteConfigsService != null)
            _periodicGiftUI.Show(_playerModelService, _remoteConfigsService);
        Hide();
    }

    private void RemoveListeners()
    {
        _closeButton?.RemoveAllClickListeners();
        _openButton?.RemoveAllClickListeners();
        _collectButton?.RemoveAllClickListeners();
    }

    public override void Hide()
    {
        RemoveListeners();
        // Replaces the bindings made in Show, so the look no longer reaches this window's buttons
        // or Close.
        _look?.Bind(() => null, () => { });
        base.Hide();
    }
}
