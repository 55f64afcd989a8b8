using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer (mouse or touches) as the host reports it, in screen pixels with the origin at the
/// bottom left. The host queues events between frames; the input stage of the next frame routes
/// them to UI buttons in the order queued: the topmost button under a down is pressed, and clicked
/// when the up comes over the same button.
/// </summary>
public sealed class PointerInput
{
    private readonly List<(PointerEventKind Kind, Vector2 Position, int Id)> _queue = new();
    private readonly Dictionary<int, Button?> _pressed = new();

    public Vector2 Position { get; private set; }

    /// <summary>True while the primary pointer (id 0) is held down.</summary>
    public bool IsDown => _pressed.ContainsKey(0);

    /// <summary>Whether a pointer went down during the last routed frame, over UI or not.</summary>
    public bool WentDownThisFrame { get; private set; }

    public bool WentUpThisFrame { get; private set; }

    /// <summary>Raised in the input stage for each down that no UI element caught (a tap on the world).</summary>
    public event Action<Vector2>? UncaughtDown;

    public void QueueDown(Vector2 screen, int pointerId = 0) => Queue(PointerEventKind.Down, screen, pointerId);

    public void QueueUp(Vector2 screen, int pointerId = 0) => Queue(PointerEventKind.Up, screen, pointerId);

    public void QueueMove(Vector2 screen, int pointerId = 0) => Queue(PointerEventKind.Move, screen, pointerId);

    /// <summary>A down and an up at one point, as a quick tap.</summary>
    public void QueueTap(Vector2 screen, int pointerId = 0)
    {
        QueueDown(screen, pointerId);
        QueueUp(screen, pointerId);
    }

    /// <summary>The button a held pointer went down on, if any.</summary>
    public Button? PressedButton(int pointerId = 0) => _pressed.GetValueOrDefault(pointerId);

    /// <summary>What the pointer would hit at a screen point now: a button that would react, or whether something swallows it.</summary>
    public static UiHit HitTest(World world, Vector2 screen) => UiRaycaster.Hit(world, screen);

    internal void Route(World world)
    {
        WentDownThisFrame = false;
        WentUpThisFrame = false;
        ReleaseStalePresses();
        if (_queue.Count == 0) return;
        var batch = _queue.ToArray();
        _queue.Clear();
        foreach (var (kind, position, id) in batch)
        {
            Position = position;
            switch (kind)
            {
                case PointerEventKind.Down: Down(world, position, id); break;
                case PointerEventKind.Move: Move(world, position, id); break;
                case PointerEventKind.Up: Up(world, position, id); break;
            }
        }
    }

    private void Queue(PointerEventKind kind, Vector2 screen, int id)
    {
        // A NaN from a broken host event would match no rectangle anyway; keep it out of Position.
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return;
        _queue.Add((kind, screen, id));
    }

    private void Down(World world, Vector2 p, int id)
    {
        WentDownThisFrame = true;
        if (_pressed.TryGetValue(id, out var old) && old != null) old.IsPressed = false;
        var hit = UiRaycaster.Hit(world, p);
        _pressed[id] = hit.Button;
        if (hit.Button != null) hit.Button.IsPressed = true;
        if (!hit.Caught)
        {
            try { UncaughtDown?.Invoke(p); }
            catch (Exception e) { world.ReportError(e); }
        }
    }

    private void Move(World world, Vector2 p, int id)
    {
        if (!_pressed.TryGetValue(id, out var b) || b == null) return;
        b.IsPressed = UiRaycaster.Hit(world, p).Button == b;
    }

    private void Up(World world, Vector2 p, int id)
    {
        WentUpThisFrame = true;
        if (!_pressed.Remove(id, out var b) || b == null) return;
        b.IsPressed = false;
        if (UiRaycaster.Hit(world, p).Button == b) b.Click(p);
    }

    private void ReleaseStalePresses()
    {
        foreach (var (id, b) in _pressed.ToArray())
        {
            if (b == null) continue;
            if (b.IsDestroying) _pressed[id] = null;
            if (!b.IsTappableInHierarchy) b.IsPressed = false;
        }
    }
}
