using System.Numerics;
using Engine;

/// <summary>
/// Places name plates on the screen so that none covers another and none leaves the free area:
/// the aimed plate first, at its own place, then the others from near to far, each at its own
/// place when that is free, else at the free spot nearest to it (one plate's height up is cheaper
/// than aside, aside cheaper than further up or down). When even the nearest spot is taken everywhere (a tiny window) the plate
/// goes where it covers the least.
/// </summary>
public static class PlateLayout
{
    // One per thread: the game lays out on its main thread, but tests run several worlds at once.
    [ThreadStatic] private static int[]? t_order;

    private static int[] _order
    {
        get => t_order ??= new int[16];
        set => t_order = value;
    }

    public static void Arrange(PlateSlot[] slots, int count, Rect area, float gap)
    {
        if (count <= 0) return;
        if (_order.Length < count) _order = new int[Math.Max(count, _order.Length * 2)];
        for (var i = 0; i < count; i++) _order[i] = i;
        // Insertion sort: aimed first, then by depth. Few plates, and no allocation.
        for (var i = 1; i < count; i++)
        {
            var k = _order[i];
            var j = i - 1;
            while (j >= 0 && Before(slots[k], slots[_order[j]]))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = k;
        }
        for (var n = 0; n < count; n++) Place(slots, n, area, gap);
    }

    private static bool Before(in PlateSlot a, in PlateSlot b) => a.Aimed != b.Aimed ? a.Aimed : a.Depth < b.Depth;

    /// <summary>Places the plate at position <paramref name="n"/> of the order; those before it are placed.</summary>
    private static void Place(PlateSlot[] slots, int n, Rect area, float gap)
    {
        ref var s = ref slots[_order[n]];
        var w = MathF.Min(s.Size.X, area.Width);
        var h = MathF.Min(s.Size.Y, area.Height);
        var own = new Vector2(s.Anchor.X - w / 2, s.Anchor.Y - h / 2);
        var best = new Candidate(float.MaxValue, float.MaxValue, own);

        Try(slots, n, area, own, w, h, own, 0, ref best);
        if (best.Overlap > 0 && s.Previous is { } previous) Try(slots, n, area, own, w, h, previous, gap, ref best);
        if (best.Overlap > 0)
        {
            // Beside or above or below each placed plate, in every combination of the two axes.
            Span<float> xs = stackalloc float[3];
            Span<float> ys = stackalloc float[3];
            for (var a = -1; a < n; a++)
            {
                var nx = Sides(a < 0 ? null : Rect(slots, a), own.X, w, gap, horizontal: true, xs);
                for (var b = -1; b < n; b++)
                {
                    var ny = Sides(b < 0 ? null : Rect(slots, b), own.Y, h, gap, horizontal: false, ys);
                    for (var i = 0; i < nx; i++)
                    for (var j = 0; j < ny; j++)
                        Try(slots, n, area, own, w, h, new Vector2(xs[i], ys[j]), 0, ref best);
                }
            }
        }
        s.Placed = new Rect(best.At.X, best.At.Y, w, h);
        s.Moved = Vector2.Distance(best.At, own) > h * 0.75f;
    }

    /// <summary>The plate's own coordinate, and with a placed plate the two just clear of it on that axis.</summary>
    private static int Sides(Rect? other, float own, float size, float gap, bool horizontal, Span<float> into)
    {
        into[0] = own;
        if (other is not { } r) return 1;
        into[1] = (horizontal ? r.X : r.Y) - gap - size;
        into[2] = (horizontal ? r.XMax : r.YMax) + gap;
        return 3;
    }

    private static Rect Rect(PlateSlot[] slots, int n) => slots[_order[n]].Placed;

    private record struct Candidate(float Overlap, float Cost, Vector2 At);

    private static void Try(PlateSlot[] slots, int n, Rect area, Vector2 own, float w, float h, Vector2 at, float bonus, ref Candidate best)
    {
        at = new Vector2(Math.Clamp(at.X, area.X, area.XMax - w), Math.Clamp(at.Y, area.Y, area.YMax - h));
        float overlap = 0;
        for (var i = 0; i < n; i++)
        {
            var r = Rect(slots, i);
            var ox = MathF.Min(at.X + w, r.XMax) - MathF.Max(at.X, r.X);
            var oy = MathF.Min(at.Y + h, r.YMax) - MathF.Max(at.Y, r.Y);
            if (ox > 0 && oy > 0) overlap += ox * oy;
        }
        var dy = at.Y - own.Y;
        // One plate's height up is the cheapest move; further up costs more than going aside, so a
        // plate does not climb a stack far from its zombie while there is room beside it.
        var up = dy <= h ? dy * 0.7f : h * 0.7f + (dy - h) * 1.4f;
        var cost = MathF.Abs(at.X - own.X) + (dy >= 0 ? up : -dy * 1.6f) - bonus;
        if (overlap < best.Overlap - 0.01f || (MathF.Abs(overlap - best.Overlap) <= 0.01f && cost < best.Cost)) best = new Candidate(overlap, cost, at);
    }
}
