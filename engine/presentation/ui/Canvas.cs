using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a screen UI tree. Canvas space is in canvas units with the origin at the middle of the
/// screen, +X right and +Y up; a <see cref="CanvasScaler"/> on the same object sets how many pixels a
/// unit is (one without it). Canvases are drawn, and take the pointer, in <see cref="SortingOrder"/>,
/// higher on top; equal orders keep scene order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }

    /// <summary>
    /// Drawn before the world's name plates instead of over them: effects that fly across the battle
    /// (the coins of a kill) must never hide a word the player is reading.
    /// </summary>
    public bool DrawnUnderWorldText { get; set; }

    public CanvasScaler? Scaler => GetComponent<CanvasScaler>();

    public RectTransform RectTransform => Owner.RequireComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Scaler?.ScaleFactorFor(World.Screen.Width, World.Screen.Height) ?? 1f;

    /// <summary>The whole canvas in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var f = ScaleFactor;
            return new Vector2(World.Screen.Width / f, World.Screen.Height / f);
        }
    }

    /// <summary>The whole canvas as a rectangle of canvas space (centred on the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-s.X / 2, -s.Y / 2, s.X, s.Y);
        }
    }

    /// <summary>True unless another canvas sits above this one; nested canvases lay out as plain rectangles.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                if (p.Owner.GetComponent<Canvas>() != null) return false;
            }
            return true;
        }
    }

    /// <summary>A screen pixel point (origin bottom left) in canvas space.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor - Size / 2;

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => (canvas + Size / 2) * ScaleFactor;

    /// <summary>A viewport point (0..1 across the screen) in canvas space; (0.5, 0.5) is the origin.</summary>
    public Vector2 ViewportToCanvasPoint(Vector2 viewport) => (viewport - new Vector2(0.5f)) * Size;

    /// <summary>Active root canvases, bottom first: by sorting order, then in the order they were made.</summary>
    public static List<Canvas> RootsInDrawOrder(World world)
    {
        var list = new List<Canvas>();
        RootsInDrawOrder(world, list);
        return list;
    }

    /// <summary>The same into <paramref name="into"/>, which is cleared first: a caller that keeps the list makes no garbage.</summary>
    public static void RootsInDrawOrder(World world, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var canvases = world.PresentationRegistry.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            // Insertion keeps the sort stable: equal sorting orders keep creation order.
            var at = into.Count;
            while (at > 0 && into[at - 1].SortingOrder > c.SortingOrder) at--;
            into.Insert(at, c);
        }
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>();
        World.PresentationRegistry.Canvases.Add(this);
    }

    protected internal override void OnDestroyed() => World.PresentationRegistry.Canvases.Remove(this);
}
