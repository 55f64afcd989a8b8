using Engine;

/// <summary>
/// The on-screen keyboard panel: every key button calls <see cref="alphabetFunction"/> with its key
/// text. Characters typed on a physical keyboard tap the matching key, so both take one path and
/// show the same pressed look.
/// </summary>
public sealed class KeyboardScript : Behaviour
{
    private SceneObject _keyboard = null!;
    private readonly Dictionary<char, Button> _keys = new();

    /// <summary>The key text of the key that lets go of the aimed zombie; no name holds it.</summary>
    public const string DropAimKey = "\b";

    /// <summary>Listeners take the pressed key's text.</summary>
    public event Action<string>? _onKeyPress;

    public IReadOnlyDictionary<char, Button> Keys => _keys;

    /// <summary>The keys' characters, walked without a boxed enumerator.</summary>
    public Dictionary<char, Button>.KeyCollection KeyChars => _keys.Keys;

    public SceneObject Panel => _keyboard;

    public void Setup(SceneObject keyboard) => _keyboard = keyboard;

    private IReadOnlyList<string> _rows = [];

    /// <summary>The letter rows the keys were made from, top first.</summary>
    public IReadOnlyList<string> Rows => _rows;

    /// <summary>The casing of the word pack's language: a typed capital is its letter (Turkish I is ı), the key captions its capitals.</summary>
    public System.Globalization.CultureInfo Casing { get; set; } = System.Globalization.CultureInfo.InvariantCulture;

    public void SetRows(IReadOnlyList<string> rows) => _rows = rows.ToArray();

    /// <summary>Takes every key off the panel (they go at the end of the frame).</summary>
    public void ClearKeys()
    {
        foreach (var button in _allKeys) button.Owner.Destroy();
        _allKeys.Clear();
        _keys.Clear();
    }

    private readonly List<Button> _allKeys = new();

    /// <summary>Adds a key button that sends <paramref name="key"/>.</summary>
    public void AddKey(Button button, string key)
    {
        button.AddClickListener(() => alphabetFunction(key));
        _allKeys.Add(button);
        if (key.Length > 0) _keys[key[0]] = button;
    }

    public void alphabetFunction(string key) => _onKeyPress?.Invoke(key);

    private bool _shown = true;
    private bool _onScreen = true;

    /// <summary>Whether the key panel is on the screen: shown, and not hidden by the player's setting.</summary>
    public bool IsOnScreen => _shown && _onScreen;

    public void Show()
    {
        _shown = true;
        _keyboard.SetActive(IsOnScreen);
    }

    public void Hide()
    {
        _shown = false;
        _keyboard.SetActive(false);
    }

    /// <summary>The player's setting: with the panel off the screen, typed characters still send their keys.</summary>
    public void SetOnScreen(bool onScreen)
    {
        _onScreen = onScreen;
        _keyboard.SetActive(IsOnScreen);
    }

    /// <summary>Taps the on-screen key for a typed character; false when the keyboard has no such key.</summary>
    public bool PressPhysical(char c)
    {
        if (!_keys.TryGetValue(c, out var button)) return false;
        if (_keyboard.ActiveInHierarchy) return button.Tap();
        // The panel is hidden by the setting: the key is sent without a button to show it.
        if (!_shown || !Owner.ActiveInHierarchy) return false;
        alphabetFunction(c.ToString());
        return true;
    }

    // Subscribed from creation: the screen starts hidden, and the first key after showing it must count.
    protected override void OnCreate()
    {
        World.Keys.CharTyped += OnCharTyped;
        World.Keys.KeyPressed += OnKeyPressed;
    }

    protected override void OnDestroyed()
    {
        World.Keys.CharTyped -= OnCharTyped;
        World.Keys.KeyPressed -= OnKeyPressed;
    }

    private bool TakesTyping => Owner.ActiveInHierarchy && _shown && World.Clock.TimeScale != 0;

    private void OnKeyPressed(Key key)
    {
        if (key == Key.Backspace && TakesTyping) PressPhysical(DropAimKey[0]);
    }

    private void OnCharTyped(char c)
    {
        // A hidden keyboard or a frozen (paused) game takes no typing.
        if (!TakesTyping) return;
        // The keys are lower case; a held shift or caps lock still means the same letter.
        if (!PressPhysical(c)) PressPhysical(Casing.TextInfo.ToLower(c));
    }
}
