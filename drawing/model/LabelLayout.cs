using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// One label's lines at the size that fits its box, and how far each run moves the pen: laid out again
/// only when the label's text, box, scale or font settings change, so a label that stays as it is
/// costs no layout work and no garbage a frame.
/// </summary>
internal sealed class LabelLayout
{
    private IReadOnlyList<TextRun>? _runs;
    private float _boxW = float.NaN, _boxH, _unit, _scale, _fontSize, _minSize, _maxSize;
    private bool _autoSize, _wordWrap;

    public List<TextLayout.Line> Lines { get; private set; } = new();

    public float Size { get; private set; }

    public List<float> Advances { get; } = new();

    // The label hands out the same runs until its text changes.
    public bool Fits(Label label, float boxW, float boxH, float unit, float scale = 1f) =>
        ReferenceEquals(_runs, label.Runs) && _boxW == boxW && _boxH == boxH && _unit == unit && _scale == scale
        && _fontSize == label.FontSize && _minSize == label.MinFontSize && _maxSize == label.MaxFontSize
        && _autoSize == label.AutoSize && _wordWrap == label.WordWrap;

    /// <summary>
    /// Lays the label out anew with <paramref name="measure"/> (text and size to width) and <paramref name="spacing"/>
    /// (size to the gap after a run), its text <paramref name="scale"/> times as large as it says where that fits.
    /// </summary>
    public void Make(Label label, float boxW, float boxH, float unit, Func<string, float, float> measure, Func<float, float> spacing, float scale = 1f)
    {
        (_runs, _boxW, _boxH, _unit, _scale) = (label.Runs, boxW, boxH, unit, scale);
        (_fontSize, _minSize, _maxSize, _autoSize, _wordWrap) = (label.FontSize, label.MinFontSize, label.MaxFontSize, label.AutoSize, label.WordWrap);
        var (max, min, shrinks) = label.SizeRange(scale);
        var size = max * unit;
        var minSize = min * unit;
        List<TextLayout.Line> lines;
        while (true)
        {
            var s = size;
            lines = TextLayout.Wrap(label.Runs, boxW, label.WordWrap, t => measure(t, s));
            var fits = lines.Count * size <= boxH + 0.5f && lines.All(l => l.Width <= boxW + 0.5f);
            if (!shrinks || fits || size <= minSize) break;
            size = MathF.Max(minSize, size * 0.9f);
        }
        Lines = lines;
        Size = size;
        Advances.Clear();
        foreach (var line in lines)
        {
            foreach (var run in line.Runs) Advances.Add(measure(run.Text, size) + spacing(size));
        }
    }
}
