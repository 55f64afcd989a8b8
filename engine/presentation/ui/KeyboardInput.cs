using System.Text;

namespace Engine;

/// <summary>
/// The physical keyboard as the host reports it: typed characters and named keys, queued between
/// frames and delivered in the input stage of the next frame, in the order queued. Queries answer
/// for the last routed frame; the events fire while routing.
/// </summary>
public sealed class KeyboardInput
{
    private List<(Key Key, char Char, bool Down)> _queue = new();
    // The frame's batch, swapped with the queue so that routing costs no copy.
    private List<(Key Key, char Char, bool Down)> _routing = new();
    // A frame's typing is most often one letter: its text is made once.
    private static readonly string[] OneChar = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly StringBuilder _typed = new();

    /// <summary>A typed character (already translated by the keyboard layout).</summary>
    public event Action<char>? CharTyped;

    public event Action<Key>? KeyPressed;

    public event Action<Key>? KeyReleased;

    /// <summary>The characters typed during the last routed frame.</summary>
    public string TypedThisFrame { get; private set; } = "";

    /// <summary>
    /// Queues a typed character; control characters are named keys and are ignored here. A character
    /// the system sends again because its key is held down (<paramref name="repeat"/>) is not typing:
    /// a held key is one press, so it is dropped here and no listener ever counts it.
    /// </summary>
    public void QueueChar(char c, bool repeat = false)
    {
        if (char.IsControl(c) || repeat) return;
        _queue.Add((Key.None, c, false));
    }

    public void QueueText(string text, bool repeat = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text) QueueChar(c, repeat);
    }

    /// <summary>A key went down (a held key's auto-repeat may be queued as more downs: each counts as a press).</summary>
    public void QueueKeyDown(Key key)
    {
        if (key != Key.None) _queue.Add((key, '\0', true));
    }

    public void QueueKeyUp(Key key)
    {
        if (key != Key.None) _queue.Add((key, '\0', false));
    }

    /// <summary>A down and an up of one key.</summary>
    public void QueuePress(Key key)
    {
        QueueKeyDown(key);
        QueueKeyUp(key);
    }

    public bool WasPressed(Key key) => _pressed.Contains(key);

    /// <summary>Takes a press of this frame away from later handlers, once one has acted on it.</summary>
    public void Consume(Key key) => _pressed.Remove(key);

    public bool WasReleased(Key key) => _released.Contains(key);

    public bool IsHeld(Key key) => _held.Contains(key);

    internal void Route(World world)
    {
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        (_routing, _queue) = (_queue, _routing);
        _queue.Clear();
        foreach (var (key, c, down) in _routing)
        {
            try
            {
                if (key == Key.None)
                {
                    _typed.Append(c);
                    CharTyped?.Invoke(c);
                }
                else if (down)
                {
                    _held.Add(key);
                    _pressed.Add(key);
                    KeyPressed?.Invoke(key);
                }
                else
                {
                    _held.Remove(key);
                    _released.Add(key);
                    KeyReleased?.Invoke(key);
                }
            }
            catch (Exception e) { world.ReportError(e); }
        }
        _routing.Clear();
        TypedThisFrame = _typed.Length == 0 ? "" : _typed.Length == 1 && _typed[0] < OneChar.Length ? OneChar[_typed[0]] : _typed.ToString();
    }
}
