using System.Numerics;
using Engine;
using Morlisk.Desktop.Figures;
using Morlisk.Desktop.Scenes;
using Raylib_cs;
using Camera = Engine.Camera;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The world pass: through the scene's main camera, scenery meshes (uploaded on first use), posed
/// figures, then the camera-facing letters over them.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>Where the sun's light travels, in our space: from behind the camera, high and to the left.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.9f, 0.55f));

    private readonly LitShader _shader = new();
    private readonly FigureRenderer _figures;
    private readonly Dictionary<string, Mesh?> _props = new(StringComparer.Ordinal);

    public WorldRenderer()
    {
        _figures = new FigureRenderer(_shader);
    }

    public int FiguresDrawn { get; private set; }

    /// <summary>Draws the world; false when the scene has no camera (the screen is cleared only).</summary>
    public bool Draw(World world)
    {
        FiguresDrawn = 0;
        var camera = Camera.MainOf(world);
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
            return false;
        }
        var bg = camera.Background;
        Raylib.ClearBackground(Gpu.ToRl(bg with { A = 1 }));
        var t = camera.Transform;
        var pos = t.Position;
        var view = new Camera3D(Gpu.ToRl(pos), Gpu.ToRl(pos + t.Forward), Gpu.ToRl(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        // Our own near and far planes instead of raylib's fixed ones.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, camera.Aspect,
            Math.Max(camera.NearPlane, 0.01f), Math.Max(camera.FarPlane, camera.NearPlane + 1)));
        Rlgl.DisableBackfaceCulling();
        _shader.SetFrame(Gpu.ToRl(SunDirection), Gpu.ToRl(pos), new Vector3(bg.R, bg.G, bg.B), 30, Math.Min(camera.FarPlane, 85));

        foreach (var prop in world.FindAll<PropView>())
        {
            if (!prop.IsActiveAndEnabled) continue;
            if (PropMesh(prop.Kind) is { } mesh) _shader.Draw(mesh, prop.Tint, prop.Transform.LocalToWorld);
        }

        _figures.BeginFrame();
        var time = (float)world.Clock.Time;
        foreach (var f in world.FindAll<FigureView>())
        {
            if (!f.IsActiveAndEnabled) continue;
            _figures.Draw(FigureCatalog.Get(f.Design), f.Skin, f.State, f.StateTime, time, f.Phase, f.Transform.LocalToWorld);
            FiguresDrawn++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        return true;
    }

    private Mesh? PropMesh(string kind)
    {
        if (_props.TryGetValue(kind, out var mesh)) return mesh;
        var built = PropLibrary.Build(kind);
        mesh = built == null ? null : Gpu.Upload(built);
        if (built == null) Console.Error.WriteLine($"Morlisk: no prop named '{kind}'.");
        _props[kind] = mesh;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _props.Values)
        {
            if (m is { } mesh) Raylib.UnloadMesh(mesh);
        }
        _figures.Dispose();
        _shader.Dispose();
    }
}
