/*
 * Shows the play history as three charts with a trend line and a line of bests, and writes it to
 * disk on request. Setup has to hand over the widgets before Show, which keeps the models for
 * Export, fills the charts and texts through Refresh, attaches the button listeners and then lays
 * everything out. The history is read only in Show, so a play recorded while the window is open
 * appears at the next showing. OnUpdate watches the canvas size and repeats the layout alone,
 * without reading the history again.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// PROGRESS: letters a minute and accuracy over the last plays, each with its moving average, a bar a
/// day for the last month, the bests and the trend, and EXPORT. Laid out for the screen's shape: the
/// charts one above the other in a tall window, side by side in a wide one, with text sized in pixels
/// so it stays readable in a small window.
/// </summary>
public sealed class ProgressUI : BaseUI
{
    public const string NoPlays = "No plays yet: play a level!";
    public const string ExportCaption = "EXPORT";

    public static readonly Color SpeedColor = new(0.16f, 0.42f, 0.86f);
    public static readonly Color AccuracyColor = new(0.12f, 0.6f, 0.3f);
    public static readonly Color AverageColor = new(0.93f, 0.55f, 0.1f);
    public static readonly Color DayColor = new(0.55f, 0.35f, 0.8f);

    /// <summary>The smallest text, in screen pixels.</summary>
    public const float TextPixels = 17;

    private RectTransform _panel = null!;
    private Label _trend = null!;
    private Label _bests = null!;
    private Label _exported = null!;
    private Button _export = null!;
    private Button _close = null!;
    private WindowLook? _look;
    /// <summary>
    /// Canvas size the last Layout worked from; OnUpdate compares against it, so the layout is
    /// redone only after a resize.
    /// </summary>
    private Vector2 _laidOutFor;
    /// <summary>
    /// Null until the first Show, in which case Export does nothing; Hide leaves it set.
    /// </summary>
    private PlayerModelService? _models;

    public LineChart Speed { get; private set; } = null!;

    public LineChart Accuracy { get; private set; } = null!;

    public LineChart ByDay { get; private set; } = null!;

    public Label TrendText => _trend;

    public Label BestsText => _bests;

    public Label ExportedText => _exported;

    public Button ExportButton => _export;

    public Button CloseButton => _close;

    /// <summary>Where EXPORT writes; the store's folder unless set.</summary>
    public string? ExportDirectory { get; set; }

    public void Setup(RectTransform panel, Label trend, Label bests, Label exported, Button export, Button close, LineChart speed,
        LineChart accuracy, LineChart byDay, WindowLook? look)
    {
        _panel = panel;
        _trend = trend;
        _bests = bests;
        _exported = exported;
        _export = export;
        _close = close;
        Speed = speed;
        Accuracy = accuracy;
        ByDay = byDay;
        _look = look;
    }

    public void Show(PlayerModelService models)
    {
        ArgumentNullException.ThrowIfNull(models);
        base.Show();
        _models = models;
        _exported.Text = "";
        Refresh(models.PlayHistoryModel);
        // Old listeners go first, so showing the window twice without hiding it does not make one
        // click export twice.
        _close.RemoveAllClickListeners();
        _close.AddClickListener(Hide);
        _export.RemoveAllClickListeners();
        _export.AddClickListener(Export);
        _look?.Bind(() => _export, Hide);
        _look?.PlayOpen();
        Layout();
    }

    /// <summary>
    /// The null checks on the buttons allow for a call before Setup has supplied them.
    /// </summary>
    public override void Hide()
    {
        _close?.RemoveAllClickListeners();
        _export?.RemoveAllClickListeners();
        _look?.Bind(() => null, () => { });
        base.Hide();
    }

    private void Refresh(PlayHistoryModel history)
    {
        var typed = HistoryStats.Typed(history);
        var speeds = typed.Select(p => p.LettersPerMinute).ToList();
        // Stored accuracy runs from 0 to 1; the chart's scale is fixed at 0 to 100.
        var accuracies = typed.Select(p => p.Accuracy * 100).ToList();
        var skip = Math.Max(0, typed.Count - HistoryStats.ChartPlays);
        var labels = PlayLabels(skip, typed.Count - skip);
        // The averages are computed over all the typed plays and cut afterwards, so plays too old
        // for the chart can still count in its first points. Cutting first would change the
        // curve's start.
        Speed.Show(speeds.Skip(skip).ToList(), HistoryStats.MovingAverage(speeds).Skip(skip).ToList(), labels, NoPlays);
        Accuracy.Show(accuracies.Skip(skip).ToList(), HistoryStats.MovingAverage(accuracies).Skip(skip).ToList(), labels, NoPlays, floor: 0, ceiling: 100);

        var today = TodayOf(World.WallClock.UtcNow);
        var first = today - HistoryStats.ChartDays + 1;
        // One slot a day with today in the last; NaN marks a day without a speed, which differs
        // from a speed of 0.
        var perDay = Enumerable.Repeat(double.NaN, HistoryStats.ChartDays).ToArray();
        // Relies on Days returning only day numbers from first to today; any other would index
        // outside the array.
        foreach (var d in HistoryStats.Days(history, today)) perDay[d.Number - first] = d.MeanSpeed;
        ByDay.Show(perDay, null, [(0, DayText(first)), (HistoryStats.ChartDays - 1, "today")], "");
        // The array has ChartDays entries even when nothing was played, so emptiness is judged
        // here by every slot being NaN, after Show has been given an empty text.
        ByDay.Empty.Text = perDay.All(double.IsNaN) ? "No plays in the last 30 days" : "";

        _trend.Text = HistoryStats.TrendLine(speeds);
        var speed = HistoryStats.BestSpeed(history);
        var accuracy = HistoryStats.BestAccuracy(history);
        _bests.Text = speed == null || accuracy == null
            ? ""
            : $"Best {Whole(speed.Value)} letters a minute ({DayText(speed.When)}), best accuracy {TypingResultsPanel.Percent(accuracy.Value)} ({DayText(accuracy.When)})";
    }

    /// <summary>
    /// Pairs a point's index in the chart with its number among the typed plays, counted from 1.
    /// With skip 50 and count 100 the labels are 0 "play 51", 50 "play 101" and 99 "play 150". One
    /// play gets one label and two plays get two, so no index is labelled twice.
    /// </summary>
    private static List<(int, string)> PlayLabels(int skip, int count)
    {
        if (count == 0) return [];
        var labels = new List<(int, string)> { (0, "play " + (skip + 1)) };
        if (count > 2) labels.Add((count / 2, "play " + (skip + count / 2 + 1)));
        if (count > 1) labels.Add((count - 1, "play " + (skip + count)));
        return labels;
    }

    private void Export()
    {
        if (_models == null) return;
        var folder = ExportDirectory ?? Path.GetDirectoryName(World.Prefs.FilePath) ?? Environment.CurrentDirectory;
        var now = World.WallClock.UtcNow;
        // The invariant culture keeps the player's regional calendar and digits out of the file
        // name.
        var csv = Path.Combine(folder, "morlisk-history-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".csv");
        try
        {
            var done = HistoryFiles.Export(csv, _models.PlayHistoryModel, _models.KeyMapModel, now);
            _exported.Text = $"Saved {done.CsvPath} and {Path.GetFileName(done.JsonPath)} beside it";
            World.Log.Log($"The play history was exported to {done.CsvPath} and {done.JsonPath}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Failures of the path or the disk are told in the window, which stays usable; other
            // exceptions pass through.
            _exported.Text = "Not exported: " + e.Message;
            World.Log.LogWarning("The play history could not be exported: " + e.Message);
        }
    }

    protected override void OnUpdate()
    {
        if (CanvasSize() != _laidOutFor) Layout();
    }

    private Vector2 CanvasSize() => _panel.Canvas?.Size ?? Vector2.Zero;

    /// <summary>Tall: the charts stacked. Wide: side by side. Text never below <see cref="TextPixels"/>.</summary>
    private void Layout()
    {
        _laidOutFor = CanvasSize();
        var factor = _panel.Canvas?.ScaleFactor ?? 1;
        // Sizes are in canvas units, so the pixel minimum is divided by the scale: at 0.25 the
        // text is 17 / 0.25 = 68 units, while from 0.5 upwards the floor of 34 holds. The 0.01
        // prevents a division by zero.
        var text = Math.Max(34, TextPixels / Math.Max(0.01f, factor));
        foreach (var c in new[] { Speed, Accuracy, ByDay }) c.SetTextSize(text);
        var size = _panel.Size;
        // A panel of 1200 by 1000 still counts as tall, since 1200 is not above 1250.
        var wide = size.X > size.Y * 1.25f;
        // Running distance from the panel's top edge: each block is placed at -top and its height
        // is then added, so the order of the following steps matters.
        var top = 230f;
        _trend.FontSize = _trend.MaxFontSize = text * 1.3f;
        _trend.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 80, text * 1.8f), new Vector2(0, -top), new Vector2(0.5f, 1));
        top += text * 1.8f;
        _bests.FontSize = _bests.MaxFontSize = text;
        // Two lines where one does not fit.
        var bestsHeight = wide ? text * 1.5f : text * 2.6f;
        _bests.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(size.X - 80, bestsHeight), new Vector2(0, -top), new Vector2(0.5f, 1));
        top += bestsHeight + text * 0.4f;
        var footer = Math.Max(150, text * 2.6f);
        if (_export.Transform.Find("Caption")?.Owner.GetComponent<Label>() is { } caption) caption.FontSize = text * 1.3f;
        _export.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(Math.Max(300, text * 7), footer - 40), new Vector2(40, 20), Vector2.Zero);
        _exported.FontSize = _exported.MaxFontSize = text * 0.8f;
        // Starts 40 units right of the export button (40 margin + button width + 40) and ends 40
        // before the panel's edge. The width expression repeats the button's, so both must change
        // together.
        _exported.RectTransform.Place(new Vector2(0, 0), new Vector2(size.X - Math.Max(300, text * 7) - 120, footer - 40),
            new Vector2(Math.Max(300, text * 7) + 80, 20), Vector2.Zero);
        var area = new Vector2(size.X - 80, size.Y - top - footer - 20);
        var charts = new[] { Speed, Accuracy, ByDay };
        for (var i = 0; i < charts.Length; i++)
        {
            var r = charts[i].Owner.GetComponent<RectTransform>()!;
            if (wide)
            {
                // Three columns with two gaps of 40: an area 1160 wide gives columns of 360,
                // starting at 40, 440 and 840.
                var w = (area.X - 2 * 40) / 3;
                r.Place(new Vector2(0, 1), new Vector2(w, area.Y), new Vector2(40 + i * (w + 40), -top), new Vector2(0, 1));
            }
            else
            {
                var h = (area.Y - 2 * 30) / 3;
                r.Place(new Vector2(0, 1), new Vector2(area.X, h), new Vector2(40, -top - i * (h + 30)), new Vector2(0, 1));
            }
        }
    }

    /// <summary>
    /// Floor rather than truncation puts an hour before 1970 in day -1, matching PlayRecord.Day. A
    /// DateTime of unspecified kind is taken as local time.
    /// </summary>
    public static long TodayOf(DateTime utc) => (long)Math.Floor((utc.ToUniversalTime() - DateTime.UnixEpoch).TotalDays);

    private static string DayText(long day) => DayText(DateTime.UnixEpoch.AddDays(day));

    private static string DayText(DateTime when) => when.ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// Math.Round sends exact halves to the even number, so 182.5 shows as 182.
    /// </summary>
    private static string Whole(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);
}
