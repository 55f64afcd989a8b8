using System.Numerics;
using Engine;

/// <summary>
/// Lays the active children of its object out in rows of <see cref="Columns"/> cells from the top
/// centre down, every frame, so tiles created at run time need no placing of their own.
/// </summary>
public sealed class TileGrid : Behaviour
{
    public int Columns { get; set; } = 3;

    public Vector2 Cell { get; set; } = new(260, 260);

    public Vector2 Spacing { get; set; } = new(24, 24);

    public void Arrange()
    {
        var columns = Math.Max(1, Columns);
        var count = CountActive();
        var i = 0;
        foreach (var child in Transform.Children)
        {
            if (!child.Owner.ActiveSelf || child.Owner.IsDestroying) continue;
            var rect = child.Owner.GetComponent<RectTransform>();
            if (rect == null) continue;
            var row = i / columns;
            var column = i % columns;
            var inRow = Math.Min(columns, count - row * columns);
            var x = (column - (inRow - 1) / 2f) * (Cell.X + Spacing.X);
            var y = -row * (Cell.Y + Spacing.Y) - Cell.Y / 2;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(x, y);
            i++;
        }
    }

    private int CountActive()
    {
        var n = 0;
        foreach (var child in Transform.Children)
        {
            if (child.Owner.ActiveSelf && !child.Owner.IsDestroying && child.Owner.GetComponent<RectTransform>() != null) n++;
        }
        return n;
    }

    protected override void OnLateUpdate() => Arrange();
}
