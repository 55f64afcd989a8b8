using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// One label's lines at the size that fits its box, and how far each run moves the pen: laid out again
/// only when the label's text, box, scale or font settings change, so a label that stays as it is
/// costs no layout work and no garbage a frame. A box and unit grown or shrunk by one factor together (a
/// pressed key's punch, which scales it about its middle) keep the layout too, drawn at that factor:
/// text widths grow in proportion to the size.
/// </summary>
internal sealed class LabelLayout
{
    private Label? _label;
    private int _textVersion;
    private float _boxW = float.NaN, _boxH, _unit, _scale, _fontSize, _minSize, _maxSize;
    private bool _autoSize, _wordWrap;

    public List<TextLayout.Line> Lines { get; private set; } = new();

    private float _size;

    /// <summary>The text size in pixels, at <see cref="Factor"/>.</summary>
    public float Size => _size * Factor;

    /// <summary>How far each run moves the pen, at the layout's own box: multiply by <see cref="Factor"/>.</summary>
    public List<float> Advances { get; } = new();

    /// <summary>The box the layout is drawn in against the one it was made for (1 but for a uniformly scaled box).</summary>
    public float Factor { get; private set; } = 1f;

    // Relative difference within which two boxes count as one box scaled.
    private const float SameFactor = 1e-4f;

    /// <summary>Whether the layout serves this box as it stands or scaled by one factor; <see cref="Factor"/> then says by how much.</summary>
    public bool Fits(Label label, float boxW, float boxH, float unit, float scale = 1f)
    {
        // The label's text version moves whenever its runs change.
        if (!ReferenceEquals(_label, label) || _textVersion != label.TextVersion || _scale != scale
            || _fontSize != label.FontSize || _minSize != label.MinFontSize || _maxSize != label.MaxFontSize
            || _autoSize != label.AutoSize || _wordWrap != label.WordWrap) return false;
        if (_boxW == boxW && _boxH == boxH && _unit == unit)
        {
            Factor = 1f;
            return true;
        }
        if (!(_boxW > 0 && _boxH > 0 && _unit > 0)) return false;
        var k = boxW / _boxW;
        if (MathF.Abs(boxH - k * _boxH) > SameFactor * boxH || MathF.Abs(unit - k * _unit) > SameFactor * unit) return false;
        Factor = k;
        return true;
    }

    /// <summary>
    /// Lays the label out anew with <paramref name="measure"/> (text and size to width) and <paramref name="spacing"/>
    /// (size to the gap after a run), its text <paramref name="scale"/> times as large as it says where that fits.
    /// </summary>
    public void Make(Label label, float boxW, float boxH, float unit, Func<string, float, float> measure, Func<float, float> spacing, float scale = 1f)
    {
        (_label, _textVersion, _boxW, _boxH, _unit, _scale) = (label, label.TextVersion, boxW, boxH, unit, scale);
        (_fontSize, _minSize, _maxSize, _autoSize, _wordWrap) = (label.FontSize, label.MinFontSize, label.MaxFontSize, label.AutoSize, label.WordWrap);
        var (max, min, shrinks) = label.SizeRange(scale);
        var size = max * unit;
        var minSize = min * unit;
        List<TextLayout.Line>? lines;
        float oneLineWidth;
        while (true)
        {
            lines = OneLine(label, boxW, measure, size, out oneLineWidth) ? null : Wrap(label, boxW, measure, size);
            var fits = lines == null
                ? size <= boxH + 0.5f && oneLineWidth <= boxW + 0.5f
                : lines.Count * size <= boxH + 0.5f && Widest(lines) <= boxW + 0.5f;
            if (!shrinks || fits || size <= minSize) break;
            size = MathF.Max(minSize, size * 0.9f);
        }
        if (lines == null)
        {
            _oneLine.Clear();
            _oneLine.Add(new TextLayout.Line(label.Runs, oneLineWidth));
            lines = _oneLine;
        }
        Lines = lines;
        _size = size;
        Factor = 1f;
        Advances.Clear();
        foreach (var line in lines)
        {
            for (var r = 0; r < line.Runs.Count; r++) Advances.Add(measure(line.Runs[r].Text, size) + spacing(size));
        }
    }

    private readonly List<TextLayout.Line> _oneLine = new(1);

    /// <summary>
    /// Whether the label's text is one run that stays on one line at this size (what wrapping would
    /// give), and its width: that case is laid out without wrapping's copies, as counters and names
    /// change their text often.
    /// </summary>
    private static bool OneLine(Label label, float boxW, Func<string, float, float> measure, float size, out float width)
    {
        width = 0;
        var runs = label.Runs;
        if (runs.Count != 1 || runs[0].Text.Length == 0 || runs[0].Text.Contains('\n')) return false;
        var text = runs[0].Text;
        width = measure(text, size);
        // Wrapping breaks only at a space after the first character, and only a line too wide.
        return !(label.WordWrap && boxW > 0 && width > boxW && text.IndexOf(' ', 1) > 0);
    }

    // Apart from the loop above: a lambda's captured size there would be a new object every pass.
    private static List<TextLayout.Line> Wrap(Label label, float boxW, Func<string, float, float> measure, float size) =>
        TextLayout.Wrap(label.Runs, boxW, label.WordWrap, t => measure(t, size));

    private static float Widest(List<TextLayout.Line> lines)
    {
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, line.Width);
        return widest;
    }
}
