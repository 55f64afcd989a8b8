using System.Numerics;
using Engine;

/// <summary>
/// A setting from 0 to 100 per cent: a track filled up to the value and the value written beside it.
/// A click on the track sets the value under the pointer; the arrows move it by <see cref="Step"/>
/// while it has the focus.
/// </summary>
public sealed class SettingSlider
{
    public const int Step = 10;

    private readonly Button _track;
    private readonly RectTransform _fill;
    private readonly Label _value;
    private int _percent;

    public SettingSlider(Button track, RectTransform fill, Label value)
    {
        _track = track ?? throw new ArgumentNullException(nameof(track));
        _fill = fill ?? throw new ArgumentNullException(nameof(fill));
        _value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Button Track => _track;

    public Label Value => _value;

    public int Percent => _percent;

    public void Show(int percent, Action<int> onChanged)
    {
        ArgumentNullException.ThrowIfNull(onChanged);
        void Set(int to)
        {
            to = Math.Clamp(to, 0, 100);
            if (to == _percent) return;
            _percent = to;
            Refresh();
            onChanged(to);
        }
        _percent = Math.Clamp(percent, 0, 100);
        _track.RemoveAllClickListeners();
        _track.AddClickListener(() =>
        {
            // A tap from the keyboard has no place on the track: the arrows move it instead.
            var rect = _track.RectTransform.ScreenRect;
            if (_track.ClickPoint is not { } at || rect.Width <= 0) return;
            var share = (at.X - rect.X) / rect.Width;
            Set((int)MathF.Round(share * 100f / 5f) * 5);
        });
        _track.Adjust = by => Set((_percent / Step + by) * Step + (by < 0 && _percent % Step != 0 ? Step : 0));
        Refresh();
    }

    public void Hide()
    {
        _track.RemoveAllClickListeners();
        _track.Adjust = null;
    }

    private void Refresh()
    {
        // The fill is anchored to the track's left edge and stretched to the value's share of it.
        _fill.AnchorMax = new Vector2(_percent / 100f, 1);
        _value.Text = _percent + " %";
    }
}
