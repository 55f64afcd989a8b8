using System.Globalization;
using Engine;

/// <summary>
/// "Your keys": the keyboard coloured by how often the player misses each letter, with the miss rate
/// and the counts on every key, and the five letters missed most. Keys never asked for stay grey.
/// </summary>
public sealed class KeyMapUI : BaseUI
{
    public const int MostMissedCount = 5;
    public const string NothingMissed = "Nothing missed yet: play a level!";

    public static readonly Color Unseen = new(0.72f, 0.72f, 0.76f);
    public static readonly Color Sure = new(0.42f, 0.8f, 0.42f);
    public static readonly Color Shaky = new(0.98f, 0.8f, 0.28f);
    public static readonly Color Weak = new(0.92f, 0.32f, 0.26f);

    /// <summary>A miss rate at or above this is shown fully red.</summary>
    public const double WeakRate = 0.3;

    /// <summary>One key of the map: its cap (tinted), the miss rate and the "missed / asked" counts.</summary>
    public sealed record KeyTile(char Key, Image Cap, Label Rate, Label Counts);

    private readonly Dictionary<char, KeyTile> _tiles = new();
    private Label _mostMissed = null!;
    private Button _closeButton = null!;
    private WindowLook? _look;

    public Button CloseButton => _closeButton;

    public Label MostMissedText => _mostMissed;

    public KeyTile Tile(char key) => _tiles[key];

    public void Setup(IEnumerable<KeyTile> tiles, Label mostMissed, Button closeButton, WindowLook? look = null)
    {
        _tiles.Clear();
        foreach (var t in tiles) _tiles[t.Key] = t;
        _mostMissed = mostMissed;
        _closeButton = closeButton;
        _look = look;
    }

    private Func<IReadOnlyList<string>>? _rowsNow;
    private Func<IReadOnlyList<string>, IEnumerable<KeyTile>>? _buildTiles;
    private IReadOnlyList<string> _rows = KeyboardLayout.Rows;

    /// <summary>Where the keyboard's rows come from, and how tiles are made for them: each showing draws the rows of that moment.</summary>
    public void SetLayoutSource(Func<IReadOnlyList<string>> rowsNow, Func<IReadOnlyList<string>, IEnumerable<KeyTile>> buildTiles)
    {
        _rowsNow = rowsNow;
        _buildTiles = buildTiles;
    }

    public IReadOnlyList<string> Rows => _rows;

    private readonly List<(Image Swatch, Func<GamePalette, Color> Colour)> _legend = new();

    /// <summary>The legend's swatches, coloured from the palette the map is shown in.</summary>
    public void SetLegend(IEnumerable<(Image Swatch, Func<GamePalette, Color> Colour)> legend)
    {
        _legend.Clear();
        _legend.AddRange(legend);
    }

    /// <summary>Shows the map in <paramref name="palette"/> (the standard one by default); a palette with marks puts a "!" on weak keys.</summary>
    public void Show(KeyMapModel map, GamePalette? palette = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        palette ??= GamePalette.Standard;
        base.Show();
        if (_rowsNow?.Invoke() is { } rows && !rows.SequenceEqual(_rows) && _buildTiles != null)
        {
            _rows = rows.ToArray();
            _tiles.Clear();
            foreach (var t in _buildTiles(_rows)) _tiles[t.Key] = t;
        }
        foreach (var (swatch, colour) in _legend) swatch.Color = colour(palette);
        foreach (var (key, tile) in _tiles)
        {
            var tally = map.Of(key);
            tile.Cap.Color = ColorFor(tally, palette);
            var weak = palette.Marks && tally.Expected > 0 && tally.MissRate >= WeakRate;
            tile.Rate.Text = tally.Expected == 0 ? "-" : (weak ? "!" : "") + TypingResultsPanel.Percent(tally.MissRate);
            tile.Counts.Text = tally.Expected == 0 ? "" : $"{tally.Missed}/{tally.Expected}";
        }
        var most = map.MostMissed(MostMissedCount);
        _mostMissed.Text = most.Count == 0
            ? NothingMissed
            : string.Join("   ", most.Select(c => $"{char.ToUpperInvariant(c)} {TypingResultsPanel.Percent(map.Of(c).MissRate)}"));
        _closeButton.RemoveAllClickListeners();
        _closeButton.AddClickListener(Hide);
        _look?.Bind(() => _closeButton, Hide);
        _look?.PlayOpen();
        ShowMistakesPage(map);
    }

    public override void Hide()
    {
        _pageButton?.RemoveAllClickListeners();
        _closeButton?.RemoveAllClickListeners();
        _look?.Bind(() => null, () => { });
        base.Hide();
    }

    /// <summary>Green for a sure key, through yellow to red at <see cref="WeakRate"/> and above (in the safe palette blue, light, orange); grey when never asked for.</summary>
    public static Color ColorFor(KeyTally tally, GamePalette? palette = null)
    {
        var p = palette ?? GamePalette.Standard;
        if (tally.Expected == 0) return p.Unseen;
        var t = (float)Math.Clamp(tally.MissRate / WeakRate, 0, 1);
        return t < 0.5f ? Color.Lerp(p.Sure, p.Shaky, t * 2) : Color.Lerp(p.Shaky, p.Weak, t * 2 - 1);
    }

    // The second page: which letter is typed for which, and the letter pairs before misses.

    public const int ConfusionCount = 10;
    public const int PairCount = 6;
    public const string ToMistakes = "WHICH KEY";
    public const string ToKeyboard = "KEYBOARD";
    public const string NoConfusions = "No letter typed for another often enough yet";
    public const string NoPairs = "No letter pair missed often enough yet";

    private SceneObject? _mistakesPage;
    private Label? _confusions;
    private Label? _pairs;
    private Button? _pageButton;
    private Label? _pageCaption;

    public SceneObject? MistakesPage => _mistakesPage;

    public Label? ConfusionsText => _confusions;

    public Label? PairsText => _pairs;

    public Button? PageButton => _pageButton;

    public void SetupMistakesPage(SceneObject page, Label confusions, Label pairs, Button pageButton, Label pageCaption)
    {
        _mistakesPage = page;
        _confusions = confusions;
        _pairs = pairs;
        _pageButton = pageButton;
        _pageCaption = pageCaption;
    }

    private void ShowMistakesPage(KeyMapModel map)
    {
        if (_mistakesPage == null) return;
        var top = map.TopConfusions(ConfusionCount);
        _confusions!.Text = top.Count == 0
            ? NoConfusions
            : string.Join("\n", top.Select(c => $"you type {c.Typed} for {c.Expected}: {c.Times} {(c.Times == 1 ? "time" : "times")}"));
        var pairs = map.WeakPairs(PairCount);
        _pairs!.Text = pairs.Count == 0
            ? NoPairs
            : string.Join("\n", pairs.Select(p => $"{p.Pair}: {p.Tally.Missed} missed of {p.Tally.Expected} ({TypingResultsPanel.Percent(p.Tally.MissRate)})"));
        Page(false);
        _pageButton!.RemoveAllClickListeners();
        _pageButton.AddClickListener(() => Page(!_mistakesPage.ActiveSelf));
    }

    private void Page(bool mistakes)
    {
        _mistakesPage!.SetActive(mistakes);
        _pageCaption!.Text = mistakes ? ToKeyboard : ToMistakes;
    }
}
