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
        var order = new List<SceneObject>();
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            var point = canvas.ScreenToCanvasPoint(screen);
            order.Clear();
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
        // The parent was active, so only this object's own flag matters here.
        if (!o.ActiveSelf || o.IsDestroying) return;
        foreach (var c in o.Components)
        {
            if (c is CanvasGroup { Enabled: true } g && (g.Alpha <= 0f || !g.BlocksInput)) return;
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
        foreach (var c in o.Components)
        {
            var catches = c switch
            {
                Graphic g => g.Enabled && g.RaycastTarget,
                Button b => b.Enabled,
                _ => false,
            };
            if (catches && !c.IsDestroying) return rect.ContainsCanvasPoint(point);
        }
        return false;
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
