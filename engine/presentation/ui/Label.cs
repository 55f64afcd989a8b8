namespace Engine;

/// <summary>
/// UI text. Rich-text colour tags (<c>&lt;color=green&gt;..&lt;/color&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>)
/// are parsed into <see cref="Runs"/>; other tags are dropped from what is drawn.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private IReadOnlyList<TextRun>? _runs;
    private string _plain = "";
    private bool _richText = true;
    private TextRun[]? _oneRun;

    /// <summary>Changes whenever the text or its reading changes: <see cref="Runs"/> may be the same list with new contents.</summary>
    public int TextVersion { get; private set; }

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _runs = null;
            TextVersion++;
        }
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>The renderer shrinks the font (down to <see cref="MinFontSize"/>) until the text fits.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 12f;

    public float MaxFontSize { get; set; } = 96f;

    /// <summary>
    /// The sizes the text may take with screen text <paramref name="textScale"/> times as large: the
    /// largest first, the smallest it may shrink to while it does not fit its box, and whether it shrinks
    /// at all. Larger text never goes below the label's own size, so a scale only ever grows text.
    /// </summary>
    public (float Max, float Min, bool Shrinks) SizeRange(float textScale = 1f)
    {
        var scale = float.IsFinite(textScale) && textScale > 1f ? textScale : 1f;
        return AutoSize ? (MaxFontSize * scale, MinFontSize, true) : (FontSize * scale, FontSize, scale > 1f);
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            _runs = null;
            TextVersion++;
        }
    }

    /// <summary>The text split into coloured runs; a run without a colour uses <see cref="Graphic.Color"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs!;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    private void EnsureParsed()
    {
        if (_runs != null) return;
        if (RichText && _text.Contains('<'))
        {
            _runs = Engine.RichText.Parse(_text);
            _plain = string.Concat(_runs.Select(r => r.Text));
            return;
        }
        // Without markup the text is its one run, in a list kept for it: a counter that changes every
        // frame parses and makes nothing.
        if (RichText && _text.Length == 0) _runs = Array.Empty<TextRun>();
        else
        {
            _oneRun ??= new TextRun[1];
            _oneRun[0] = new TextRun(_text, null);
            _runs = _oneRun;
        }
        _plain = _text;
    }
}
