using System.Numerics;

namespace Engine;

/// <summary>
/// Finds what the pointer reaches, topmost first: canvases by sorting order, and inside a canvas later
/// siblings and children above their parents (the draw order). Inactive subtrees, subtrees faded to
/// alpha 0 and subtrees in a group that does not block input are passed through. The first element
/// that catches the pointer (an input blocker, a raycast-target graphic or a button) decides: the
/// nearest button on it or above it reacts when it may be pressed; anything else swallows the press.
/// </summary>
internal static class UiRaycaster
{
    public static UiHit Hit(World world, Vector2 screen)
    {
        var canvases = Canvas.RootsInDrawOrder(world);
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var point = canvas.ScreenToCanvasPoint(screen);
            var order = new List<SceneObject>();
            Collect(canvas.Owner, order);
            for (var i = order.Count - 1; i >= 0; i--)
            {
                var o = order[i];
                if (!Catches(o, point)) continue;
                if (o.GetComponent<InputBlocker>() is { Enabled: true }) return new UiHit(null, true);
                var button = NearestButton(o);
                return new UiHit(button != null && button.IsTappableInHierarchy ? button : null, true);
            }
        }
        return UiHit.Nothing;
    }

    // Pre-order walk of the active, visible, input-blocking part of the tree.
    private static void Collect(SceneObject o, List<SceneObject> order)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var g in o.GetComponents<CanvasGroup>())
        {
            if (g.Enabled && (g.Alpha <= 0f || !g.BlocksInput)) return;
        }
        order.Add(o);
        foreach (var child in o.Transform.Children) Collect(child.Owner, order);
    }

    private static bool Catches(SceneObject o, Vector2 point)
    {
        var rect = o.GetComponent<RectTransform>();
        if (rect == null) return false;
        if (o.GetComponent<InputBlocker>() is { Enabled: true } blocker)
        {
            return blocker.WholeScreen || rect.ContainsCanvasPoint(point);
        }
        var catches = false;
        foreach (var g in o.GetComponents<Graphic>())
        {
            if (g.Enabled && g.RaycastTarget) catches = true;
        }
        if (o.GetComponent<Button>() is { Enabled: true }) catches = true;
        return catches && rect.ContainsCanvasPoint(point);
    }

    private static Button? NearestButton(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Button>() is { Enabled: true } b) return b;
        }
        return null;
    }
}
