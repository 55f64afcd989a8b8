using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// A chart drawn with the screen UI's own rectangles: a value axis with round steps and grid lines, a
/// few labels along the bottom, and either a line through the values (a dot at each) with a second
/// line over it, or a bar a value. Everything is made once and laid out again when the chart's size or
/// the values change.
/// </summary>
public sealed class LineChart : Behaviour
{
    public const int MaxPoints = 50;
    private const int MaxTicks = ChartScale.MaxSteps + 2;
    private const int BottomLabels = 3;

    public static readonly Color AxisColor = new(0.25f, 0.22f, 0.2f);
    public static readonly Color GridColor = new(0.25f, 0.22f, 0.2f, 0.18f);

    private readonly List<RectTransform> _segments = new();
    private readonly List<RectTransform> _dots = new();
    private readonly List<RectTransform> _second = new();
    private readonly List<RectTransform> _bars = new();
    private readonly List<RectTransform> _grid = new();
    private readonly List<Label> _ticks = new();
    private readonly List<Label> _bottom = new();
    private RectTransform _plot = null!;
    private RectTransform _xAxis = null!;
    private RectTransform _yAxis = null!;
    private Label _title = null!;
    private Label _empty = null!;
    private bool _asBars;
    private IReadOnlyList<double> _values = Array.Empty<double>();
    private IReadOnlyList<double>? _overlay;
    private IReadOnlyList<(int Index, string Text)> _labels = Array.Empty<(int, string)>();
    private Vector2 _laidOutSize;
    private float _text = 36;
    private string _format = "0";

    /// <summary>The axis of the values now shown.</summary>
    public ChartScale Scale { get; private set; }

    public IReadOnlyList<double> Values => _values;

    public Label Title => _title;

    public Label Empty => _empty;

    /// <summary>The value axis's labels, bottom first, as shown.</summary>
    public IEnumerable<string> TickTexts => _ticks.Where(t => t.Owner.ActiveSelf).Select(t => t.Text);

    /// <summary>Where each value is drawn (the dot's or the bar top's centre), in screen pixels, origin bottom left.</summary>
    public IReadOnlyList<Vector2> ScreenPoints()
    {
        var list = new List<Vector2>();
        var marks = _asBars ? _bars : _dots;
        for (var i = 0; i < _values.Count; i++)
        {
            var r = marks[i].ScreenRect;
            list.Add(_asBars ? new Vector2(r.Center.X, r.YMax) : r.Center);
        }
        return list;
    }

    /// <summary>The plot's rectangle (inside the axes) in screen pixels, origin bottom left.</summary>
    public Rect PlotScreenRect => _plot.ScreenRect;

    public void Build(string title, Color line, Color second, bool asBars)
    {
        _asBars = asBars;
        var t = Transform;
        _title = Ui.Label(t, "Title", title, 36, Ui.Ink, new Vector2(0, 1), new Vector2(600, 50), align: TextAlignment.Left);
        _plot = Ui.Node(t, "Plot", Vector2.Zero, Vector2.One).GetComponent<RectTransform>()!;
        for (var i = 0; i < MaxTicks; i++)
        {
            _grid.Add(Rect(_plot.Transform, "Grid" + i, GridColor, BuiltInSprites.White));
            _ticks.Add(Ui.Label(t, "Tick" + i, "", 30, Ui.Ink, Vector2.Zero, new Vector2(140, 40), align: TextAlignment.Right));
        }
        for (var i = 0; i < BottomLabels; i++) _bottom.Add(Ui.Label(t, "Bottom" + i, "", 30, Ui.Ink, Vector2.Zero, new Vector2(260, 40)));
        _xAxis = Rect(_plot.Transform, "XAxis", AxisColor, BuiltInSprites.White);
        _yAxis = Rect(_plot.Transform, "YAxis", AxisColor, BuiltInSprites.White);
        for (var i = 0; i < MaxPoints; i++)
        {
            if (asBars)
            {
                _bars.Add(Rect(_plot.Transform, "Bar" + i, line, BuiltInSprites.White));
                continue;
            }
            if (i > 0) _second.Add(Rect(_plot.Transform, "Average" + i, second, BuiltInSprites.White));
            // The line lighter than its dots, so each value stands out where the line passes.
            if (i > 0) _segments.Add(Rect(_plot.Transform, "Line" + i, Color.Lerp(line, Color.White, 0.45f), BuiltInSprites.White));
        }
        if (!asBars)
            for (var i = 0; i < MaxPoints; i++) _dots.Add(Rect(_plot.Transform, "Dot" + i, line, BuiltInSprites.Circle));
        _empty = Ui.Label(_plot.Transform, "Empty", "", 34, new Color(0.35f, 0.3f, 0.28f), new Vector2(0.5f), new Vector2(900, 60));
    }

    /// <param name="labels">Text under the value of that index (at most three).</param>
    /// <param name="format">How the axis writes its values.</param>
    public void Show(IReadOnlyList<double> values, IReadOnlyList<double>? overlay, IReadOnlyList<(int Index, string Text)> labels,
        string emptyText, string format = "0", double? floor = null, double? ceiling = null)
    {
        if (values.Count > MaxPoints) throw new ArgumentException($"A chart shows at most {MaxPoints} values.", nameof(values));
        _values = values;
        _overlay = overlay;
        _labels = labels;
        _format = format;
        _empty.Text = values.Count == 0 ? emptyText : "";
        // An axis written in whole numbers steps by whole numbers; bars stand on 0.
        var minStep = format == "0" ? 1 : 0;
        Scale = !values.Any(double.IsFinite) ? ChartScale.Empty
            : ChartScale.For(_asBars ? values.Append(0) : overlay == null ? values : values.Concat(overlay), floor, ceiling, minStep);
        Layout();
    }

    /// <summary>Text size in canvas units; set by the window for the screen's shape.</summary>
    public void SetTextSize(float size)
    {
        _text = size;
        _laidOutSize = default;
    }

    protected override void OnUpdate()
    {
        if (RectTransform().Size != _laidOutSize) Layout();
    }

    private RectTransform RectTransform() => Owner.RequireComponent<global::Engine.RectTransform>();

    private void Layout()
    {
        var size = RectTransform().Size;
        _laidOutSize = size;
        var left = _text * 3.6f;
        var bottom = _text * 1.5f;
        var top = _text * 1.6f;
        var right = _text * 0.8f;
        var plot = new Vector2(Math.Max(10, size.X - left - right), Math.Max(10, size.Y - bottom - top));
        _plot.Place(Vector2.Zero, plot, new Vector2(left, bottom), Vector2.Zero);
        _title.RectTransform.Place(new Vector2(0, 1), new Vector2(size.X, _text * 1.3f), new Vector2(0, 0), new Vector2(0, 1));
        _title.FontSize = _title.MaxFontSize = _text * 1.05f;
        _title.AutoSize = true;
        _empty.FontSize = _text;
        _empty.RectTransform.SizeDelta = new Vector2(plot.X, _text * 1.5f);

        var ticks = Scale.Ticks().ToList();
        for (var i = 0; i < MaxTicks; i++)
        {
            var on = i < ticks.Count;
            _grid[i].Owner.SetActive(on);
            _ticks[i].Owner.SetActive(on);
            if (!on) continue;
            var y = (float)Scale.Fraction(ticks[i]) * plot.Y;
            _grid[i].Place(Vector2.Zero, new Vector2(plot.X, 2), new Vector2(0, y), new Vector2(0, 0.5f));
            _ticks[i].Text = ticks[i].ToString(_format, CultureInfo.InvariantCulture);
            _ticks[i].FontSize = _text;
            _ticks[i].RectTransform.Place(Vector2.Zero, new Vector2(left - _text * 0.4f, _text * 1.2f), new Vector2(0, bottom + y), new Vector2(0, 0.5f));
        }
        var thick = Math.Max(3, _text * 0.1f);
        _xAxis.Place(Vector2.Zero, new Vector2(plot.X, thick), Vector2.Zero, new Vector2(0, 0.5f));
        _yAxis.Place(Vector2.Zero, new Vector2(thick, plot.Y), Vector2.Zero, new Vector2(0.5f, 0));

        var n = _values.Count;
        float X(int i) => _asBars ? (i + 0.5f) * plot.X / MaxBars(n) : n == 1 ? plot.X / 2 : i * plot.X / (n - 1);
        Vector2 P(IReadOnlyList<double> v, int i) => new(X(i), (float)Scale.Fraction(v[i]) * plot.Y);
        for (var i = 0; i < _bottom.Count; i++)
        {
            var on = i < _labels.Count && _labels[i].Index < n;
            _bottom[i].Owner.SetActive(on);
            if (!on) continue;
            _bottom[i].Text = _labels[i].Text;
            _bottom[i].FontSize = _text * 0.9f;
            _bottom[i].RectTransform.Place(Vector2.Zero, new Vector2(_text * 7, _text * 1.2f), new Vector2(left + X(_labels[i].Index), bottom - _text * 0.2f), new Vector2(0.5f, 1));
        }
        if (_asBars)
        {
            var width = Math.Max(2, plot.X / MaxBars(n) * 0.7f);
            for (var i = 0; i < _bars.Count; i++)
            {
                // A day without plays has no bar.
                var on = i < n && double.IsFinite(_values[i]);
                _bars[i].Owner.SetActive(on);
                if (on) _bars[i].Place(Vector2.Zero, new Vector2(width, Math.Max(thick, (float)Scale.Fraction(_values[i]) * plot.Y)), new Vector2(X(i), 0), new Vector2(0.5f, 0));
            }
            return;
        }
        var dot = Math.Max(12, _text * 0.5f);
        for (var i = 0; i < MaxPoints; i++)
        {
            var on = i < n;
            _dots[i].Owner.SetActive(on);
            if (on) _dots[i].Place(Vector2.Zero, new Vector2(dot, dot), P(_values, i));
            if (i == 0) continue;
            Segment(_segments[i - 1], on, () => (P(_values, i - 1), P(_values, i)), thick * 1.2f);
            Segment(_second[i - 1], on && _overlay != null, () => (P(_overlay!, i - 1), P(_overlay!, i)), thick * 1.6f);
        }
    }

    // Bars keep their width for a month, however few days have plays.
    private static int MaxBars(int n) => Math.Max(n, HistoryStats.ChartDays);

    private static void Segment(RectTransform r, bool on, Func<(Vector2 From, Vector2 To)> ends, float thickness)
    {
        r.Owner.SetActive(on);
        if (!on) return;
        var (a, b) = ends();
        var d = b - a;
        r.Place(Vector2.Zero, new Vector2(d.Length(), thickness), a, new Vector2(0, 0.5f));
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    private static RectTransform Rect(Transform parent, string name, Color color, string sprite)
    {
        var o = Ui.Node(parent, name, Vector2.Zero, Vector2.One);
        Ui.Image(o, sprite, color, sliced: false);
        return o.GetComponent<RectTransform>()!;
    }
}
