/*
 * Paints the game's fixed icons and effect shapes in code, as sprites of 128x128, 64x64 or 128x64
 * pixels. Each sprite method makes its own SpritePainter, lays shapes on it from back to front and
 * ends with ToSprite, so the order of the calls decides what covers what. Coordinates are canvas
 * pixels with y growing downwards. Custom outlines are distance functions, negative inside the
 * shape: the larger of two distances intersects them, and a minus sign turns one inside out.
 * BuiltInSprites runs these methods in parallel, which works because the class keeps no changing
 * state between calls.
 */
using System.Numerics;

namespace Engine;

/// <summary>Icon sprites: coin, chests, keys, lock, gift and the small effect shapes.</summary>
internal static class Icons
{
    /// <summary>
    /// None draws the closed chest and any other value opens it; Chest draws the gem for whatever
    /// is neither None nor Coins.
    /// </summary>
    public enum ChestContent { None, Coins, Skin }

    private static readonly Color GoldLight = new(1f, 0.9f, 0.36f);
    private static readonly Color Gold = new(0.98f, 0.7f, 0.12f);
    private static readonly Color GoldDark = new(0.62f, 0.38f, 0.04f);
    private static readonly Color Ink = new(0.22f, 0.13f, 0.06f);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Has to be painted before the object it belongs to, so that the object covers the upper part
    /// of the ellipse.
    /// </summary>
    private static void GroundShadow(SpritePainter p, float cx, float cy, float rx, float ry) =>
        p.Ellipse(V(cx, cy), V(rx, ry), SpritePainter.Solid(new Color(0, 0, 0, 0.3f)), softness: 6);

    public static Sprite Coin(string name)
    {
        var p = new SpritePainter(128, 128);
        GroundShadow(p, 64, 118, 40, 7);
        // The rim spans y 6 to 118 and the face on it y 10 to 106, so 4 pixels of rim show above
        // the face and 12 below, which makes the coin look thick.
        p.Circle(V(64, 62), 56, Gold, GoldDark, Shade(GoldDark, 0.7f), 3.5f);
        p.Circle(V(64, 58), 48, GoldLight, Gold);
        p.Ring(V(64, 58), 38, 2.5f, SpritePainter.Solid(new Color(0.8f, 0.5f, 0.05f, 0.8f)));
        p.Polygon(StarPoints(V(64, 59), 25, 11, 5), SpritePainter.VerticalGradient(new Rect(39, 34, 50, 50), new Color(1f, 0.97f, 0.75f), new Color(0.98f, 0.78f, 0.2f)), new Color(0.78f, 0.48f, 0.05f), 2.5f);
        p.Ellipse(V(46, 34), V(16, 9), SpritePainter.Solid(new Color(1, 1, 1, 0.45f)), softness: 3);
        return p.ToSprite(name);
    }

    public static Sprite Chest(string name, ChestContent content)
    {
        // An open chest is painted from the inside out: lid, glow, contents, then the box front.
        // The front starts at y 58 and hides what hangs lower, such as the bottom of a coin
        // centred at y 56 with radius 11, so the contents seem to lie in the box.
        var p = new SpritePainter(128, 128);
        var woodTop = new Color(0.74f, 0.45f, 0.2f);
        var woodBottom = new Color(0.48f, 0.25f, 0.1f);
        GroundShadow(p, 64, 118, 52, 8);
        var open = content != ChestContent.None;
        if (open)
        {
            // The raised lid, seen from inside: its inner face leans back from the hinge to the rim.
            p.Polygon([V(14, 62), V(114, 62), V(122, 14), V(6, 14)],
                SpritePainter.VerticalGradient(new Rect(6, 14, 116, 48), Shade(woodBottom, 0.55f), Shade(woodBottom, 0.85f)), Ink, 3.5f);
            p.RoundedRect(new Rect(4, 6, 120, 16), 7, Shade(woodTop, 0.95f), Shade(woodTop, 0.7f), Ink, 3.5f);
            var glow = content == ChestContent.Coins ? new Color(1f, 0.9f, 0.4f, 0.8f) : new Color(0.75f, 0.45f, 1f, 0.85f);
            p.Ellipse(V(64, 48), V(54, 40), SpritePainter.RadialGradient(V(64, 48), 54, glow, glow.WithAlpha(0)), softness: 1);
            p.RoundedRect(new Rect(14, 50, 100, 16), 6, SpritePainter.Solid(new Color(0.18f, 0.08f, 0.03f)));
            if (content == ChestContent.Coins)
            {
                foreach (var (x, y) in new[] { (34f, 56f), (52f, 50f), (70f, 53f), (88f, 56f), (44f, 44f), (62f, 42f), (80f, 46f) })
                    p.Circle(V(x, y), 11, GoldLight, Gold, GoldDark, 2);
            }
            else
            {
                p.Polygon([V(64, 26), V(82, 42), V(64, 64), V(46, 42)], SpritePainter.VerticalGradient(new Rect(46, 26, 36, 38), new Color(0.92f, 0.75f, 1f), new Color(0.55f, 0.2f, 0.85f)), new Color(0.3f, 0.08f, 0.45f), 2.5f);
                p.Polygon([V(64, 30), V(74, 42), V(64, 42)], SpritePainter.Solid(new Color(1, 1, 1, 0.5f)));
            }
        }
        else
        {
            p.RoundedRect(new Rect(8, 20, 112, 46), 18, SpritePainter.Tint(woodTop, 0.12f), woodTop, Ink, 3.5f);
        }
        p.RoundedRect(new Rect(12, 58, 104, 56), 10, woodTop, woodBottom, Ink, 3.5f);
        // The distance depends on y alone, a band 1.2 pixels either side of y 86, so the rectangle
        // has to limit it to x 16 to 112.
        p.Shape(v => MathF.Abs(v.Y - 86) - 1.2f, new Rect(16, 84, 96, 4), SpritePainter.Solid(new Color(0.3f, 0.15f, 0.05f, 0.6f)));
        // The bands end at y 114 either way: 58 + 56 on an open chest, where they cover only the
        // box, and 20 + 94 on a closed one, where they run over the lid too.
        foreach (var x in new[] { 26f, 90f })
            p.RoundedRect(new Rect(x - 7, open ? 58 : 20, 14, open ? 56 : 94), 4, GoldLight, GoldDark, Ink, 2.5f);
        if (!open)
        {
            p.RoundedRect(new Rect(53, 50, 22, 26), 5, GoldLight, Gold, Ink, 2.5f);
            p.Circle(V(64, 60), 3.5f, Ink, Ink);
            p.RoundedRect(new Rect(62.5f, 61, 3, 9), 1.5f, SpritePainter.Solid(Ink));
        }
        return p.ToSprite(name);
    }

    public static Sprite Key(string name, bool empty)
    {
        var p = new SpritePainter(128, 128);
        var fill = empty ? SpritePainter.Solid(new Color(0.1f, 0.12f, 0.2f, 0.35f)) : SpritePainter.VerticalGradient(new Rect(0, 10, 128, 108), GoldLight, Gold);
        Color? outline = empty ? null : GoldDark;
        // The key is laid out upright and turned as a whole, so its parts must be painted before
        // ResetTransform. They overlap to leave no gaps: the shaft starts at y 54 while the bow
        // reaches y 58, and the teeth start 2 pixels inside the shaft.
        p.Rotate(-40, 64, 64);
        // The bow is a disc with a hole: the larger of the disc's distance and the hole's outside.
        p.Shape(v => Math.Max(SpritePainter.EllipseDistance(v, V(64, 34), V(24, 24)), -SpritePainter.EllipseDistance(v, V(64, 34), V(10, 10))),
            new Rect(40, 10, 48, 48), fill, outline, 3);
        p.RoundedRect(new Rect(57, 54, 14, 62), 4, fill, outline, 3);
        p.RoundedRect(new Rect(69, 88, 18, 10), 3, fill, outline, 3);
        p.RoundedRect(new Rect(69, 102, 13, 10), 3, fill, outline, 3);
        p.ResetTransform();
        return p.ToSprite(name);
    }

    public static Sprite Lock(string name)
    {
        var p = new SpritePainter(128, 128);
        var steel = new Color(0.75f, 0.78f, 0.85f);
        // The shackle is a ring cut off below y 60. The body, painted next from y 54, hides the
        // cut ends.
        p.Ring(V(64, 52), 24, 7, SpritePainter.VerticalGradient(new Rect(33, 21, 62, 40), Color.White, steel), v => v.Y <= 60);
        p.RoundedRect(new Rect(30, 54, 68, 56), 12, GoldLight, Gold, GoldDark, 3.5f);
        p.Circle(V(64, 76), 7, Ink, Ink);
        p.RoundedRect(new Rect(61, 78, 6, 16), 3, SpritePainter.Solid(Ink));
        return p.ToSprite(name);
    }

    public static Sprite Question(string name)
    {
        var p = new SpritePainter(128, 128);
        p.Circle(V(64, 64), 56, new Color(0.5f, 0.55f, 0.7f), new Color(0.32f, 0.36f, 0.5f), new Color(0.18f, 0.2f, 0.3f), 3);
        var white = SpritePainter.Solid(Color.White);
        // Dropping the lower left quarter leaves the hook of the question mark, which ends at the
        // bottom of the ring, where the stem starts.
        p.Ring(V(64, 50), 18, 7, white, v => !(v.X < 64 && v.Y > 50));
        p.RoundedRect(new Rect(57, 62, 14, 22), 4, white);
        p.Circle(V(64, 98), 8, Color.White, Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Gift(string name)
    {
        var p = new SpritePainter(128, 128);
        var red = new Color(0.95f, 0.3f, 0.35f);
        var ribbon = SpritePainter.VerticalGradient(new Rect(0, 10, 128, 110), GoldLight, Gold);
        GroundShadow(p, 64, 118, 48, 7);
        // The loops reach y 41 and the lid starts at y 38, so the lid has to come later to tuck
        // them in behind it.
        p.Ellipse(V(46, 28), V(18, 13), ribbon, GoldDark, 3);
        p.Ellipse(V(82, 28), V(18, 13), ribbon, GoldDark, 3);
        p.RoundedRect(new Rect(20, 58, 88, 56), 8, red, SpritePainter.Shade(red, 0.7f), new Color(0.4f, 0.05f, 0.1f), 3.5f);
        p.RoundedRect(new Rect(12, 38, 104, 26), 8, SpritePainter.Tint(red, 0.2f), red, new Color(0.4f, 0.05f, 0.1f), 3.5f);
        p.RoundedRect(new Rect(56, 38, 16, 76), 3, ribbon, GoldDark, 2.5f);
        p.Circle(V(64, 36), 9, GoldLight, Gold, GoldDark, 2.5f);
        return p.ToSprite(name);
    }

    /// <summary>A white gear: eight teeth round a ring.</summary>
    public static Sprite Gear(string name)
    {
        var p = new SpritePainter(128, 128);
        var c = V(64, 64);
        float Distance(Vector2 v)
        {
            var d = v - c;
            // The cosine peaks eight times per turn. Scaling and clamping flatten it into teeth: 1
            // where it is above 0.2, 0 where it is below -0.2, with a short ramp between.
            var tooth = Math.Clamp(MathF.Cos(8 * MathF.Atan2(d.Y, d.X)) * 2.5f + 0.5f, 0, 1);
            // The outer radius is 56 on a tooth and 42 in a gap. A point 50 pixels from the centre
            // gives -6 on a tooth, inside, and 8 in a gap, outside.
            var outer = d.Length() - (42 + 14 * tooth);
            return Math.Max(outer, -(d.Length() - 19));
        }
        p.Shape(Distance, new Rect(4, 4, 120, 120), SpritePainter.VerticalGradient(new Rect(4, 4, 120, 120), Color.White, new Color(0.78f, 0.82f, 0.9f)),
            new Color(0.12f, 0.14f, 0.22f), 3);
        return p.ToSprite(name);
    }

    public static Sprite Star(string name)
    {
        var p = new SpritePainter(64, 64);
        // A five-pointed star reaches 29 pixels up from its centre but only about 23.5 down, so
        // the centre sits 2 pixels below the middle of the canvas to balance it.
        p.Polygon(StarPoints(V(32, 34), 29, 13, 5), SpritePainter.VerticalGradient(new Rect(3, 5, 58, 56), GoldLight, Gold), GoldDark, 2.5f);
        return p.ToSprite(name);
    }

    /// <summary>A white circular arrow, tinted by the image colour while something loads.</summary>
    public static Sprite Spinner(string name)
    {
        var p = new SpritePainter(128, 128);
        var white = SpritePainter.Solid(Color.White);
        // Leaves out the eighth of the ring from straight up to 45 degrees clockwise, making room
        // for the arrowhead, whose flat side stands on the cut at x 64 and whose tip points
        // clockwise.
        p.Ring(V(64, 64), 40, 9, white, v => !(v.X > 64 && v.Y < 64 && v.X - 64 < 64 - v.Y));
        p.Polygon([V(64, 8), V(92, 24), V(64, 40)], white);
        return p.ToSprite(name);
    }

    public static Sprite SoftCircle(string name)
    {
        var p = new SpritePainter(64, 64);
        // Alpha falls from 1 at the centre to 0 at radius 31, and is about 0.33 halfway (0.5 to
        // the power 1.6). The clamp keeps the base from going negative, for which Pow would give
        // NaN.
        p.Shape(v => Vector2.Distance(v, V(32, 32)) - 31, new Rect(0, 0, 64, 64),
            v => Color.White.WithAlpha(MathF.Pow(Math.Clamp(1 - Vector2.Distance(v, V(32, 32)) / 31, 0, 1), 1.6f)));
        return p.ToSprite(name);
    }

    public static Sprite HardCircle(string name)
    {
        var p = new SpritePainter(64, 64);
        p.Circle(V(32, 32), 30, Color.White, Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Shadow(string name)
    {
        var p = new SpritePainter(128, 64);
        // The radii leave 12 pixels free on all four sides of the canvas for the soft edge.
        p.Ellipse(V(64, 32), V(52, 20), SpritePainter.Solid(new Color(0, 0, 0, 0.55f)), softness: 14);
        return p.ToSprite(name);
    }

    /// <summary>
    /// Returns points * 2 corners, alternating outer and inner radius, clockwise on screen from the
    /// tip straight above the centre. With 5 points the step is 36 degrees: corner 0 is the top
    /// tip, corner 1 the notch to its right. The first corner is not repeated at the end.
    /// </summary>
    internal static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    private static Color Shade(Color c, float f) => SpritePainter.Shade(c, f);
}
