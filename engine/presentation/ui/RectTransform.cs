using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of screen UI laid out inside its parent's rectangle. Anchors (0..1 of the parent)
/// pick the reference points; equal anchors give a fixed size of <see cref="SizeDelta"/>, spread
/// anchors stretch with the parent and <see cref="SizeDelta"/> is added to the stretched size. The
/// pivot (0..1 of this rectangle) sits at the anchor reference point plus
/// <see cref="AnchoredPosition"/>. The object's transform adds on top: its local position is an
/// extra offset (shakes and punches move it), its local scale and Z rotation turn and scale the
/// rectangle about the pivot. A root canvas's rectangle is the whole canvas.
/// Everything is computed on read from the parent chain, like <see cref="Transform"/>.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretches over the whole parent, with optional insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2? anchoredPosition = null, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? Half;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return this;
    }

    /// <summary>The nearest rectangle above this one, or none at the top of a tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (IsCanvasRoot) return null;
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var r = p.Owner.GetComponent<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this rectangle is drawn on: the nearest root canvas above it or on it.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>True for the rectangle of a root canvas, which always covers the whole canvas.</summary>
    public bool IsCanvasRoot => GetComponent<Canvas>() is { } c && c.IsRoot;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot) return GetComponent<Canvas>()!.Size;
            var parentSize = ParentSize();
            return (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        }
    }

    /// <summary>The rectangle in this element's own space, whose origin is the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The pivot's place in the parent's own space (origin at the parent's pivot).</summary>
    public Vector2 PivotInParent
    {
        get
        {
            if (IsCanvasRoot) return Vector2.Zero;
            var parentSize = ParentSize();
            var parentMin = ParentRect?.LocalRect.Min ?? -parentSize / 2;
            var anchorMinPoint = parentMin + AnchorMin * parentSize;
            var anchorMaxPoint = parentMin + AnchorMax * parentSize;
            var reference = anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * Pivot;
            var offset = Transform.LocalPosition;
            return reference + AnchoredPosition + new Vector2(offset.X, offset.Y);
        }
    }

    /// <summary>Rotation about the pivot in degrees, counter-clockwise, from the transform's Z angle.</summary>
    public float RotationDegrees
    {
        get
        {
            var q = Transform.LocalRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
    }

    /// <summary>
    /// From this element's own space to canvas space (row vectors: <c>Vector2.Transform(p, m)</c>).
    /// The renderer draws <see cref="LocalRect"/> through it.
    /// </summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (IsCanvasRoot)
            {
                // The pivot of a root canvas only moves its own origin; the canvas itself stays put.
                return Matrix3x2.CreateTranslation((Pivot - Half) * Size);
            }
            var scale = Transform.LocalScale;
            var local = Matrix3x2.CreateScale(scale.X, scale.Y)
                        * Matrix3x2.CreateRotation(RotationDegrees * MathF.PI / 180f)
                        * Matrix3x2.CreateTranslation(PivotInParent);
            var parent = ParentRect;
            return parent == null ? local : local * parent.LocalToCanvas;
        }
    }

    /// <summary>The layout rectangle in canvas space, ignoring scale and rotation.</summary>
    public Rect Rect
    {
        get
        {
            var local = LocalRect;
            var origin = LayoutOrigin();
            return new Rect(local.X + origin.X, local.Y + origin.Y, local.Width, local.Height);
        }
    }

    /// <summary>The four corners in canvas space (bottom left, top left, top right, bottom right), scale and rotation included.</summary>
    public Vector2[] CanvasCorners()
    {
        var r = LocalRect;
        var m = LocalToCanvas;
        return
        [
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        ];
    }

    /// <summary>The drawn rectangle's bounds in screen pixels (origin bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var r = LocalRect;
            var m = LocalToCanvas;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            // The corners of CanvasCorners, without the array: plates ask for this every frame.
            for (var i = 0; i < 4; i++)
            {
                var corner = Vector2.Transform(new Vector2(i < 2 ? r.X : r.XMax, i is 1 or 2 ? r.YMax : r.Y), m);
                var s = canvas?.CanvasToScreenPoint(corner) ?? corner + ScreenSize() / 2;
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a canvas-space point falls inside the drawn (scaled, turned) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return false;
        var p = Vector2.Transform(canvasPoint, inverse);
        var r = LocalRect;
        return r.Width > 0 && r.Height > 0 && r.Contains(p);
    }

    /// <summary>A screen pixel point (origin bottom left) in this element's own space.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        var canvas = Canvas;
        var c = canvas?.ScreenToCanvasPoint(screen) ?? screen - ScreenSize() / 2;
        return Matrix3x2.Invert(LocalToCanvas, out var inverse) ? Vector2.Transform(c, inverse) : c;
    }

    private Vector2 LayoutOrigin()
    {
        if (IsCanvasRoot) return (Pivot - Half) * Size;
        var parent = ParentRect;
        return PivotInParent + (parent?.LayoutOrigin() ?? Vector2.Zero);
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent != null) return parent.Size;
        return Canvas?.Size ?? ScreenSize();
    }

    private Vector2 ScreenSize() => new(World.Screen.Width, World.Screen.Height);
}
