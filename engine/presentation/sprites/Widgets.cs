/*
 * Paints the widget sprites in code from layered rounded rectangles. Each method makes its own
 * SpritePainter, paints from back to front because a shape blends over what is already there, and
 * returns the pixels as a Sprite with a nine-slice border. The calls share no mutable state, so
 * their order does not matter.
 */
namespace Engine;

/// <summary>Nine-slice widget sprites: raised buttons and keys with a darker lip, panels with a soft shadow.</summary>
internal static class Widgets
{
    private static readonly Color ShadowColor = new(0, 0, 0, 0.3f);

    public static Sprite Button(string name, Color c)
    {
        var p = new SpritePainter(128, 128);
        var outline = SpritePainter.Shade(c, 0.45f);
        p.RoundedRect(new Rect(6, 14, 116, 110), 32, SpritePainter.Solid(ShadowColor), softness: 8);
        // The face painted next ends at y 110 and this darker body at 122, which leaves a 12-pixel
        // lip showing below.
        p.RoundedRect(new Rect(4, 10, 120, 112), 32, SpritePainter.Shade(c, 0.7f), SpritePainter.Shade(c, 0.55f), outline, 3);
        p.RoundedRect(new Rect(4, 4, 120, 106), 32, SpritePainter.Tint(c, 0.3f), c, outline, 3);
        p.RoundedRect(new Rect(16, 11, 96, 38), 18, new Color(1, 1, 1, 0.38f), new Color(1, 1, 1, 0.06f));
        // The corner curves end 36 pixels in (4 + radius 32), within even the smallest border of
        // 40, so stretching the middle does not distort them.
        return p.ToSprite(name, new SpriteBorder(42, 46, 42, 40));
    }

    public static Sprite KeyCap(string name, bool pressed)
    {
        var p = new SpritePainter(96, 112);
        var lip = new Color(0.6f, 0.64f, 0.74f);
        var outline = new Color(0.3f, 0.33f, 0.45f);
        var top = pressed ? 12f : 4f;
        p.RoundedRect(new Rect(5, 12, 86, 98), 20, SpritePainter.Solid(ShadowColor), softness: 6);
        p.RoundedRect(new Rect(3, 10, 90, 98), 20, lip, SpritePainter.Shade(lip, 0.85f), outline, 2.5f);
        var face = pressed ? new Color(0.86f, 0.89f, 0.96f) : Color.White;
        // The height shrinks by as much as the top moves down, so the bottom stays at 96 (4 + 92,
        // or 12 + 84 when pressed).
        p.RoundedRect(new Rect(3, top, 90, 92 - (top - 4)), 20, face, new Color(0.88f, 0.9f, 0.96f), outline, 2.5f);
        return p.ToSprite(name, new SpriteBorder(28, 34, 28, 28));
    }

    public static Sprite Panel(string name, Color top, Color bottom, Color outline)
    {
        var p = new SpritePainter(128, 128);
        p.RoundedRect(new Rect(8, 14, 112, 110), 34, SpritePainter.Solid(new Color(0, 0, 0, 0.35f)), softness: 10);
        // The outline's inner edge is at 8, where the light line painted next, 2 pixels thick and
        // centred on 9, begins.
        p.RoundedRect(new Rect(4, 4, 120, 116), 34, top, bottom, outline, 4);
        // A thin light line inside the outline gives the edge some depth.
        p.Shape(v => MathF.Abs(SpritePainter.RoundedBoxDistance(v, new Rect(9, 9, 110, 106), 29)) - 1f,
            new Rect(8, 8, 112, 108), SpritePainter.Solid(new Color(1, 1, 1, 0.35f)));
        return p.ToSprite(name, new SpriteBorder(44, 48, 44, 44));
    }

    public static Sprite Plate(string name, Color top, Color bottom, Color outline, float outlineWidth)
    {
        var p = new SpritePainter(128, 64);
        // Radius 29 is half the height of 58, so the ends are half circles.
        p.RoundedRect(new Rect(3, 3, 122, 58), 29, top, bottom, outline, outlineWidth);
        p.RoundedRect(new Rect(14, 8, 100, 18), 9, new Color(1, 1, 1, BuiltInSprites.PlateSheenAlpha), new Color(1, 1, 1, 0.01f));
        return p.ToSprite(name, new SpriteBorder(30, 30, 30, 30));
    }

    /// <summary>A plain white rounded rectangle (or its frame) for tinting.</summary>
    public static Sprite Rounded(string name, bool frameOnly)
    {
        var p = new SpritePainter(64, 64);
        var r = new Rect(2, 2, 60, 60);
        // The absolute distance turns the box into a 6-pixel band along its edge; 5 - 3 = 2 and 15
        // + 3 = 18 give it the filled version's outer shape.
        if (frameOnly) p.Shape(v => MathF.Abs(SpritePainter.RoundedBoxDistance(v, new Rect(5, 5, 54, 54), 15)) - 3f, r, SpritePainter.Solid(Color.White));
        else p.RoundedRect(r, 18, SpritePainter.Solid(Color.White));
        return p.ToSprite(name, new SpriteBorder(22, 22, 22, 22));
    }

    /// <summary>A shop or chest tile: a soft-white card with a faint inner gradient.</summary>
    public static Sprite Tile(string name)
    {
        var p = new SpritePainter(128, 128);
        p.RoundedRect(new Rect(6, 10, 116, 114), 26, SpritePainter.Solid(new Color(0, 0, 0, 0.28f)), softness: 7);
        p.RoundedRect(new Rect(4, 4, 120, 116), 26, new Color(0.97f, 0.98f, 1f), new Color(0.82f, 0.86f, 0.95f), new Color(0.34f, 0.4f, 0.58f), 3);
        return p.ToSprite(name, new SpriteBorder(36, 40, 36, 36));
    }
}
