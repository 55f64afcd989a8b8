using System.Numerics;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Draws posed figures: every part is a unit primitive placed by its joint, gathered into two
/// batches (lit parts and glowing eyes) that are drawn once each per frame. Poses and skins are
/// kept per design, so a frame allocates nothing.
/// </summary>
internal sealed class FigureRenderer : IDisposable
{
    private static readonly Engine.Color ShadowColour = new(0, 0, 0, 0.32f);
    private readonly IndexedShape _box, _ball, _cylinder, _shadow;
    private readonly DynamicBatch _lit, _glow;
    private readonly Dictionary<FigureDesign, FigurePose> _poses = new();
    private readonly Dictionary<(FigureDesign, string), FigureSkin> _skins = new();
    private Matrix4x4[] _joints = new Matrix4x4[16];

    public FigureRenderer(LitShader shader)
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
        (_box, _ball, _cylinder, _shadow) = (IndexedShape.From(box), IndexedShape.From(ball), IndexedShape.From(cylinder), IndexedShape.From(shadow));
        _lit = new DynamicBatch(shader);
        _glow = new DynamicBatch(shader) { Emissive = 1 };
    }

    public int PartsDrawn { get; private set; }

    public int Draws => _lit.Draws + _glow.Draws;

    public void BeginFrame()
    {
        PartsDrawn = 0;
        _lit.BeginFrame();
        _glow.BeginFrame();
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
        _lit.Add(_shadow, shadow, Matrix4x4.Identity, ShadowColour with { A = ShadowColour.A * alpha });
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
            (glow ? _glow : _lit).Add(SourceOf(part.Shape), Matrix4x4.CreateScale(part.Size) * placed, placed, colour with { A = colour.A * alpha });
            PartsDrawn++;
        }
    }

    /// <summary>Draws what was gathered; call once after the last figure of the frame.</summary>
    public void EndFrame()
    {
        _lit.Flush();
        _glow.Flush();
    }

    private IndexedShape SourceOf(PartShape shape) => shape switch
    {
        PartShape.Sphere => _ball,
        PartShape.Cylinder => _cylinder,
        _ => _box,
    };

    public void Dispose()
    {
        _lit.Dispose();
        _glow.Dispose();
    }
}
