using System.Numerics;
using Morlisk.Desktop.Figures;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Draws posed figures from three unit primitives uploaded once, each part one draw with its own
/// transform. Poses are reused per design, so a frame allocates nothing.
/// </summary>
internal sealed class FigureRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly Mesh _box, _ball, _cylinder;
    private readonly Dictionary<FigureDesign, FigurePose> _poses = new();
    private readonly Dictionary<(FigureDesign, string), FigureSkin> _skins = new();
    private Matrix4x4[] _joints = new Matrix4x4[16];

    public FigureRenderer(LitShader shader)
    {
        _shader = shader;
        var white = Engine.Color.White;
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, white);
        _box = Gpu.Upload(b);
        b = new MeshBuilder();
        b.Ball(Vector3.Zero, 0.5f, white);
        _ball = Gpu.Upload(b);
        b = new MeshBuilder();
        b.Prism(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 8, white);
        _cylinder = Gpu.Upload(b);
    }

    public int PartsDrawn { get; private set; }

    public void BeginFrame() => PartsDrawn = 0;

    public void Draw(FigureDesign design, string? skinName, string? state, float normalizedTime, float time, float phase, in Matrix4x4 objectToWorld, float alpha = 1f)
    {
        if (!_poses.TryGetValue(design, out var pose)) _poses[design] = pose = new FigurePose(design);
        var key = (design, skinName ?? "");
        if (!_skins.TryGetValue(key, out var skin)) _skins[key] = skin = FigureCatalog.Skin(design, skinName);
        FigurePoser.Pose(pose, state, normalizedTime, time, phase);
        if (_joints.Length < design.Joints.Count) _joints = new Matrix4x4[design.Joints.Count];
        pose.JointMatrices(_joints);
        foreach (var part in design.Parts)
        {
            var j = design.IndexOf(part.Joint);
            if (j < 0) continue;
            var local = Matrix4x4.CreateScale(part.Size)
                * Matrix4x4.CreateFromQuaternion(FigurePose.Euler(part.TiltDegrees.X, part.TiltDegrees.Y, part.TiltDegrees.Z))
                * Matrix4x4.CreateTranslation(part.Center);
            var glow = part.Paint == "eyes" && design.Gait != FigureGait.Shooter;
            if (glow) _shader.SetEmissive(1);
            var colour = skin[part.Paint];
            _shader.Draw(MeshOf(part.Shape), colour with { A = colour.A * alpha }, local * _joints[j] * objectToWorld);
            if (glow) _shader.SetEmissive(0);
            PartsDrawn++;
        }
    }

    private Mesh MeshOf(PartShape shape) => shape switch
    {
        PartShape.Sphere => _ball,
        PartShape.Cylinder => _cylinder,
        _ => _box,
    };

    public void Dispose()
    {
        Raylib.UnloadMesh(_box);
        Raylib.UnloadMesh(_ball);
        Raylib.UnloadMesh(_cylinder);
    }
}
