/// <summary>The keyboard screen: turns a key's text into one character for the battle.</summary>
public sealed class GameKeyboardUI : BaseUI
{
    private KeyboardScript _keyboard = null!;

    public event Action<char>? OnKeyInput;

    public KeyboardScript Keyboard => _keyboard;

    public void Setup(KeyboardScript keyboard)
    {
        if (_keyboard != null) _keyboard._onKeyPress -= Keyboard_OnKeyPress;
        _keyboard = keyboard;
        keyboard._onKeyPress += Keyboard_OnKeyPress;
    }

    public void Keyboard_OnKeyPress(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        OnKeyInput?.Invoke(key[0]);
    }
}
