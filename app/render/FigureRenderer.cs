using System.Numerics;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Draws posed figures: every part is a unit primitive placed by its joint. The CPU only works out
/// each part's matrix; the parts of all figures are drawn as copies of the few unit shapes, one draw a
/// shape (shadows first, then the lit parts, then the glowing eyes), and the GPU places the corners.
/// A box is drawn with only the faces turned to the eye, each set of faces its own shape, so the
/// faces that culling would drop never reach the rasterizer's setup; and, unless the window is
/// multisampled (a trimmed edge is not smoothed), each face as one triangle trimmed to it, and the
/// shadow one triangle trimmed to its decagon.
/// Poses and skins are kept per design, so a frame allocates nothing.
/// </summary>
internal sealed class FigureRenderer : IDisposable
{
    private static readonly Engine.Color ShadowColour = new(0, 0, 0, 0.32f);
    private readonly LitShader _shader = new(instanced: true);
    private readonly LitShader _boxShader, _shadowShader;
    // Each shader once, for the frame's values.
    private readonly LitShader[] _shaders;
    private readonly bool _trimmed = !Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.Msaa4xHint);
    // Shapes by key: a box's faces by their BoxSides (0 is none), then the ball and the cylinder.
    private const int Ball = 64, Cylinder = 65, ShapeCount = 66;
    private readonly Raylib_cs.Mesh?[] _meshes = new Raylib_cs.Mesh?[ShapeCount];
    private readonly Raylib_cs.Mesh _shadow;
    // Lit and glowing, opaque and see-through: the frame's copies, of every shape.
    private readonly Copies _lit = new(), _glow = new(), _litSeeThrough = new(), _glowSeeThrough = new(), _shadows = new();
    private Vector3 _eye;
    private readonly Dictionary<FigureDesign, FigurePose> _poses = new();
    private readonly Dictionary<(FigureDesign, string), FigureSkin> _skins = new();
    private Matrix4x4[] _joints = new Matrix4x4[16];

    public FigureRenderer()
    {
        _boxShader = _trimmed ? new LitShader(instanced: true, trimmed: true) : _shader;
        _shadowShader = _trimmed ? new LitShader(instanced: true, trimmed: true, decagon: true) : _shader;
        _shaders = new[] { _shader, _boxShader, _shadowShader }.Distinct().ToArray();
        var white = Engine.Color.White;
        MeshBuilder ball = new(), cylinder = new();
        ball.Ball(Vector3.Zero, 0.5f, white);
        cylinder.Prism(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 8, white);
        _meshes[Ball] = Gpu.Upload(IndexedShape.From(ball));
        _meshes[Cylinder] = Gpu.Upload(IndexedShape.From(cylinder));
        _shadow = _trimmed ? Gpu.Upload(FaceTriangles.AroundDecagon()) : Gpu.Upload(IndexedShape.From(ShadowDisc()));
        // Every set a box can turn to an eye (at most one face of each pair), made now rather than
        // mid-play; only a mirroring placement shows both faces of a pair, and makes its set when met.
        const int pairX = (int)(BoxSides.PlusX | BoxSides.MinusX), pairY = (int)(BoxSides.PlusY | BoxSides.MinusY), pairZ = (int)(BoxSides.PlusZ | BoxSides.MinusZ);
        for (var sides = 1; sides < Ball; sides++)
        {
            if ((sides & pairX) != pairX && (sides & pairY) != pairY && (sides & pairZ) != pairZ) _meshes[sides] = BoxMesh((BoxSides)sides);
        }
    }

    /// <summary>Only the disc's top: the shadow is seen from above, and every vertex costs on a software renderer.</summary>
    private static MeshBuilder ShadowDisc()
    {
        var shadow = new MeshBuilder();
        for (var i = 0; i < FaceTriangles.DecagonCorners; i++)
        {
            float a0 = MathF.Tau * i / FaceTriangles.DecagonCorners, a1 = MathF.Tau * (i + 1) / FaceTriangles.DecagonCorners;
            var r = FaceTriangles.DecagonRadius;
            shadow.Cap(Vector3.Zero, new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * r, new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r, Engine.Color.White, Vector3.UnitY);
        }
        return shadow;
    }

    public int PartsDrawn { get; private set; }

    public int Draws { get; private set; }

    /// <summary>The frame's light, fog and view, as the world's other shader has them (in raylib's space); <paramref name="eye"/> in ours.</summary>
    public void BeginFrame(Vector3 lightDirection, Vector3 viewPosition, Vector3 fog, float fogNear, float fogFar, Vector3 eye)
    {
        PartsDrawn = 0;
        Draws = 0;
        _eye = eye;
        foreach (var shader in _shaders) shader.SetFrame(lightDirection, viewPosition, fog, fogNear, fogFar);
        foreach (var c in (ReadOnlySpan<Copies>)[_lit, _glow, _litSeeThrough, _glowSeeThrough, _shadows]) c.Count = 0;
    }

    public void Draw(FigureDesign design, string? skinName, string? state, float normalizedTime, float time, float phase, in Matrix4x4 objectToWorld, float alpha = 1f)
    {
        if (!_poses.TryGetValue(design, out var pose)) _poses[design] = pose = new FigurePose(design);
        var key = (design, skinName ?? "");
        if (!_skins.TryGetValue(key, out var skin)) _skins[key] = skin = FigureCatalog.Skin(design, skinName);
        FigurePoser.Pose(pose, state, normalizedTime, time, phase);
        if (_joints.Length < design.Joints.Count) _joints = new Matrix4x4[design.Joints.Count];
        pose.JointMatrices(_joints);
        // A soft dark disc on the ground under the hips keeps figures from floating.
        var hips = Vector3.Transform(_joints[0].Translation, objectToWorld);
        var ground = Vector3.Transform(Vector3.Zero, objectToWorld).Y + 0.015f;
        var shadow = Matrix4x4.CreateScale(0.75f, 1, 0.75f) * Matrix4x4.CreateTranslation(hips.X, ground, hips.Z);
        _shadows.Add(LitShader.Copy(shadow, ShadowColour with { A = ShadowColour.A * alpha }), 0);
        var parts = design.Parts;
        var partJoints = design.PartJointIndices;
        var partTurns = design.PartTurns;
        for (var i = 0; i < parts.Count; i++)
        {
            var j = partJoints[i];
            if (j < 0) continue;
            var part = parts[i];
            var placed = partTurns[i] * _joints[j] * objectToWorld;
            var glow = part.Paint == "eyes" && design.Gait != FigureGait.Shooter;
            var colour = skin[part.Paint];
            colour = colour with { A = colour.A * alpha };
            var set = colour.A >= 1f ? (glow ? _glow : _lit) : glow ? _glowSeeThrough : _litSeeThrough;
            var place = Matrix4x4.CreateScale(part.Size) * placed;
            var shape = ShapeOf(part.Shape, place);
            if (shape == 0) continue;
            set.Add(LitShader.Copy(place, colour), shape);
            PartsDrawn++;
        }
    }

    /// <summary>Draws what was gathered; call once after the last figure of the frame.</summary>
    public void EndFrame()
    {
        // Shadows under everything, then the parts, then the eyes in their own colour; the opaque
        // ones unblended, the see-through ones last, over what they let through.
        if (_shadows.Count > 0)
        {
            _shadowShader.DrawCopies(_shadow, _shadows.Items, 0, _shadows.Count);
            Draws++;
        }
        Gpu.Blend(false);
        DrawShapes(_lit, _glow);
        Gpu.Blend(true);
        DrawShapes(_litSeeThrough, _glowSeeThrough);
    }

    private void DrawShapes(Copies lit, Copies glow)
    {
        DrawAll(lit);
        SetEmissive(1);
        DrawAll(glow);
        SetEmissive(0);
    }

    private void SetEmissive(float amount)
    {
        foreach (var shader in _shaders) shader.SetEmissive(amount);
    }

    /// <summary>The copies gathered by shape, one draw a shape.</summary>
    private void DrawAll(Copies copies)
    {
        if (copies.Count == 0) return;
        var starts = copies.GroupByShape();
        for (var shape = 0; shape < ShapeCount; shape++)
        {
            var n = starts[shape + 1] - starts[shape];
            if (n == 0) continue;
            (shape < Ball ? _boxShader : _shader).DrawCopies(_meshes[shape]!.Value, copies.Grouped, starts[shape], n);
            Draws++;
        }
    }

    /// <summary>A part's shape key: a box by the faces it turns to the eye (0 when none does), made the first time it is met.</summary>
    private int ShapeOf(PartShape shape, in Matrix4x4 place)
    {
        if (shape == PartShape.Sphere) return Ball;
        if (shape == PartShape.Cylinder) return Cylinder;
        var sides = (int)FacingSides.Of(place, _eye);
        if (sides != 0 && _meshes[sides] == null) _meshes[sides] = BoxMesh((BoxSides)sides);
        return sides;
    }

    private Raylib_cs.Mesh BoxMesh(BoxSides sides)
    {
        if (_trimmed) return Gpu.Upload(FaceTriangles.OfBox(sides));
        var box = new MeshBuilder();
        box.Box(Vector3.Zero, Vector3.One, Engine.Color.White, sides: sides);
        return Gpu.Upload(IndexedShape.From(box));
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            if (m is { } mesh) Raylib_cs.Raylib.UnloadMesh(mesh);
        }
        Raylib_cs.Raylib.UnloadMesh(_shadow);
        foreach (var shader in _shaders) shader.Dispose();
    }

    /// <summary>A frame's copies with their shapes: kept from frame to frame, grown when a crowd needs more.</summary>
    private sealed class Copies
    {
        public Matrix4x4[] Items = new Matrix4x4[256];
        public byte[] Shapes = new byte[256];
        public int Count;

        /// <summary>The copies in order of shape, after <see cref="GroupByShape"/>.</summary>
        public Matrix4x4[] Grouped = new Matrix4x4[256];

        private readonly int[] _starts = new int[ShapeCount + 1];

        public void Add(in Matrix4x4 m, int shape)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Shapes, Items.Length);
            }
            Shapes[Count] = (byte)shape;
            Items[Count++] = m;
        }

        /// <summary>Sorts the copies into <see cref="Grouped"/> by shape (counting, in the order added); shape k's are from start k to start k + 1.</summary>
        public int[] GroupByShape()
        {
            if (Grouped.Length < Count) Grouped = new Matrix4x4[Items.Length];
            Array.Clear(_starts);
            for (var i = 0; i < Count; i++) _starts[Shapes[i] + 1]++;
            for (var k = 0; k < ShapeCount; k++) _starts[k + 1] += _starts[k];
            Span<int> next = stackalloc int[ShapeCount];
            _starts.AsSpan(0, ShapeCount).CopyTo(next);
            for (var i = 0; i < Count; i++) Grouped[next[Shapes[i]]++] = Items[i];
            return _starts;
        }
    }
}
