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
    // The count from the display to the new total, stepped by the counter itself as a tween would be
    // (the default ease, scaled time): a tween and its callback made at every kill were that frame's garbage.
    private int _countFrom;
    private int _countTo;
    private float _countPlayed = -1;
    private PlayerModelService? _playerModelService;
    private int _uiCoinsCount;

    public int DisplayedCoins => _uiCoinsCount;

    public Label Text => _text;

    public void Setup(CanvasScaler canvasScaler, Label text, ParticleSystem? fx, float changeDuration = 0.3f)
    {
        _canvasScaler = canvasScaler;
        _text = text;
        _fx = fx;
        // Ready for the first kill's coins, which then make nothing.
        fx?.Prepare();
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
        _countPlayed = -1;
        _text.Text = Format(_uiCoinsCount);
    }

    public override void Hide()
    {
        if (_playerModelService != null) _playerModelService.CoinsModel.CoinsChangedEvent -= OnCoinsChanged;
        base.Hide();
    }

    /// <summary>A second change goes on from what the display shows.</summary>
    private void OnCoinsChanged(int count, int diff) => (_countFrom, _countTo, _countPlayed) = (_uiCoinsCount, count, 0);

    // After the frame's tweens, where the tween it stands for was stepped.
    protected override void OnLateUpdate()
    {
        if (_countPlayed < 0) return;
        _countPlayed += World.Clock.DeltaTime;
        var end = _changeDuration <= 0 || _countPlayed >= _changeDuration - 1e-5f;
        var ease = World.ReduceMotion ? Easing.Calm(Ease.Default) : Ease.Default;
        var eased = Easing.Evaluate(ease, end ? 1f : _countPlayed / _changeDuration);
        Display(RoundToInt(_countFrom + ((double)_countTo - _countFrom) * eased));
        if (end) _countPlayed = -1;
    }

    private void Display(int coins)
    {
        if (coins == _uiCoinsCount) return;
        _uiCoinsCount = coins;
        _text.Text = Format(coins);
    }

    private static int RoundToInt(double v)
    {
        var r = Math.Round(v, MidpointRounding.AwayFromZero);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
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
        // Blends the width-fitted and height-fitted canvas sizes by match. A 1080x2160 screen with
        // reference 1080x1920 gives 1080x2160 at match 0 and 960x1920 at match 1; viewport x 0.75
        // at match 0 lands 270 right of centre.
        var a = (float)screenWidth / screenHeight;
        var cw = reference.X + match * (a * reference.Y - reference.X);
        var b = reference.X / a;
        var ch = b + match * (reference.Y - b);
        return new Vector3((viewport.X - 0.5f) * cw, (viewport.Y - 0.5f) * ch, -viewport.Z);
    }

    private static string Format(int value) => StringUtils.CurrencyFormat(value);
}
