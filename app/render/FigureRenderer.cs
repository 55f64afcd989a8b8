using System.Numerics;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Draws posed figures: every part is a unit primitive placed by its joint. The CPU only works out
/// each part's matrix; the parts of all figures are drawn as copies of the few unit shapes, one draw a
/// shape (shadows first, then the lit parts, then the glowing eyes), and the GPU places the corners.
/// Poses and skins are kept per design, so a frame allocates nothing.
/// </summary>
internal sealed class FigureRenderer : IDisposable
{
    private static readonly Engine.Color ShadowColour = new(0, 0, 0, 0.32f);
    private readonly LitShader _shader = new(instanced: true);
    private readonly Raylib_cs.Mesh[] _meshes;
    // Per shape (box, ball, cylinder, shadow), lit and glowing, opaque and see-through: the frame's copies.
    private readonly Copies[] _lit, _glow, _litSeeThrough, _glowSeeThrough;
    private readonly Dictionary<FigureDesign, FigurePose> _poses = new();
    private readonly Dictionary<(FigureDesign, string), FigureSkin> _skins = new();
    private Matrix4x4[] _joints = new Matrix4x4[16];

    public FigureRenderer()
    {
        var white = Engine.Color.White;
        MeshBuilder box = new(), ball = new(), cylinder = new(), shadow = new();
        box.Box(Vector3.Zero, Vector3.One, white);
        ball.Ball(Vector3.Zero, 0.5f, white);
        cylinder.Prism(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 8, white);
        // Only the disc's top: the shadow is seen from above, and every vertex costs on a software renderer.
        for (var i = 0; i < 10; i++)
        {
            float a0 = MathF.Tau * i / 10, a1 = MathF.Tau * (i + 1) / 10;
            shadow.Cap(Vector3.Zero, new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.5f, new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.5f, white, Vector3.UnitY);
        }
        _meshes = [Gpu.Upload(IndexedShape.From(box)), Gpu.Upload(IndexedShape.From(ball)), Gpu.Upload(IndexedShape.From(cylinder)), Gpu.Upload(IndexedShape.From(shadow))];
        _lit = [new(), new(), new(), new()];
        _glow = [new(), new(), new(), new()];
        _litSeeThrough = [new(), new(), new(), new()];
        _glowSeeThrough = [new(), new(), new(), new()];
    }

    private const int Shadow = 3;

    public int PartsDrawn { get; private set; }

    public int Draws { get; private set; }

    /// <summary>The frame's light, fog and view, as the world's other shader has them.</summary>
    public void BeginFrame(Vector3 lightDirection, Vector3 viewPosition, Vector3 fog, float fogNear, float fogFar)
    {
        PartsDrawn = 0;
        Draws = 0;
        _shader.SetFrame(lightDirection, viewPosition, fog, fogNear, fogFar);
        foreach (var set in (ReadOnlySpan<Copies[]>)[_lit, _glow, _litSeeThrough, _glowSeeThrough])
        {
            foreach (var c in set) c.Count = 0;
        }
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
        _lit[Shadow].Add(LitShader.Copy(shadow, ShadowColour with { A = ShadowColour.A * alpha }));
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
            set[ShapeIndex(part.Shape)].Add(LitShader.Copy(Matrix4x4.CreateScale(part.Size) * placed, colour));
            PartsDrawn++;
        }
    }

    /// <summary>Draws what was gathered; call once after the last figure of the frame.</summary>
    public void EndFrame()
    {
        // Shadows under everything, then the parts, then the eyes in their own colour; the opaque
        // ones unblended, the see-through ones last, over what they let through.
        DrawAll(_lit[Shadow], Shadow);
        Gpu.Blend(false);
        DrawShapes(_lit, _glow);
        Gpu.Blend(true);
        DrawShapes(_litSeeThrough, _glowSeeThrough);
    }

    private void DrawShapes(Copies[] lit, Copies[] glow)
    {
        for (var i = 0; i < Shadow; i++) DrawAll(lit[i], i);
        _shader.SetEmissive(1);
        for (var i = 0; i < Shadow; i++) DrawAll(glow[i], i);
        _shader.SetEmissive(0);
    }

    private void DrawAll(Copies copies, int shape)
    {
        if (copies.Count == 0) return;
        _shader.DrawCopies(_meshes[shape], copies.Items, copies.Count);
        Draws++;
    }

    private static int ShapeIndex(PartShape shape) => shape switch
    {
        PartShape.Sphere => 1,
        PartShape.Cylinder => 2,
        _ => 0,
    };

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
        _shader.Dispose();
    }

    /// <summary>A frame's copies of one shape: kept from frame to frame, grown when a crowd needs more.</summary>
    private sealed class Copies
    {
        public Matrix4x4[] Items = new Matrix4x4[256];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = m;
        }
    }
}
