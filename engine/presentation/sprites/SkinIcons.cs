/*
 * Paints one 160x160 icon per skin id: a card, a bust with shirt marks, a head with its headgear,
 * and a sheen over it all. Paint runs the steps from back to front on one SpritePainter, and the
 * id picks the details in Palette, Body and Head separately. An id that these do not list still
 * gets a full icon, with colours derived from the id, a plain shirt and dark hair. The static
 * fields are only read, so BuiltInSprites can paint several icons at once.
 */
using System.Numerics;

namespace Engine;

/// <summary>Skin icons: a bust of the player figure in the skin's outfit on a card of the skin's colours.</summary>
internal static class SkinIcons
{
    /// <summary>
    /// BuiltInSprites paints these once, keeps them in a dictionary keyed by id, and uses them when
    /// no ids are given, so an id must not appear twice. Adding one here does not give it a look:
    /// without its own cases in Palette, Body and Head it is painted like an unknown skin.
    /// </summary>
    public static readonly IReadOnlyList<string> Known =
        ["default", "ranger", "scout", "medic", "biker", "firefighter", "pirate", "astronaut", "ninja", "golden"];

    private const int Size = 160;
    private static readonly Color SkinTone = new(0.98f, 0.8f, 0.64f);
    private static readonly Color Ink = new(0.12f, 0.1f, 0.14f);
    /// <summary>
    /// Also the clip for the shoulders in Body, which repeats the corner radius of 32 used when the
    /// card is painted.
    /// </summary>
    private static readonly Rect Card = new(6, 6, 148, 148);
    /// <summary>
    /// The face, eyes, hair cap and helmets follow this point, but hat brims, bands and badges use
    /// fixed coordinates, so moving the head means moving those as well.
    /// </summary>
    private static readonly Vector2 HeadCentre = new(80, 68);
    private const float HeadRadius = 27;

    private static Vector2 V(float x, float y) => new(x, y);

    public static Sprite Paint(string name, string id)
    {
        var (bgTop, bgBottom, shirt) = Palette(id);
        var p = new SpritePainter(Size, Size);
        // The shadow reaches y 158 and the card y 154, so a strip of it shows below the card.
        p.RoundedRect(new Rect(8, 12, 146, 146), 32, SpritePainter.Solid(new Color(0, 0, 0, 0.3f)), softness: 6);
        p.RoundedRect(Card, 32, bgTop, bgBottom, SpritePainter.Shade(bgBottom, 0.5f), 4);
        p.Ellipse(V(80, 60), V(60, 50), SpritePainter.RadialGradient(V(80, 60), 60, new Color(1, 1, 1, 0.28f), new Color(1, 1, 1, 0)));
        // The stars come before the bust so that they stay behind it.
        if (id == "astronaut")
        {
            foreach (var (x, y) in new[] { (28f, 30f), (130f, 40f), (36f, 96f), (122f, 104f), (112f, 20f) })
                p.Circle(V(x, y), 2.2f, Color.White, Color.White);
        }
        Body(p, shirt, id);
        Head(p, id);
        // The sheen comes last so that it also falls on hats and helmets; it fades out towards y
        // 42.
        p.RoundedRect(new Rect(20, 12, 120, 30), 15, new Color(1, 1, 1, 0.2f), new Color(1, 1, 1, 0f));
        return p.ToSprite(name);
    }

    private static (Color Top, Color Bottom, Color Shirt) Palette(string id) => id switch
    {
        "default" => (new Color(0.45f, 0.7f, 1f), new Color(0.2f, 0.42f, 0.85f), new Color(0.25f, 0.5f, 0.9f)),
        "ranger" => (new Color(0.6f, 0.85f, 0.45f), new Color(0.25f, 0.55f, 0.22f), new Color(0.38f, 0.48f, 0.2f)),
        "scout" => (new Color(0.45f, 0.9f, 0.85f), new Color(0.1f, 0.55f, 0.55f), new Color(1f, 0.58f, 0.15f)),
        "medic" => (new Color(0.8f, 0.95f, 1f), new Color(0.45f, 0.75f, 0.9f), new Color(0.97f, 0.97f, 1f)),
        "biker" => (new Color(0.55f, 0.57f, 0.62f), new Color(0.22f, 0.23f, 0.28f), new Color(0.14f, 0.14f, 0.17f)),
        "firefighter" => (new Color(1f, 0.68f, 0.3f), new Color(0.88f, 0.3f, 0.12f), new Color(0.22f, 0.22f, 0.28f)),
        "pirate" => (new Color(0.35f, 0.6f, 0.9f), new Color(0.1f, 0.25f, 0.55f), new Color(0.82f, 0.16f, 0.16f)),
        "astronaut" => (new Color(0.35f, 0.25f, 0.6f), new Color(0.1f, 0.06f, 0.25f), new Color(0.94f, 0.95f, 0.98f)),
        "ninja" => (new Color(0.85f, 0.3f, 0.3f), new Color(0.45f, 0.08f, 0.12f), new Color(0.12f, 0.12f, 0.15f)),
        "golden" => (new Color(1f, 0.92f, 0.5f), new Color(0.9f, 0.6f, 0.1f), new Color(1f, 0.78f, 0.2f)),
        _ => HashPalette(id),
    };

    // A stable colour for skins the shipped set does not know.
    private static (Color, Color, Color) HashPalette(string id)
    {
        var hue = Color.StableHue(id);
        var top = Color.FromHsv(hue, 0.55f, 1f);
        // The shirt takes the opposite hue so that it stands out from the card. The remainder
        // wraps it round the colour wheel: a hue of 0.7 gives 1.2, which becomes 0.2.
        return (top, SpritePainter.Shade(top, 0.6f), Color.FromHsv((hue + 0.5f) % 1f, 0.7f, 0.85f));
    }

    private static void Body(SpritePainter p, Color shirt, string id)
    {
        // The box runs to y 184, past the canvas, so only its rounded upper corners show as
        // shoulders. Adding 4 to the card's distance keeps the shirt that far inside the card's
        // edge: at (80, 152) the card gives -2 + 4 = 2, outside, so the shirt ends at y 150.
        var body = new Rect(30, 104, 100, 80);
        // Clip the shoulders to the card so the bust sits inside it.
        p.Shape(v => Math.Max(SpritePainter.RoundedBoxDistance(v, body, 34), SpritePainter.RoundedBoxDistance(v, Card, 32) + 4), body,
            SpritePainter.VerticalGradient(body, SpritePainter.Tint(shirt, 0.15f), SpritePainter.Shade(shirt, 0.75f)), SpritePainter.Shade(shirt, 0.45f), 3);
        // The neck overlaps the shirt by 8 pixels, and the head, painted later, covers its top.
        p.RoundedRect(new Rect(68, 92, 24, 20), 8, SkinTone, SpritePainter.Shade(SkinTone, 0.85f));
        // Skins without a case here keep a plain shirt.
        switch (id)
        {
            case "medic":
                // Both bars are centred on (104, 121), so they must be moved together to remain a
                // cross.
                p.RoundedRect(new Rect(94, 118, 20, 6), 2, SpritePainter.Solid(new Color(0.9f, 0.15f, 0.2f)));
                p.RoundedRect(new Rect(101, 111, 6, 20), 2, SpritePainter.Solid(new Color(0.9f, 0.15f, 0.2f)));
                break;
            case "firefighter":
                // The bars are not clipped to the shirt; x 34 to 126 keeps them between its sides
                // at 30 and 130.
                foreach (var y in new[] { 122f, 136f })
                    p.RoundedRect(new Rect(34, y, 92, 6), 2, SpritePainter.Solid(new Color(1f, 0.88f, 0.2f)));
                break;
            case "pirate":
                foreach (var y in new[] { 120f, 134f })
                    p.RoundedRect(new Rect(34, y, 92, 5), 2, SpritePainter.Solid(new Color(1, 1, 1, 0.85f)));
                break;
            case "golden":
                p.Polygon(Icons.StarPoints(V(80, 126), 13, 6, 5), SpritePainter.Solid(new Color(1f, 0.98f, 0.8f)));
                break;
        }
    }

    private static void Head(SpritePainter p, string id)
    {
        var skin = id == "golden" ? new Color(1f, 0.85f, 0.35f) : SkinTone;
        // These two have headgear painted over the whole face, which would hide eyes drawn now.
        // The ninja case draws its own afterwards, and the biker shows none behind the visor.
        var covered = id is "biker" or "ninja";
        p.Circle(HeadCentre, HeadRadius, SpritePainter.Tint(skin, 0.1f), SpritePainter.Shade(skin, 0.9f), SpritePainter.Shade(skin, 0.55f), 2.5f);
        if (!covered) Eyes(p, id == "pirate");
        switch (id)
        {
            case "default":
                HairCap(p, new Color(0.45f, 0.28f, 0.15f));
                break;
            case "ranger":
                p.Ellipse(V(80, 48), V(46, 9), SpritePainter.Solid(new Color(0.62f, 0.48f, 0.26f)), new Color(0.3f, 0.22f, 0.1f), 2.5f);
                p.RoundedRect(new Rect(58, 22, 44, 28), 12, new Color(0.75f, 0.6f, 0.35f), new Color(0.6f, 0.46f, 0.24f), new Color(0.3f, 0.22f, 0.1f), 2.5f);
                p.RoundedRect(new Rect(58, 40, 44, 6), 2, SpritePainter.Solid(new Color(0.3f, 0.2f, 0.1f)));
                break;
            case "scout":
                HairCap(p, new Color(0.88f, 0.22f, 0.24f));
                // The band ends at y 60, exactly where HairCap cuts the cap off, and so covers the
                // cut edge.
                p.RoundedRect(new Rect(52, 50, 56, 10), 5, SpritePainter.Solid(new Color(0.98f, 0.95f, 0.9f)));
                p.Circle(V(80, 36), 8, Color.White, new Color(0.9f, 0.9f, 0.9f));
                break;
            case "medic":
                HairCap(p, new Color(0.97f, 0.97f, 1f));
                p.RoundedRect(new Rect(74, 44, 12, 4), 1, SpritePainter.Solid(new Color(0.9f, 0.15f, 0.2f)));
                p.RoundedRect(new Rect(78, 40, 4, 12), 1, SpritePainter.Solid(new Color(0.9f, 0.15f, 0.2f)));
                break;
            case "biker":
                // The helmet's centre is 3 pixels above the head's and its radius 6 larger, so it
                // covers the face completely.
                p.Circle(HeadCentre - V(0, 3), HeadRadius + 6, new Color(0.3f, 0.3f, 0.34f), new Color(0.08f, 0.08f, 0.1f), Ink, 2.5f);
                p.RoundedRect(new Rect(56, 60, 48, 20), 9, new Color(0.3f, 0.55f, 0.85f), new Color(0.1f, 0.2f, 0.45f), Ink, 2);
                p.RoundedRect(new Rect(62, 63, 18, 5), 2.5f, SpritePainter.Solid(new Color(1, 1, 1, 0.6f)));
                break;
            case "firefighter":
                // The brim goes under the dome: the cap painted next ends at y 60 and spans x 50
                // to 110, leaving the brim visible at both sides and just below.
                p.Ellipse(V(80, 56), V(40, 8), SpritePainter.Solid(new Color(0.8f, 0.12f, 0.1f)), Ink, 2.5f);
                HairCap(p, new Color(0.92f, 0.18f, 0.14f));
                p.Polygon(Icons.StarPoints(V(80, 44), 8, 4, 5), SpritePainter.Solid(new Color(1f, 0.85f, 0.25f)));
                break;
            case "pirate":
                p.Polygon([V(40, 52), V(80, 26), V(120, 52), V(80, 44)], SpritePainter.Solid(new Color(0.12f, 0.1f, 0.12f)), Ink, 2);
                p.Circle(V(80, 40), 4, Color.White, Color.White);
                break;
            case "astronaut":
                p.Ring(HeadCentre, HeadRadius + 7, 4, SpritePainter.Solid(new Color(0.95f, 0.96f, 1f)));
                // The visor is mostly transparent, so the face and eyes painted earlier show
                // through it.
                p.Ellipse(HeadCentre, V(HeadRadius + 3, HeadRadius + 3), SpritePainter.Solid(new Color(0.4f, 0.7f, 1f, 0.28f)));
                p.Ellipse(HeadCentre - V(10, 12), V(8, 5), SpritePainter.Solid(new Color(1, 1, 1, 0.6f)));
                break;
            case "ninja":
                // The mask hides the face, so the order matters: mask, then a skin-coloured slit
                // from y 60 to 74, then the eyes at y 68 within it.
                p.Circle(HeadCentre, HeadRadius + 1, new Color(0.2f, 0.2f, 0.24f), new Color(0.08f, 0.08f, 0.1f), Ink, 2.5f);
                p.RoundedRect(new Rect(58, 60, 44, 14), 7, SpritePainter.Solid(SkinTone));
                Eyes(p, false);
                p.RoundedRect(new Rect(100, 52, 26, 6), 3, SpritePainter.Solid(new Color(0.85f, 0.15f, 0.2f)));
                break;
            case "golden":
                HairCap(p, new Color(0.95f, 0.65f, 0.1f));
                p.Polygon(Icons.StarPoints(V(122, 30), 12, 4, 4), SpritePainter.Solid(Color.White));
                break;
            // Ids without a case land here; the skin whose id is "default" has its own case above.
            default:
                HairCap(p, new Color(0.25f, 0.2f, 0.2f));
                break;
        }
    }

    /// <summary>
    /// Covers the top of the head with a disc slightly larger than it, cut off level at y 60, above
    /// the eyes. It serves as hair, cap or helmet dome depending on the colour. At (80, 50) the
    /// disc gives -15 and the cut -10, so the point is inside; at (80, 70) the cut gives 10,
    /// outside.
    /// </summary>
    private static void HairCap(SpritePainter p, Color c)
    {
        var r = HeadRadius + 3;
        p.Shape(v => Math.Max(SpritePainter.EllipseDistance(v, HeadCentre - V(0, 3), V(r, r)), v.Y - (HeadCentre.Y - 8)),
            new Rect(HeadCentre.X - r, HeadCentre.Y - r - 3, r * 2, r), SpritePainter.VerticalGradient(new Rect(50, 36, 60, 30), SpritePainter.Tint(c, 0.2f), c),
            SpritePainter.Shade(c, 0.5f), 2.5f);
    }

    /// <summary>
    /// Paints the mouth as well as the eyes, so a face that skips this call has neither.
    /// </summary>
    private static void Eyes(SpritePainter p, bool patch)
    {
        p.Circle(HeadCentre + V(-10, 0), 3.8f, Ink, Ink);
        if (patch)
        {
            // The second distance confines the strap to the head's disc; the sloped band alone has
            // no ends.
            p.Shape(v => Math.Max(MathF.Abs(v.Y - (HeadCentre.Y - 6) + (v.X - 80) * 0.45f) - 1.5f, Vector2.Distance(v, HeadCentre) - HeadRadius),
                new Rect(54, 40, 52, 30), SpritePainter.Solid(Ink));
            p.Circle(HeadCentre + V(10, 0), 7, Ink, Ink);
        }
        else
        {
            p.Circle(HeadCentre + V(10, 0), 3.8f, Ink, Ink);
        }
        // The mouth is a ring of radius 12 around a point 2 pixels below the head's centre, of
        // which only the part below y 75 is kept, leaving a smile. The top of the ring at (80, 58)
        // lies on the band but gives 75 - 58 = 17 for the cut, so it is dropped.
        p.Shape(v => Math.Max(MathF.Abs(Vector2.Distance(v, HeadCentre + V(0, 2)) - 12) - 1.6f, HeadCentre.Y + 7 - v.Y), new Rect(66, 70, 28, 12),
            SpritePainter.Solid(Ink.WithAlpha(0.8f)));
    }
}
