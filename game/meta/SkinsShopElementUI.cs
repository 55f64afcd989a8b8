using Engine;
using Norrow.Wendry.TesselTasks;

/// <summary>
/// One tile of the skins shop: a locked, closed or open skin, framed in the selection colour when it
/// is worn. Only open tiles react to taps.
/// </summary>
public sealed class SkinsShopElementUI : BaseUI
{
    public const string HighlightClip = "SkinsUI_Highlight";

    public Sprite? lockedIcon;
    public Sprite? defaultIcon;
    public Sprite? closedIcon;
    public Button button = null!;
    public Image icon = null!;
    public Image outlineImage = null!;
    public Color SelectionColor = Ui.Gold;

    /// <summary>Holds <see cref="HighlightClip"/> and a default clip that puts the tile back at rest.</summary>
    public ClipPlayer highlightAnim = null!;

    public ParticleSystem? particles;

    private string _skinId = "";
    private RemoteConfigsService? _remoteConfigsService;
    private Action<SkinsShopElementUI>? _onSkinSelectHandler;

    // Only the newest state may set the icon: an older icon load finishing late must not overwrite it.
    private int _stateVersion;
    private Sprite? _ownIcon;

    public string SkinId => _skinId;

    public void Show(string skinId, RemoteConfigsService remoteConfigsService, Action<SkinsShopElementUI> onSkinSelectHandler)
    {
        ArgumentNullException.ThrowIfNull(skinId);
        _skinId = skinId;
        _remoteConfigsService = remoteConfigsService ?? throw new ArgumentNullException(nameof(remoteConfigsService));
        _onSkinSelectHandler = onSkinSelectHandler ?? throw new ArgumentNullException(nameof(onSkinSelectHandler));
        _ownIcon = null;
        button.RemoveAllClickListeners();
        button.AddClickListener(OnTap);
        base.Show();
    }

    public override void Hide()
    {
        button?.RemoveAllClickListeners();
        _stateVersion++;
        base.Hide();
    }

    /// <summary>Shows a state; the skin's own icon arrives a frame or more later (it is loaded asynchronously).</summary>
    public void UpdateUI(bool locked, bool selected, bool closed)
    {
        var version = ++_stateVersion;
        button.Tappable = !locked && !closed;
        outlineImage.Color = selected ? SelectionColor : Color.White;
        if (locked)
        {
            icon.Sprite = lockedIcon;
            return;
        }
        if (closed)
        {
            icon.Sprite = closedIcon;
            return;
        }
        // Already loaded once for this showing: no flash of the default icon on every refresh.
        if (_ownIcon != null)
        {
            icon.Sprite = _ownIcon;
            return;
        }
        icon.Sprite = defaultIcon;
        _ = LoadOwnIconAsync(version, ShowingToken);
    }

    private async ITesselTask LoadOwnIconAsync(int version, CancellationToken token)
    {
        var iconName = _remoteConfigsService?.SkinCollection?.GetByID(_skinId)?.IconName;
        if (string.IsNullOrEmpty(iconName)) return;
        var load = World.Resources.LoadSpriteAsync(iconName);
        try
        {
            await TesselTasksUtilitys.WaitWhile(() => !load.IsDone, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (token.IsCancellationRequested || IsDestroying || version != _stateVersion) return;
        if (load.Result is { } sprite)
        {
            _ownIcon = sprite;
            icon.Sprite = sprite;
        }
    }

    private void OnTap() => _onSkinSelectHandler?.Invoke(this);
}
