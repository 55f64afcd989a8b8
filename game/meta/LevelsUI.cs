using System.Globalization;
using Engine;

/// <summary>
/// LEVELS: every level reached so far as a grid of numbers, a page at a time, each with the best
/// accuracy and speed the typing results hold for it; the levels not reached yet carry a lock. A
/// reached level is played again by its tile; the current level is the default (Enter) and the
/// page the window opens on.
/// </summary>
public sealed class LevelsUI : BaseUI
{
    public const int PerPage = 15;
    public const string NotPlayed = "not played";

    /// <summary>One level's tile: its button, number, best and the lock over a level not reached.</summary>
    public sealed record LevelTile(Button Button, Label Number, Label Best, SceneObject Lock);

    private readonly List<LevelTile> _tiles = new();
    private Button _previous = null!;
    private Button _next = null!;
    private Label _pageText = null!;
    private Button _closeButton = null!;
    private WindowLook? _look;
    private PlayerModelService? _models;
    private Action<int>? _onPlay;

    public int Page { get; private set; }

    public IReadOnlyList<LevelTile> Tiles => _tiles;

    public Button PreviousButton => _previous;

    public Button NextButton => _next;

    public Button CloseButton => _closeButton;

    public Label PageText => _pageText;

    public void Setup(IEnumerable<LevelTile> tiles, Button previous, Button next, Label pageText, Button closeButton, WindowLook? look = null)
    {
        _tiles.Clear();
        _tiles.AddRange(tiles);
        if (_tiles.Count != PerPage) throw new ArgumentException($"The window shows {PerPage} levels a page.", nameof(tiles));
        (_previous, _next, _pageText, _closeButton, _look) = (previous, next, pageText, closeButton, look);
    }

    /// <param name="onPlay">Called with the level chosen; the window closes first.</param>
    public void Show(PlayerModelService models, Action<int> onPlay)
    {
        ArgumentNullException.ThrowIfNull(models);
        ArgumentNullException.ThrowIfNull(onPlay);
        base.Show();
        _models = models;
        _onPlay = onPlay;
        _closeButton.RemoveAllClickListeners();
        _closeButton.AddClickListener(Hide);
        _previous.RemoveAllClickListeners();
        _previous.AddClickListener(() => ShowPage(Page - 1));
        _next.RemoveAllClickListeners();
        _next.AddClickListener(() => ShowPage(Page + 1));
        ShowPage(PageOf(Current));
        _look?.Bind(() => Page == PageOf(Current) ? _tiles[(Current - 1) % PerPage].Button : null, Hide);
        _look?.PlayOpen();
    }

    public override void Hide()
    {
        _closeButton?.RemoveAllClickListeners();
        _previous?.RemoveAllClickListeners();
        _next?.RemoveAllClickListeners();
        foreach (var t in _tiles) t.Button.RemoveAllClickListeners();
        _look?.Bind(() => null, () => { });
        base.Hide();
    }

    /// <summary>The tile of a level on the page shown, or null when it is on another page.</summary>
    public LevelTile? TileOf(int level) => PageOf(level) == Page ? _tiles[(level - 1) % PerPage] : null;

    private int Current => Math.Max(1, _models?.LevelsModel.CurLevel ?? 1);

    private static int PageOf(int level) => (Math.Max(1, level) - 1) / PerPage;

    /// <summary>Pages run from the first to the one after the current level's page, so the next locks are seen.</summary>
    private void ShowPage(int page)
    {
        var last = PageOf(Current) + 1;
        Page = Math.Clamp(page, 0, last);
        _previous.Tappable = Page > 0;
        _next.Tappable = Page < last;
        var first = Page * PerPage + 1;
        _pageText.Text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", first, first + PerPage - 1);
        var difficulty = _models!.GameSettingsModel.DifficultyLevel;
        for (var i = 0; i < PerPage; i++)
        {
            var level = first + i;
            var tile = _tiles[i];
            var reached = level <= Current;
            tile.Number.Text = level.ToString(CultureInfo.InvariantCulture);
            tile.Lock.SetActive(!reached);
            tile.Button.Tappable = reached;
            tile.Button.RemoveAllClickListeners();
            tile.Best.Text = reached ? BestLine(_models.TypingResultsModel.BestOf(level, difficulty)) : "";
            if (reached) tile.Button.AddClickListener(() => Play(level));
        }
    }

    /// <summary>A level's best accuracy and speed: "97% 182/min".</summary>
    public static string BestLine(TypingBest? best) =>
        best == null ? NotPlayed : $"{TypingResultsPanel.Percent(best.Accuracy)} {Math.Round(best.LettersPerMinute).ToString(CultureInfo.InvariantCulture)}/min";

    private void Play(int level)
    {
        var play = _onPlay;
        Hide();
        play?.Invoke(level);
    }
}
