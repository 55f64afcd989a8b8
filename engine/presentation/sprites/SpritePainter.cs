using System.Numerics;

namespace Engine;

/// <summary>
/// Paints anti-aliased shapes into a pixel grid for sprites made by code. Shapes are signed distance
/// functions in pixels (y down, like a sprite's rows): negative inside. Each shape is
/// filled by a colour function (gradients), may carry an inside outline, and is blended over what is
/// already painted. A softness above 1 blurs the edge (shadows, glows).
/// </summary>
public sealed class SpritePainter
{
    private readonly Color[] _pixels;
    private Matrix3x2 _toShape = Matrix3x2.Identity;
    private bool _transformed;

    public SpritePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Turns the following shapes by <paramref name="degrees"/> (clockwise on screen) about a point; <see cref="ResetTransform"/> ends it.</summary>
    public SpritePainter Rotate(float degrees, float cx, float cy)
    {
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, new Vector2(cx, cy));
        Matrix3x2.Invert(m, out _toShape);
        _transformed = true;
        return this;
    }

    public SpritePainter ResetTransform()
    {
        _toShape = Matrix3x2.Identity;
        _transformed = false;
        return this;
    }

    /// <summary>Paints the shape <paramref name="sdf"/> whose bounds are <paramref name="bounds"/> (used for gradients and to limit work).</summary>
    public SpritePainter Shape(Func<Vector2, float> sdf, Rect bounds, Func<Vector2, Color> fill, Color? outline = null, float outlineWidth = 0, float softness = 1f)
    {
        var soft = Math.Max(1f, softness);
        var margin = soft + 2;
        int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
        if (!_transformed)
        {
            x0 = Math.Max(0, (int)MathF.Floor(bounds.X - margin));
            y0 = Math.Max(0, (int)MathF.Floor(bounds.Y - margin));
            x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.XMax + margin));
            y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.YMax + margin));
        }
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), _toShape);
                var d = sdf(p);
                var coverage = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (coverage <= 0) continue;
                var c = fill(p);
                if (outline is { } o && outlineWidth > 0)
                {
                    var band = Math.Clamp(d + outlineWidth + 0.5f, 0f, 1f);
                    c = Mix(c, o, band);
                }
                Blend(ref _pixels[y * Width + x], c.WithAlpha(c.A * coverage));
            }
        }
        return this;
    }

    public SpritePainter RoundedRect(Rect r, float radius, Func<Vector2, Color> fill, Color? outline = null, float outlineWidth = 0, float softness = 1f) =>
        Shape(p => RoundedBoxDistance(p, r, radius), r, fill, outline, outlineWidth, softness);

    public SpritePainter RoundedRect(Rect r, float radius, Color top, Color bottom, Color? outline = null, float outlineWidth = 0) =>
        RoundedRect(r, radius, VerticalGradient(r, top, bottom), outline, outlineWidth);

    public SpritePainter Ellipse(Vector2 centre, Vector2 radii, Func<Vector2, Color> fill, Color? outline = null, float outlineWidth = 0, float softness = 1f)
    {
        var bounds = new Rect(centre.X - radii.X, centre.Y - radii.Y, radii.X * 2, radii.Y * 2);
        return Shape(p => EllipseDistance(p, centre, radii), bounds, fill, outline, outlineWidth, softness);
    }

    public SpritePainter Circle(Vector2 centre, float radius, Color top, Color bottom, Color? outline = null, float outlineWidth = 0)
    {
        var bounds = new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2);
        return Ellipse(centre, new Vector2(radius), VerticalGradient(bounds, top, bottom), outline, outlineWidth);
    }

    /// <summary>A ring of the given radius and half thickness.</summary>
    public SpritePainter Ring(Vector2 centre, float radius, float halfThickness, Func<Vector2, Color> fill, Func<Vector2, bool>? keep = null)
    {
        var bounds = new Rect(centre.X - radius - halfThickness, centre.Y - radius - halfThickness, (radius + halfThickness) * 2, (radius + halfThickness) * 2);
        return Shape(p => keep == null || keep(p) ? MathF.Abs(Vector2.Distance(p, centre) - radius) - halfThickness : 1e3f, bounds, fill);
    }

    /// <summary>Any simple polygon (convex or not), points in order.</summary>
    public SpritePainter Polygon(Vector2[] points, Func<Vector2, Color> fill, Color? outline = null, float outlineWidth = 0)
    {
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y));
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y));
        return Shape(p => PolygonDistance(p, points), Rect.FromMinMax(min, max), fill, outline, outlineWidth);
    }

    public Sprite ToSprite(string name, SpriteBorder border = default) =>
        new(name, Width, Height, _pixels) { Border = border };

    public static Func<Vector2, Color> Solid(Color c) => _ => c;

    public static Func<Vector2, Color> VerticalGradient(Rect r, Color top, Color bottom) =>
        p => Color.Lerp(top, bottom, r.Height <= 0 ? 0 : Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f));

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Func<Vector2, Color> RadialGradient(Vector2 centre, float radius, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f));

    public static float RoundedBoxDistance(Vector2 p, Rect r, float radius)
    {
        var half = r.Size / 2;
        var rad = Math.Min(radius, Math.Min(half.X, half.Y));
        var q = Vector2.Abs(p - r.Center) - (half - new Vector2(rad));
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - rad;
    }

    // Scaled unit-circle distance: exact for circles, close enough at the edge of an ellipse for AA.
    public static float EllipseDistance(Vector2 p, Vector2 centre, Vector2 radii) =>
        ((p - centre) / radii).Length() * Math.Min(radii.X, radii.Y) - Math.Min(radii.X, radii.Y);

    public static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[i] - v[j];
            var w = p - v[j];
            var t = Math.Clamp(Vector2.Dot(w, e) / Math.Max(1e-6f, e.LengthSquared()), 0f, 1f);
            d = Math.Min(d, (w - e * t).Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    public static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.R * factor, 0, 1), Math.Clamp(c.G * factor, 0, 1), Math.Clamp(c.B * factor, 0, 1), c.A);

    /// <summary>Towards white by <paramref name="amount"/> (0..1).</summary>
    public static Color Tint(Color c, float amount) => Color.Lerp(c, Color.White.WithAlpha(c.A), amount);

    // Blends colours by coverage without dragging a transparent side's black into the edge.
    private static Color Mix(Color a, Color b, float t)
    {
        if (a.A <= 0) return b.WithAlpha(b.A * t);
        return Color.Lerp(a, b, t);
    }

    private static void Blend(ref Color dst, Color src)
    {
        var a = src.A;
        if (a <= 0) return;
        var outA = a + dst.A * (1 - a);
        if (outA <= 0)
        {
            dst = Color.Clear;
            return;
        }
        var k = dst.A * (1 - a);
        dst = new Color((src.R * a + dst.R * k) / outA, (src.G * a + dst.G * k) / outA, (src.B * a + dst.B * k) / outA, outA);
    }
}
