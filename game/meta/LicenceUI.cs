using System.Globalization;
using Engine;

/// <summary>
/// The licence agreement inside the game, for a copy whose agreement has no web page of its own (no
/// licence host set): the built-in text, wrapped to the window and shown a page of lines at a time.
/// The page buttons and Space move a page, Home and End go to the ends; Esc or the close button closes it.
/// </summary>
public sealed class LicenceUI : BaseUI
{
    /// <summary>The built-in resource that holds the agreement.</summary>
    public const string ResourceName = "licence";

    public const string Missing = "The licence agreement is missing from this copy of the game.";

    private Label _body = null!;
    private Button _up = null!;
    private Button _down = null!;
    private Label _position = null!;
    private Button _closeButton = null!;
    private WindowLook? _look;
    private Action? _onClosed;
    private List<string> _lines = new();

    public Label Body => _body;

    public Button UpButton => _up;

    public Button DownButton => _down;

    public Label PositionText => _position;

    public Button CloseButton => _closeButton;

    /// <summary>The index of the first line shown.</summary>
    public int Top { get; private set; }

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>How many lines the body shows at once.</summary>
    public int LinesPerPage => Math.Max(1, (int)(_body.RectTransform.SizeDelta.Y / LetterSize));

    // The player's text size makes every letter larger: the lines are wrapped and counted at that size.
    private float LetterSize => _body.FontSize * Math.Max(0.5f, World.TextScale);

    public void Setup(Label body, Button up, Button down, Label position, Button closeButton, WindowLook? look = null)
    {
        (_body, _up, _down, _position, _closeButton, _look) = (body, up, down, position, closeButton, look);
    }

    /// <summary>Shows the agreement from its start; <paramref name="onClosed"/> runs when it closes.</summary>
    public void Show(Action? onClosed = null)
    {
        base.Show();
        _onClosed = onClosed;
        var text = World.Resources.LoadText(ResourceName);
        if (string.IsNullOrWhiteSpace(text))
        {
            World.Log.LogWarning(Missing);
            text = Missing;
        }
        var width = _body.RectTransform.SizeDelta.X;
        _lines = Wrap(text, width, s => World.TextMetrics.Width(s, LetterSize));
        _up.RemoveAllClickListeners();
        _up.AddClickListener(() => ScrollTo(Top - LinesPerPage));
        _down.RemoveAllClickListeners();
        _down.AddClickListener(() => ScrollTo(Top + LinesPerPage));
        _closeButton.RemoveAllClickListeners();
        _closeButton.AddClickListener(Hide);
        _look?.Bind(() => _closeButton, Hide);
        _look?.PlayOpen();
        ScrollTo(0);
    }

    public override void Hide()
    {
        var wasShown = IsShown;
        _up?.RemoveAllClickListeners();
        _down?.RemoveAllClickListeners();
        _closeButton?.RemoveAllClickListeners();
        _look?.Bind(() => null, () => { });
        base.Hide();
        var closed = _onClosed;
        _onClosed = null;
        if (wasShown) closed?.Invoke();
    }

    /// <summary>Moves the first line shown, kept so that the last page is full.</summary>
    public void ScrollTo(int top)
    {
        Top = Math.Clamp(top, 0, Math.Max(0, _lines.Count - LinesPerPage));
        var end = Math.Min(_lines.Count, Top + LinesPerPage);
        _body.Text = string.Join("\n", _lines.Skip(Top).Take(end - Top));
        _up.Tappable = Top > 0;
        _down.Tappable = end < _lines.Count;
        _position.Text = string.Format(CultureInfo.InvariantCulture, "{0}-{1} of {2}", Top + 1, end, _lines.Count);
    }

    protected override void OnUpdate()
    {
        var keys = World.Keys;
        // The arrows move the focus ring between the window's buttons; these keys scroll.
        if (keys.WasPressed(Key.Space)) ScrollTo(Top + LinesPerPage);
        else if (keys.WasPressed(Key.Home)) ScrollTo(0);
        else if (keys.WasPressed(Key.End)) ScrollTo(_lines.Count);
    }

    /// <summary>
    /// The text in lines no wider than <paramref name="width"/> by <paramref name="measure"/>: paragraphs
    /// kept, words kept whole (a word wider than a line gets a line of its own), an empty line between paragraphs.
    /// </summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(longer) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = longer;
            }
            lines.Add(line);
        }
        while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }
}
