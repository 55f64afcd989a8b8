/*
 * Turns the name of a kind into a MeshBuilder filled with boxes, prisms, balls and quads placed by
 * hand around a local origin, with Y up. Build seeds a random generator from the name, picks the
 * case and returns the filled builder, handing the one large kind, the ground, to its own method.
 * Colours are written as hex strings and parsed as the shapes are added. No mesh is kept here, so
 * each call with a known kind builds a new one that the caller holds.
 */
using System.Numerics;
using Engine;

namespace Morlisk.Drawing;

/// <summary>Scenery built from code: each kind is one vertex-coloured mesh, built and uploaded once.</summary>
public static class PropLibrary
{
    /// <summary>
    /// Build does not read this list but switches on its own names, so a new kind needs an entry
    /// here and a case there.
    /// </summary>
    public static readonly string[] Kinds = { "ground", "pine", "deadtree", "rock", "fence", "grave", "barrel", "car", "lamp", "plate" };

    /// <summary>The mesh of <paramref name="kind"/>, or null when there is no such kind.</summary>
    public static MeshBuilder? Build(string kind)
    {
        // This must come before the seed, which reads kind[0] and would throw on an empty string.
        if (string.IsNullOrEmpty(kind)) return null;
        var b = new MeshBuilder();
        // The seed depends only on the name, so a kind comes out the same at each build: "fence"
        // gives 5 * 7919 + 102 = 39697. Only the ground and the fence draw from it.
        var rng = new Random(kind.Length * 7919 + kind[0]);
        switch (kind)
        {
            case "ground": Ground(b, rng); break;
            case "pine":
                b.Prism(Vector3.Zero, 0.16f, 0.12f, 0.9f, 6, C("#5a3d26"));
                // A top radius of 0 makes each tier a cone. The tiers overlap in height (0.6 to
                // 2.1, 1.3 to 2.6, 1.95 to 3.05), which hides the upper tips and leaves no gap,
                // and the differing turns keep their edges from lining up.
                b.Prism(new Vector3(0, 0.6f, 0), 1.25f, 0, 1.5f, 7, C("#2f5d36"));
                b.Prism(new Vector3(0, 1.3f, 0), 1.0f, 0, 1.3f, 7, C("#3a6e3f"), 0.4f);
                b.Prism(new Vector3(0, 1.95f, 0), 0.7f, 0, 1.1f, 7, C("#467d45"), 0.8f);
                break;
            case "deadtree":
                b.Prism(Vector3.Zero, 0.18f, 0.1f, 2.4f, 5, C("#4b3b2e"));
                b.Box(new Vector3(0.35f, 1.6f, 0), new Vector3(0.8f, 0.09f, 0.09f), C("#4b3b2e"), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f));
                b.Box(new Vector3(-0.3f, 1.9f, 0.05f), new Vector3(0.65f, 0.08f, 0.08f), C("#4b3b2e"), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f));
                break;
            case "rock":
                // The squash makes the half-height 0.5 * 0.7 = 0.35, so the ball reaches 0.1 below
                // the origin and looks sunk into the ground.
                b.Ball(new Vector3(0, 0.25f, 0), 0.5f, C("#7c7a76"), new Vector3(1.2f, 0.7f, 1f));
                b.Ball(new Vector3(0.45f, 0.12f, 0.2f), 0.25f, C("#8e8b86"));
                break;
            case "fence":
                for (var i = 0; i < 4; i++)
                    b.Box(new Vector3(-1.2f + i * 0.8f, 0.45f + (float)rng.NextDouble() * 0.05f, 0), new Vector3(0.12f, 0.9f + (float)rng.NextDouble() * 0.2f, 0.1f), C("#7b5a3c"), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ((float)rng.NextDouble() - 0.5f) * 0.15f));
                // The rails' back faces lie at z 0.05, just where the untilted posts' front faces
                // are.
                b.Box(new Vector3(0, 0.65f, 0.07f), new Vector3(2.7f, 0.12f, 0.04f), C("#8c6a48"));
                b.Box(new Vector3(0, 0.3f, 0.07f), new Vector3(2.7f, 0.12f, 0.04f), C("#8c6a48"), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.04f));
                break;
            case "grave":
                b.Box(new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.14f), C("#8a8d92"));
                b.Prism(new Vector3(0, 0.9f, 0), 0.3f, 0.3f, 0.02f, 8, C("#8a8d92"));
                b.Box(new Vector3(0, 0.05f, 0.5f), new Vector3(0.7f, 0.1f, 1.0f), C("#5b4632"));
                b.Box(new Vector3(0, 0.55f, -0.075f), new Vector3(0.3f, 0.06f, 0.01f), C("#5e6166"));
                break;
            case "barrel":
                b.Prism(Vector3.Zero, 0.32f, 0.32f, 0.9f, 8, C("#b23a2a"));
                // The hoops' radius is 0.015 larger than the barrel's, so they stand out from its
                // wall instead of sharing its surface.
                b.Prism(new Vector3(0, 0.18f, 0), 0.335f, 0.335f, 0.06f, 8, C("#3c3c3c"));
                b.Prism(new Vector3(0, 0.7f, 0), 0.335f, 0.335f, 0.06f, 8, C("#3c3c3c"));
                break;
            case "car":
                b.Box(new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.6f, 4.0f), C("#5f7f93"));
                b.Box(new Vector3(0, 1.05f, -0.3f), new Vector3(1.6f, 0.55f, 2.0f), C("#52707f"));
                b.Box(new Vector3(0, 1.05f, 0.72f), new Vector3(1.5f, 0.45f, 0.05f), C("#2a3a44"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
                foreach (var x in new[] { -0.85f, 0.85f })
                foreach (var z in new[] { -1.3f, 1.3f })
                    b.Box(new Vector3(x, 0.3f, z), new Vector3(0.25f, 0.6f, 0.6f), C("#1d1d1f"));
                b.Box(new Vector3(0.5f, 0.82f, 1.5f), new Vector3(0.6f, 0.08f, 0.8f), C("#7a3a2a"));
                break;
            case "lamp":
                b.Prism(Vector3.Zero, 0.08f, 0.06f, 3.2f, 6, C("#3b3f45"));
                b.Box(new Vector3(0.35f, 3.2f, 0), new Vector3(0.8f, 0.08f, 0.12f), C("#3b3f45"));
                b.Box(new Vector3(0.7f, 3.1f, 0), new Vector3(0.3f, 0.12f, 0.22f), C("#ffe9a8"));
                break;
            case "plate":
                b.Box(Vector3.Zero, new Vector3(1, 1, 0.04f), Color.White);
                break;
            default:
                return null;
        }
        return b;
    }

    /// <summary>A field of grass tiles with a dirt road along Z, centred on the origin.</summary>
    private static void Ground(MeshBuilder b, Random rng)
    {
        const float tile = 2f;
        const int across = 36, along = 60;
        for (var ix = 0; ix < across; ix++)
        for (var iz = 0; iz < along; iz++)
        {
            // X runs from -36 to 36, but z starts only ten tiles back and runs from -20 to 100.
            var x = (ix - across / 2) * tile;
            var z = (iz - 10) * tile;
            // Tested at the tile's centre: centres at -3, -1, 1 and 3 pass, giving a road from x
            // -4 to 4.
            var road = MathF.Abs(x + tile / 2) < 4f;
            var j = (float)rng.NextDouble();
            var col = road
                ? Color.Lerp(C("#8a7456"), C("#7a654a"), j)
                : Color.Lerp(C("#5f8f3e"), C("#4f7d35"), j);
            // Road tiles stay at 0 so that the ruts, laid at 0.01, lie above them. Grass takes an
            // extra random draw here, so changing the road's width also changes the tiles built
            // after it.
            var y = road ? 0 : (float)rng.NextDouble() * 0.04f;
            b.Quad(new Vector3(x, y, z), new Vector3(x + tile, y, z), new Vector3(x + tile, y, z + tile), new Vector3(x, y, z + tile), col, Vector3.UnitY);
            if (!road && rng.NextDouble() < 0.12)
            {
                // Tufts keep the grass from looking like a floor.
                var t = new Vector3(x + (float)rng.NextDouble() * tile, y, z + (float)rng.NextDouble() * tile);
                b.Prism(t, 0.18f, 0, 0.35f, 4, C("#6fa34a"), (float)rng.NextDouble());
            }
        }
        // Wheel ruts darken the middle of the road, a tile long each piece: fog is worked out at the
        // corners, and one strip from end to end would be fogged as its far end is.
        foreach (var rx in new[] { -2.2f, 1.2f })
        for (var z = -20f; z < 100f; z += tile)
            b.Quad(new Vector3(rx, 0.01f, z), new Vector3(rx + 0.6f, 0.01f, z), new Vector3(rx + 0.6f, 0.01f, z + tile), new Vector3(rx, 0.01f, z + tile), C("#6c5840"), Vector3.UnitY);
    }

    /// <summary>
    /// A string that does not parse gives grey rather than an exception, so a mistyped colour shows
    /// up only in the picture.
    /// </summary>
    private static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;
}
