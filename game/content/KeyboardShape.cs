using Engine;

/// <summary>Keeps the on-screen keyboard's keys in the shape that suits the window: re-placed when it turns between portrait and landscape.</summary>
public sealed class KeyboardShape : Behaviour
{
    private RectTransform _panel = null!;
    private IReadOnlyList<(RectTransform Key, Label Letter, int Row, int Index)> _keys = [];
    private bool? _landscape;

    public void Setup(RectTransform panel, IReadOnlyList<(RectTransform Key, Label Letter, int Row, int Index)> keys)
    {
        _panel = panel;
        _keys = keys;
        // New keys are placed at once, whatever the shape was.
        _landscape = null;
        Refresh();
    }

    public bool IsLandscape => _landscape == true;

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var landscape = World.Screen.Width > World.Screen.Height;
        if (_landscape == landscape) return;
        _landscape = landscape;
        KeyboardLayout.Arrange(_panel, _keys, landscape ? KeyboardLayout.Landscape : KeyboardLayout.Portrait);
    }
}
