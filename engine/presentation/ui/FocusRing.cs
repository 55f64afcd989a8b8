using System.Numerics;

namespace Engine;

/// <summary>
/// The keyboard's way through the screen UI. Every button the pointer could press now at its centre
/// (tappable, visible, not under a window's blocker) takes part by itself, so a window that opens over
/// the others narrows the ring to its own buttons. Tab moves to the next button in reading order, the
/// arrows to the nearest one that way (left and right change the value of a button that holds one),
/// Enter presses the focused button, and a typed character presses the button it is the shortcut of.
/// The ring shows from the first Tab or arrow and hides when the pointer goes down, so it stays out
/// of a mouse player's way. Runs in the input stage, after the keys and the pointer are routed; a key
/// it acts on is taken from the frame's presses, so later handlers do not act on it twice.
/// </summary>
public sealed class FocusRing
{
    private const int HistoryLength = 8;

    // Buttons focused before, newest last: when a window closes the ring goes back to where it was.
    private readonly List<Button> _history = new();
    private readonly List<Button> _candidates = new();

    public Button? Focused { get; private set; }

    /// <summary>Whether the ring is drawn: the player is moving through the UI with the keyboard.</summary>
    public bool Visible { get; private set; }

    /// <summary>The buttons the ring moves through now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Button> Candidates(World world)
    {
        Collect(world);
        return _candidates.ToArray();
    }

    /// <summary>Moves the ring to <paramref name="button"/> and shows it (a window that knows its main button).</summary>
    public void FocusOn(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        SetFocus(button);
        Visible = true;
    }

    internal void Step(World world)
    {
        if (world.Pointer.WentDownThisFrame) Visible = false;
        var keys = world.Keys;
        var typed = keys.TypedThisFrame;
        var move = keys.WasPressed(Key.Tab) ? Move.Next
            : keys.WasPressed(Key.Down) ? Move.Down
            : keys.WasPressed(Key.Up) ? Move.Up
            : keys.WasPressed(Key.Left) ? Move.Left
            : keys.WasPressed(Key.Right) ? Move.Right
            : Move.None;
        var enter = keys.WasPressed(Key.Enter);
        // Typing in a battle, where no shortcut button shows, costs no search of the screen.
        if (move == Move.None && !Visible && (typed.Length == 0 || !AnyShortcutShown(world))) return;

        Collect(world);
        if (Focused != null && !_candidates.Contains(Focused)) Focused = null;
        if (Focused == null && Visible) Focused = Returning();
        if (typed.Length > 0 && PressShortcut(typed)) return;

        if (move != Move.None)
        {
            keys.Consume(move switch { Move.Next => Key.Tab, Move.Down => Key.Down, Move.Up => Key.Up, Move.Left => Key.Left, _ => Key.Right });
            if (!Visible || Focused == null)
            {
                Visible = true;
                SetFocus(Focused ?? Returning() ?? First(move));
                return;
            }
            if (move is Move.Left or Move.Right && Focused.Adjust is { } adjust)
            {
                try { adjust(move == Move.Left ? -1 : 1); }
                catch (Exception e) { world.ReportError(e); }
                return;
            }
            SetFocus(move == Move.Next ? After(Focused) : Nearest(Focused, move) ?? Focused);
            return;
        }
        if (!enter || !Visible || Focused == null) return;
        keys.Consume(Key.Enter);
        Focused.Tap();
    }

    private static bool AnyShortcutShown(World world)
    {
        foreach (var b in world.PresentationRegistry.Buttons)
            if (b.Shortcut != null && b.IsTappableInHierarchy) return true;
        return false;
    }

    private bool PressShortcut(string typed)
    {
        foreach (var c in typed)
        {
            foreach (var b in _candidates)
            {
                if (b.Shortcut is { } s && char.ToUpperInvariant(s) == char.ToUpperInvariant(c))
                {
                    if (Visible) SetFocus(b);
                    b.Tap();
                    return true;
                }
            }
        }
        return false;
    }

    private void SetFocus(Button? button)
    {
        Focused = button;
        if (button == null) return;
        _history.Remove(button);
        _history.Add(button);
        if (_history.Count > HistoryLength) _history.RemoveAt(0);
    }

    private Button? Returning()
    {
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            if (_history[i].IsDestroying) _history.RemoveAt(i);
            else if (_candidates.Contains(_history[i])) return _history[i];
        }
        return null;
    }

    private Button? First(Move move) =>
        _candidates.Count == 0 ? null : move is Move.Up or Move.Left ? _candidates[^1] : _candidates[0];

    private Button? After(Button from)
    {
        var i = _candidates.IndexOf(from);
        return _candidates.Count == 0 ? null : _candidates[(i + 1) % _candidates.Count];
    }

    /// <summary>The nearest button in the arrow's direction, a step aside costing twice a step along.</summary>
    private Button? Nearest(Button from, Move move)
    {
        var dir = move switch { Move.Up => Vector2.UnitY, Move.Down => -Vector2.UnitY, Move.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        var at = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var d = Centre(b) - at;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static Vector2 Centre(Button b) => b.RectTransform.ScreenRect.Center;

    private void Collect(World world)
    {
        _candidates.Clear();
        foreach (var b in world.PresentationRegistry.Buttons)
        {
            if (!b.Focusable || !b.IsTappableInHierarchy || b.Owner.GetComponent<RectTransform>() is not { } rt || rt.Canvas == null) continue;
            var r = rt.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            var c = r.Center;
            if (c.X < 0 || c.Y < 0 || c.X > world.Screen.Width || c.Y > world.Screen.Height) continue;
            // Only what a click at its centre would press: a window's blocker keeps the ones under it out.
            if (UiRaycaster.Hit(world, c).Button != b) continue;
            _candidates.Add(b);
        }
        // Reading order: rows from the top of the screen (y grows upwards), then left to right.
        _candidates.Sort((a, b) =>
        {
            var ra = a.RectTransform.ScreenRect;
            var rb = b.RectTransform.ScreenRect;
            var sameRow = MathF.Abs(ra.Center.Y - rb.Center.Y) < MathF.Min(ra.Height, rb.Height) / 2;
            return sameRow ? ra.Center.X.CompareTo(rb.Center.X) : rb.Center.Y.CompareTo(ra.Center.Y);
        });
    }

    private enum Move
    {
        None,
        Next,
        Up,
        Down,
        Left,
        Right,
    }
}
