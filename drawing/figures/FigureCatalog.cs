/*
 * Builds the game's four humanoid figures and the colours they are painted with. A static table
 * makes the designs once through Humanoid, and TryGet and Get hand out those shared instances by
 * key. Skin then takes such a design and a skin name and fills the paint slots that the design's
 * parts refer to, choosing an outfit for the shooter gait and a flesh colour for the other gaits.
 * Parts and colours meet through slot names alone, so a paint name used in Humanoid needs an entry
 * in Skin.
 */
using System.Numerics;
using Engine;

namespace Morlisk.Drawing.Figures;

/// <summary>
/// The figures the game asks for by key (<see cref="FigureKeys"/>, with a skin such as "Rotten") and their skins. Every
/// design is a humanoid skeleton with parts on it; the kinds differ in build, clothes and gait.
/// </summary>
public static class FigureCatalog
{
    /// <summary>
    /// These are created while the class initialises, before the colour tables below have been
    /// filled, so Humanoid must not read those tables.
    /// </summary>
    private static readonly Dictionary<FigureKey, FigureDesign> Designs = new()
    {
        [FigureKeys.ZombieCrawler] = Humanoid(FigureKeys.ZombieCrawler, FigureGait.Crawler, build: 1.0f, torn: true),
        [FigureKeys.ZombieWalker] = Humanoid(FigureKeys.ZombieWalker, FigureGait.Walker, build: 1.05f, torn: true),
        [FigureKeys.ZombieRunner] = Humanoid(FigureKeys.ZombieRunner, FigureGait.Runner, build: 0.9f, torn: true),
        [FigureKeys.Shooter] = Humanoid(FigureKeys.Shooter, FigureGait.Shooter, build: 1.0f, torn: false),
    };

    /// <summary>
    /// Lookups ignore case, so "rotten" finds "Rotten". Skin also relies on the "Green" entry as
    /// its answer for a missing skin name.
    /// </summary>
    private static readonly Dictionary<string, Color> ZombieFlesh = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Green"] = Hex("#7fa65a"),
        ["Rotten"] = Hex("#8d9a4c"),
        ["Pale"] = Hex("#9fb3a0"),
    };

    // The shop's skins dress the shooter in the colours of their icons: shirt, vest, trousers and
    // hair (a helmet or hood where the skin has one).
    private static readonly Dictionary<string, (string Shirt, string Vest, string Pants, string Hair)> Outfits = new(StringComparer.OrdinalIgnoreCase)
    {
        ["default"] = ("#2f6fb8", "#3f4a2e", "#2c3440", "#4a3020"),
        ["ranger"] = ("#61793a", "#3c5a26", "#4d4a30", "#5a3a1e"),
        ["scout"] = ("#ff9426", "#1a8c8c", "#2c3440", "#3a2616"),
        ["medic"] = ("#f5f5fa", "#e0343b", "#e4e4ee", "#6b4a2a"),
        ["biker"] = ("#242428", "#101013", "#2a3a5a", "#151515"),
        ["firefighter"] = ("#38383f", "#ffd633", "#38383f", "#c0301a"),
        ["pirate"] = ("#d12929", "#f0f0f0", "#2a2a44", "#151515"),
        ["astronaut"] = ("#eff1f8", "#b8bfcc", "#eff1f8", "#dfe3ee"),
        ["ninja"] = ("#1f1f26", "#2e2e38", "#1f1f26", "#1f1f26"),
        ["golden"] = ("#ffc733", "#e69a1a", "#b8860b", "#ffd700"),
    };

    public static IEnumerable<FigureKey> Keys => Designs.Keys;

    /// <summary>The skins whose outfit is drawn from the table rather than from the skin's name.</summary>
    public static IEnumerable<string> OutfitSkins => Outfits.Keys;

    /// <summary>
    /// The names are copied into a new array on each read, so a caller that needs them repeatedly
    /// should keep the result.
    /// </summary>
    public static IReadOnlyList<string> ZombieSkins => ZombieFlesh.Keys.ToArray();

    /// <summary>
    /// On a miss the method returns false and design is null despite its non-nullable type, so test
    /// the result before using it.
    /// </summary>
    public static bool TryGet(FigureKey key, out FigureDesign design) => Designs.TryGetValue(key, out design!);

    /// <summary>The design of a key the catalogue maps; any other key is an error, never some other figure.</summary>
    public static FigureDesign Get(FigureKey key) =>
        TryGet(key, out var d) ? d : throw new KeyNotFoundException($"No figure design for the key '{key}'.");

    /// <summary>
    /// The colours of <paramref name="design"/> in skin <paramref name="skin"/>. Unknown skin names get
    /// a stable colouring of their own, so every skin the game defines looks different.
    /// </summary>
    public static FigureSkin Skin(FigureDesign design, string? skin)
    {
        // Slot names are matched by exact case. These are the colours common to both kinds of
        // figure; the zombie branch below replaces "eyes". Both branches end up filling the same
        // twelve slots, which covers each paint name Humanoid uses.
        var paints = new Dictionary<string, Color>(StringComparer.Ordinal)
        {
            ["eyes"] = Hex("#1b1b1b"),
            ["mouth"] = Hex("#3a1414"),
            ["blood"] = Hex("#7a1010"),
            ["shoes"] = Hex("#2b2622"),
            ["gun"] = Hex("#2e3236"),
            ["metal"] = Hex("#9aa3ab"),
        };
        var hue = Color.StableHue(skin);
        if (design.Gait == FigureGait.Shooter)
        {
            paints["skin"] = Hex("#e0ac7e");
            // A null or empty name means the "default" outfit, and case is ignored, so "Ranger"
            // gets the "ranger" row.
            if (Outfits.TryGetValue(string.IsNullOrEmpty(skin) ? "default" : skin, out var outfit))
            {
                paints["shirt"] = Hex(outfit.Shirt);
                paints["vest"] = Hex(outfit.Vest);
                paints["pants"] = Hex(outfit.Pants);
                paints["hair"] = Hex(outfit.Hair);
            }
            else
            {
                // A skin the table does not know still gets a shirt of its own.
                paints["shirt"] = Color.FromHsv(hue, 0.65f, 0.75f);
                // Vest, trousers and hair repeat the colours of the "default" row, so an unlisted
                // skin differs from it by its shirt.
                paints["vest"] = Hex("#3f4a2e");
                paints["pants"] = Hex("#2c3440");
                paints["hair"] = Hex("#4a3020");
            }
            paints["patch"] = paints["vest"];
        }
        else
        {
            // A listed name gives its own flesh and a missing name gives Green. Other names get a
            // colour from their hue, squeezed into a narrow band starting at 0.22: a hue of 0.5
            // becomes 0.22 + 0.06 = 0.28.
            var flesh = skin != null && ZombieFlesh.TryGetValue(skin, out var f) ? f
                : string.IsNullOrEmpty(skin) ? ZombieFlesh["Green"] : Color.FromHsv(0.22f + hue * 0.12f, 0.45f, 0.62f);
            paints["skin"] = flesh;
            // The patch is mixed from the flesh, 0.45 of the way to a dark green, so it follows
            // the chosen skin. Clothes below depend on the gait instead.
            paints["patch"] = Color.Lerp(flesh, Hex("#4d6b2f"), 0.45f);
            paints["eyes"] = Hex("#f2e94e");
            paints["hair"] = Hex("#2d2a22");
            (paints["shirt"], paints["pants"]) = design.Gait switch
            {
                FigureGait.Crawler => (Hex("#6b6458"), Hex("#4a4a52")),
                FigureGait.Runner => (Hex("#a33a2f"), Hex("#33363d")),
                _ => (Hex("#7a5a3a"), Hex("#3d5878")),
            };
            // This reads the shirt slot, so it has to come after the switch that fills it.
            paints["vest"] = Color.Lerp(paints["shirt"], Color.Black, 0.35f);
        }
        return new FigureSkin(skin ?? "", paints);
    }

    /// <summary>
    /// The build factor scales sideways measures of the torso, shoulders and hips but no heights. A
    /// build of 0.9 puts the shoulders at 0.234 from the middle instead of 0.26, while the figure
    /// stays as tall.
    /// </summary>
    private static FigureDesign Humanoid(FigureKey key, FigureGait gait, float build, bool torn)
    {
        var w = build;
        // Parents must precede their children, because FigurePose.JointMatrices reads the parent's
        // finished matrix. FigurePoser addresses joints by these names and skips unknown ones, so
        // a renamed joint would stop moving without an error. Offsets add up: hips 0.92, leg 0.88,
        // knee 0.46, and the shoe's centre 0.42 below that is at 0.04, which puts the sole about
        // on the ground.
        var joints = new List<FigureJoint>
        {
            new("hips", null, new Vector3(0, 0.92f, 0)),
            new("spine", "hips", new Vector3(0, 0.1f, 0)),
            new("neck", "spine", new Vector3(0, 0.52f, 0)),
            new("shoulderL", "spine", new Vector3(-0.26f * w, 0.46f, 0)),
            new("elbowL", "shoulderL", new Vector3(0, -0.3f, 0)),
            new("shoulderR", "spine", new Vector3(0.26f * w, 0.46f, 0)),
            new("elbowR", "shoulderR", new Vector3(0, -0.3f, 0)),
            new("legL", "hips", new Vector3(-0.11f * w, -0.04f, 0)),
            new("kneeL", "legL", new Vector3(0, -0.42f, 0)),
            new("legR", "hips", new Vector3(0.11f * w, -0.04f, 0)),
            new("kneeR", "legR", new Vector3(0, -0.42f, 0)),
        };
        // Centres are relative to the joint, so limbs hang towards negative y, and the face looks
        // along positive z. The eyes reach z 0.162 while the head's front is at 0.16, a small step
        // that keeps them in front of the skin. A torn figure has bare forearms and a bare left
        // shin; the right shin stays covered.
        var parts = new List<FigurePart>
        {
            new("hips", PartShape.Box, new Vector3(0, 0.02f, 0), new Vector3(0.36f * w, 0.22f, 0.22f), "pants"),
            new("spine", PartShape.Box, new Vector3(0, 0.26f, 0), new Vector3(0.44f * w, 0.5f, 0.25f), "shirt"),
            new("neck", PartShape.Box, new Vector3(0, 0.04f, 0), new Vector3(0.12f, 0.1f, 0.12f), "skin"),
            new("neck", PartShape.Box, new Vector3(0, 0.2f, 0.01f), new Vector3(0.3f, 0.3f, 0.3f), "skin"),
            new("neck", PartShape.Box, new Vector3(-0.07f, 0.23f, 0.152f), new Vector3(0.06f, 0.05f, 0.02f), "eyes"),
            new("neck", PartShape.Box, new Vector3(0.07f, 0.23f, 0.152f), new Vector3(0.06f, 0.05f, 0.02f), "eyes"),
            new("shoulderL", PartShape.Box, new Vector3(0, -0.14f, 0), new Vector3(0.13f, 0.32f, 0.13f), "shirt"),
            new("elbowL", PartShape.Box, new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.3f, 0.11f), torn ? "skin" : "shirt"),
            new("elbowL", PartShape.Box, new Vector3(0, -0.32f, 0), new Vector3(0.11f, 0.11f, 0.11f), "skin"),
            new("shoulderR", PartShape.Box, new Vector3(0, -0.14f, 0), new Vector3(0.13f, 0.32f, 0.13f), "shirt"),
            new("elbowR", PartShape.Box, new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.3f, 0.11f), torn ? "skin" : "shirt"),
            new("elbowR", PartShape.Box, new Vector3(0, -0.32f, 0), new Vector3(0.11f, 0.11f, 0.11f), "skin"),
            new("legL", PartShape.Box, new Vector3(0, -0.2f, 0), new Vector3(0.16f, 0.42f, 0.16f), "pants"),
            new("kneeL", PartShape.Box, new Vector3(0, -0.2f, 0), new Vector3(0.14f, 0.4f, 0.14f), torn ? "skin" : "pants"),
            new("kneeL", PartShape.Box, new Vector3(0, -0.42f, 0.04f), new Vector3(0.15f, 0.09f, 0.24f), "shoes"),
            new("legR", PartShape.Box, new Vector3(0, -0.2f, 0), new Vector3(0.16f, 0.42f, 0.16f), "pants"),
            new("kneeR", PartShape.Box, new Vector3(0, -0.2f, 0), new Vector3(0.14f, 0.4f, 0.14f), "pants"),
            new("kneeR", PartShape.Box, new Vector3(0, -0.42f, 0.04f), new Vector3(0.15f, 0.09f, 0.24f), "shoes"),
        };
        if (torn)
        {
            // Rips in the shirt show the skin; a dark stain and a hanging rag break the outline.
            parts.Add(new("spine", PartShape.Box, new Vector3(0.09f * w, 0.16f, 0.127f), new Vector3(0.16f, 0.2f, 0.02f), "patch"));
            // The torso's front is at z 0.125; a centre of 0.127 with a depth of 0.02 lets the
            // stain stand out by 0.012.
            parts.Add(new("spine", PartShape.Box, new Vector3(-0.1f * w, 0.36f, 0.127f), new Vector3(0.12f, 0.1f, 0.02f), "blood"));
            parts.Add(new("spine", PartShape.Box, new Vector3(-0.12f * w, -0.02f, 0.1f), new Vector3(0.14f, 0.12f, 0.06f), "vest", new Vector3(0, 0, 18)));
            parts.Add(new("neck", PartShape.Box, new Vector3(0, 0.11f, 0.152f), new Vector3(0.14f, 0.05f, 0.02f), "mouth"));
            // The head's top is at 0.35, so this tilted strip is half sunk into it.
            parts.Add(new("neck", PartShape.Box, new Vector3(0.05f, 0.35f, 0f), new Vector3(0.18f, 0.04f, 0.22f), "hair", new Vector3(0, 0, -8)));
        }
        else
        {
            // The vest is wider and deeper than the torso box, by 0.02 on each side for build 1,
            // but shorter, so the shirt shows above and below it.
            parts.Add(new("spine", PartShape.Box, new Vector3(0, 0.28f, 0), new Vector3(0.48f * w, 0.36f, 0.29f), "vest"));
            parts.Add(new("neck", PartShape.Box, new Vector3(0, 0.37f, -0.01f), new Vector3(0.33f, 0.08f, 0.33f), "hair"));
            // This covers the back of the head, whose rear face is at z -0.14.
            parts.Add(new("neck", PartShape.Box, new Vector3(0, 0.25f, -0.15f), new Vector3(0.31f, 0.22f, 0.05f), "hair"));
            // The gun sits in the right hand, its barrel along the forearm so aiming is lifting the arm.
            parts.Add(new("elbowR", PartShape.Box, new Vector3(0, -0.42f, 0.02f), new Vector3(0.08f, 0.5f, 0.1f), "gun"));
            parts.Add(new("elbowR", PartShape.Box, new Vector3(0, -0.3f, 0.09f), new Vector3(0.06f, 0.06f, 0.12f), "gun"));
            // The gun's body ends at y -0.67; the muzzle spans -0.64 to -0.72, so it overlaps the
            // body and sticks out by 0.05.
            parts.Add(new("elbowR", PartShape.Cylinder, new Vector3(0, -0.68f, 0.02f), new Vector3(0.05f, 0.08f, 0.05f), "metal"));
        }
        return new FigureDesign(key.Name, gait, joints, parts);
    }

    /// <summary>
    /// Text that does not parse as a colour yields the fallback paint rather than an exception, so
    /// a typing error in a table shows on the figure and not at start-up.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : FigureSkin.Fallback;
}
