/*
 * Checks that baking props into merged meshes changes nothing that can be seen: places, normals,
 * colours, indices and order must match what drawing each prop alone would give. The tests bake
 * small shapes from a shared table, look them up through ShapeOf, and compare the result with
 * values worked out here from the same matrices and tints. Further tests cover the corner limit,
 * opacity, refused input and the size of a level's scenery.
 */
using System.Numerics;
using Engine;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class SceneryBakerTests
{
    private static readonly Color Bark = new(0.35f, 0.24f, 0.15f);
    private static readonly Color Leaves = new(0.18f, 0.36f, 0.21f);

    // A box in two colours and a lone triangle: enough to see placing, turning, colouring and indexing.
    private static readonly Dictionary<string, IndexedShape> Shapes = new()
    {
        ["box"] = Shape(b =>
        {
            b.Box(new Vector3(0, 0.5f, 0), Vector3.One, Bark, top: Leaves);
        }),
        ["tri"] = Shape(b => b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Leaves)),
        // Faces slanted against the prop's own axes, which uneven scale turns.
        ["branch"] = Shape(b => b.Box(new Vector3(0.3f, 1.6f, 0), new Vector3(0.8f, 0.1f, 0.1f), Bark, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f))),
    };

    /// <summary>
    /// Runs the build on a fresh builder and turns the result into an indexed shape, the form the
    /// baker takes and whose corner counts the tests compare against.
    /// </summary>
    private static IndexedShape Shape(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return IndexedShape.From(b);
    }

    /// <summary>
    /// An unknown kind gives null instead of throwing, which lets the refusal test see how the
    /// baker itself answers a missing shape.
    /// </summary>
    private static IndexedShape? ShapeOf(string kind) => Shapes.GetValueOrDefault(kind);

    /// <summary>
    /// System.Numerics multiplies row vectors, so the product applies from left to right: scale,
    /// then turn, then move. In another order the turn or the scale would act on the position as
    /// well.
    /// </summary>
    private static Matrix4x4 Placed(Vector3 scale, float yaw, Vector3 at) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);

    [Fact]
    public void Baked_corners_stand_where_the_model_matrix_put_them_with_the_tint_in_their_colours()
    {
        var tint = new Color(0.5f, 1f, 0.25f);
        PropState[] props =
        {
            new("box", Color.White, Placed(new Vector3(2, 0.5f, 1), 0.7f, new Vector3(3, 0, 8))),
            new("tri", tint, Placed(Vector3.One, -1.2f, new Vector3(-4, 0.2f, 2))),
        };
        var baked = Assert.Single(SceneryBaker.Bake(props, ShapeOf));

        // Where the current prop starts in the merged arrays. The box comes first with 24 corners,
        // so the triangle's corners start at 24 and its index 0 must have become 24.
        var corner = 0;
        var index = 0;
        foreach (var prop in props)
        {
            var shape = Shapes[prop.Kind];
            // What drawing it alone did: raylib's model matrix applied on the GPU, as a column-vector product.
            var model = Matrix4x4.Transpose(Gpu.ModelMatrix(prop.ToWorld));
            var tintBytes = Gpu.ToRl(prop.Tint);
            for (var i = 0; i < shape.Positions.Length; i++)
            {
                var expected = Vector3.Transform(shape.Positions[i], model);
                Assert.True(Vector3.Distance(expected, baked.Positions[corner + i]) < 1e-4f, $"corner {i} of {prop.Kind}");
                var own = Gpu.ToRl(shape.Colors[i]);
                var got = Gpu.ToRl(baked.Colors[corner + i]);
                // The expected colour is worked out in bytes, since that is the precision
                // compared. Alpha is expected to be the shape's own; the tint's alpha has no part
                // in this check.
                Assert.Equal((Times(own.R, tintBytes.R), Times(own.G, tintBytes.G), Times(own.B, tintBytes.B), own.A), (got.R, got.G, got.B, got.A));
            }
            for (var i = 0; i < shape.Indices.Length; i++) Assert.Equal(shape.Indices[i] + corner, baked.Indices[index + i]);
            corner += shape.Positions.Length;
            index += shape.Indices.Length;
        }
        Assert.Equal((corner, index), (baked.Positions.Length, baked.Indices.Length));
        // A white tint leaves the prop's own colours exactly as they were.
        Assert.Equal(Gpu.ToRl(Bark), Gpu.ToRl(baked.Colors[Array.IndexOf(Shapes["box"].Colors, Bark)]));
    }

    [Fact]
    public void Normals_stay_square_to_their_faces_under_uneven_scale_as_the_renderers_normal_matrix_keeps_them()
    {
        // The three scale factors differ, so turning the normals by the plain model matrix would
        // tilt them off the slanted faces of the branch.
        var prop = new PropState("branch", Color.White, Placed(new Vector3(3, 0.4f, 1.5f), 0.9f, new Vector3(1, 0, 4)));
        var baked = Assert.Single(SceneryBaker.Bake([prop], ShapeOf));
        for (var t = 0; t < baked.Indices.Length; t += 3)
        {
            // Two edges from the same corner span the triangle, so a normal square to both is
            // square to the face. Edges and normal have unit length, which keeps the tolerance
            // independent of the triangle's size.
            var (a, b, c) = (baked.Positions[baked.Indices[t]], baked.Positions[baked.Indices[t + 1]], baked.Positions[baked.Indices[t + 2]]);
            var n = Vector3.Normalize(baked.Normals[baked.Indices[t]]);
            Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(b - a))) < 1e-4f && MathF.Abs(Vector3.Dot(n, Vector3.Normalize(c - a))) < 1e-4f, $"triangle {t / 3}");
        }
        // The same directions as the normal matrix raylib derives from the model matrix (its inverse, transposed).
        var normalMatrix = Matrix4x4.Invert(Gpu.ModelMatrix(prop.ToWorld), out var inverse) ? inverse : throw new InvalidOperationException();
        // The inverse needs no transposing here: ModelMatrix already gives the transposed layout,
        // as the first test's Transpose shows. With a single prop baked, source and baked normals
        // share their indices.
        var source = Shapes["branch"];
        for (var i = 0; i < source.Normals.Length; i++)
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.TransformNormal(source.Normals[i], normalMatrix)), Vector3.Normalize(baked.Normals[i])) > 0.99999f, $"normal {i}");
    }

    /// <summary>
    /// A box has 24 corners and a triangle 3, and a prop is never split. With a limit of 50, two
    /// boxes make 48 and a third would make 72, so it opens a second mesh. With 30, triangle, box
    /// and triangle fill the first mesh exactly, and the other two props make 27.
    /// </summary>
    [Theory]
    [InlineData(24, new[] { "box", "box", "box" }, new[] { 24, 24, 24 })]
    [InlineData(50, new[] { "box", "box", "box" }, new[] { 48, 24 })]
    [InlineData(30, new[] { "tri", "box", "tri", "tri", "box" }, new[] { 30, 27 })]
    public void Props_go_into_as_few_meshes_as_the_corner_limit_allows_in_their_order(int capacity, string[] kinds, int[] corners)
    {
        // Each prop stands 3 units further along X, so props of the same kind can be told apart
        // when the order is checked.
        var props = kinds.Select((k, i) => new PropState(k, Color.White, Matrix4x4.CreateTranslation(i * 3, 0, 0))).ToList();
        var meshes = SceneryBaker.Bake(props, ShapeOf, capacity);
        Assert.Equal(corners, meshes.Select(m => m.Positions.Length));
        // Indices count from the start of their own mesh, so they must begin again at 0 in each
        // new one.
        Assert.All(meshes, m => Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1)));
        // Nothing lost or doubled, and the props keep their order across the meshes.
        var placed = props.SelectMany(p => Shapes[p.Kind].Positions.Select(v => Vector3.Transform(v, p.ToWorld * Gpu.Mirror)));
        // Compared without a tolerance, so the baker must reach the very same floats: a change in
        // how it combines ToWorld with the mirror can fail here through rounding alone.
        Assert.Equal(placed, meshes.SelectMany(m => m.Positions));
    }

    // A baked mesh is drawn without blending only when nothing in it lets the world behind show.
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 1f, false)]
    [InlineData(1f, 0.4f, false)]
    public void A_baked_mesh_is_opaque_only_when_every_tint_and_corner_is(float tintAlpha, float cornerAlpha, bool opaque)
    {
        var glass = Shape(b => b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Leaves with { A = cornerAlpha }));
        // The box is solid in each case, so a single see-through triangle, by tint or by corner,
        // must be enough to make the whole mesh not opaque.
        PropState[] props =
        {
            new("box", Color.White, Matrix4x4.Identity),
            new("glass", Color.White with { A = tintAlpha }, Matrix4x4.CreateTranslation(2, 0, 0)),
        };
        var baked = Assert.Single(SceneryBaker.Bake(props, k => k == "glass" ? glass : ShapeOf(k)));
        Assert.Equal(opaque, baked.Opaque);
    }

    [Fact]
    public void A_shape_too_big_for_one_mesh_or_of_no_kind_is_refused_rather_than_dropped()
    {
        // The box's 24 corners cannot fit under a limit of 10, and ShapeOf gives null for the
        // second kind. Both must throw, as a skipped prop would just be missing from the scene.
        Assert.Throws<ArgumentException>(() => SceneryBaker.Bake([new PropState("box", Color.White, Matrix4x4.Identity)], ShapeOf, capacity: 10));
        Assert.Throws<ArgumentException>(() => SceneryBaker.Bake([new PropState("nothing", Color.White, Matrix4x4.Identity)], ShapeOf));
        Assert.False(SceneryBaker.CanMerge(null));
        Assert.True(SceneryBaker.CanMerge(Shapes["box"]));
    }

    [Fact]
    public void A_levels_scenery_fits_in_one_or_two_meshes()
    {
        var kinds = PropLibrary.Kinds.ToDictionary(k => k, k => IndexedShape.From(PropLibrary.Build(k)!));
        // The level's props: ground, two dozen trees, a car and the small ones.
        var props = new List<PropState> { new("ground", Color.White, Matrix4x4.Identity) };
        // Every fourth tree is dead: 6 dead trees and 18 pines.
        for (var i = 0; i < 24; i++) props.Add(new(i % 4 == 0 ? "deadtree" : "pine", Color.White, Matrix4x4.CreateTranslation(i, 0, 0)));
        // These props all stand at the origin, since only corner counts matter here. They bring
        // the level to 40 props.
        foreach (var k in new[] { "car", "barrel", "barrel", "lamp", "lamp", "fence", "fence", "fence", "fence", "grave", "grave", "grave", "grave", "rock", "rock" })
            props.Add(new(k, Color.White, Matrix4x4.Identity));
        // The sum over separate props must survive the merge, so a low mesh count cannot come from
        // lost corners.
        var total = props.Sum(p => kinds[p.Kind].Positions.Length);
        var meshes = SceneryBaker.Bake(props, k => kinds.GetValueOrDefault(k));
        Assert.Equal(total, meshes.Sum(m => m.Positions.Length));
        Assert.InRange(meshes.Count, 1, 2);
        Console.WriteLine($"level scenery: {total} corners in {meshes.Count} meshes");
    }

    /// <summary>
    /// Multiplies two colour bytes as fractions of 255: 128 and 51 give 25.6, rounded to 26, and
    /// 255 leaves the other byte as it was.
    /// </summary>
    private static byte Times(byte a, byte b) => (byte)Math.Round(a * b / 255.0, MidpointRounding.AwayFromZero);
}
