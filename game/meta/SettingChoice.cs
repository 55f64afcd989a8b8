using Engine;

/// <summary>
/// A setting with a few named values: a button whose caption is the value; a tap (or the right arrow
/// while it has the focus) takes the next one, the left arrow the one before.
/// </summary>
public sealed class SettingChoice
{
    private readonly Button _button;
    private readonly Label _text;
    private IReadOnlyList<string> _names = [];
    private int _index;

    public SettingChoice(Button button, Label text)
    {
        _button = button ?? throw new ArgumentNullException(nameof(button));
        _text = text ?? throw new ArgumentNullException(nameof(text));
    }

    public Button Button => _button;

    public Label Text => _text;

    public int Index => _index;

    /// <summary>Shows <paramref name="names"/>[<paramref name="index"/>]; each change calls <paramref name="onChosen"/> with the new index.</summary>
    public void Show(IReadOnlyList<string> names, int index, Action<int> onChosen)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(onChosen);
        if (names.Count == 0) throw new ArgumentException("a choice needs at least one value", nameof(names));
        _names = names;
        _index = Math.Clamp(index, 0, names.Count - 1);
        void Step(int by)
        {
            _index = ((_index + by) % _names.Count + _names.Count) % _names.Count;
            _text.Text = _names[_index];
            onChosen(_index);
        }
        _button.RemoveAllClickListeners();
        _button.AddClickListener(() => Step(1));
        _button.Adjust = Step;
        _text.Text = _names[_index];
    }

    public void Hide()
    {
        _button.RemoveAllClickListeners();
        _button.Adjust = null;
    }
}
