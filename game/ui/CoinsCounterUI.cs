using System.Numerics;
using Engine;

/// <summary>The coin display: counts smoothly to each new total and flies coins from a kill.</summary>
public sealed class CoinsCounterUI : BaseUI
{
    private CanvasScaler _canvasScaler = null!;
    private Label _text = null!;
    private ParticleSystem? _fx;
    private RectTransform? _fxRect;
    private float _changeDuration = 0.3f;
    private Tween? _changeCoinsTweener;
    private PlayerModelService? _playerModelService;
    private int _uiCoinsCount;

    public int DisplayedCoins => _uiCoinsCount;

    public Label Text => _text;

    public void Setup(CanvasScaler canvasScaler, Label text, ParticleSystem? fx, float changeDuration = 0.3f)
    {
        _canvasScaler = canvasScaler;
        _text = text;
        _fx = fx;
        _fxRect = fx?.GetComponent<RectTransform>();
        _changeDuration = changeDuration;
    }

    public void Show(PlayerModelService playerModelService)
    {
        base.Show();
        if (_playerModelService != null) _playerModelService.CoinsModel.CoinsChangedEvent -= OnCoinsChanged;
        _playerModelService = playerModelService;
        playerModelService.CoinsModel.CoinsChangedEvent += OnCoinsChanged;
        _uiCoinsCount = playerModelService.CoinsModel.CoinsCount;
        _text.Text = Format(_uiCoinsCount);
    }

    public override void Hide()
    {
        if (_playerModelService != null) _playerModelService.CoinsModel.CoinsChangedEvent -= OnCoinsChanged;
        base.Hide();
    }

    private void OnCoinsChanged(int count, int diff)
    {
        if (_changeCoinsTweener != null)
        {
            _changeCoinsTweener.Stop(complete: false);
            _changeCoinsTweener = null;
        }
        _changeCoinsTweener = World.Tweens.Int(_uiCoinsCount, count, _changeDuration, v =>
        {
            _uiCoinsCount = v;
            _text.Text = Format(v);
        }).BoundTo(this);
    }

    public void CollectCoins(Vector3 viewPosition, int count)
    {
        if (_fx == null) return;
        var p = ViewportToCanvas(viewPosition, World.Screen.Width, World.Screen.Height,
            _canvasScaler.ReferenceResolution, _canvasScaler.MatchWidthOrHeight);
        if (_fxRect != null) _fxRect.AnchoredPosition = new Vector2(p.X, p.Y);
        if (_fx.Bursts.Count > 0) _fx.Bursts[0].Count = count;
        _fx.Play();
        World.Audio.PlayEffect(GameSounds.Coin);
    }

    /// <summary>A viewport point to a position relative to the canvas centre, in canvas units.</summary>
    public static Vector3 ViewportToCanvas(Vector3 viewport, int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        var a = (float)screenWidth / screenHeight;
        var cw = reference.X + match * (a * reference.Y - reference.X);
        var b = reference.X / a;
        var ch = b + match * (reference.Y - b);
        return new Vector3((viewport.X - 0.5f) * cw, (viewport.Y - 0.5f) * ch, -viewport.Z);
    }

    private static string Format(int value) => StringUtils.CurrencyFormat(value);
}
