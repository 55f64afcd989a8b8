using System.Numerics;
using Engine;
using Raylib_cs;
using Camera = Engine.Camera;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The world pass: through the scene's main camera, scenery (fixed props merged into a few meshes), posed
/// figures, then the camera-facing letters over them.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>Where the sun's light travels, in our space: from behind the camera, high and to the left.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.9f, 0.55f));

    private readonly LitShader _shader = new();
    private readonly FigureRenderer _figures;
    private readonly PropRenderer _props;

    private readonly WorldOverlay _overlay;
    private readonly RenderList _list = new();

    public WorldRenderer(WorldOverlay overlay)
    {
        _figures = new FigureRenderer();
        _props = new PropRenderer(_shader);
        _overlay = overlay;
    }

    public int FiguresDrawn { get; private set; }

    /// <summary>Mesh draws of the last frame's world pass: scenery and figure batches.</summary>
    public int MeshDraws { get; private set; }

    /// <summary>The screen-space plates found in this frame's walk, drawn after the world.</summary>
    public List<OverlayPlate> Plates => _list.Plates;

    /// <summary>Draws the world; false when the scene has no camera (the screen is cleared only).</summary>
    public bool Draw(World world)
    {
        FiguresDrawn = 0;
        MeshDraws = 0;
        var camera = Camera.MainOf(world);
        if (camera == null)
        {
            Gpu.Clear(new Raylib_cs.Color(24, 26, 32, 255));
            return false;
        }
        var bg = camera.Background;
        Gpu.Clear(Gpu.ToRl(bg with { A = 1 }));
        var t = camera.Transform;
        var pos = t.Position;
        var view = new Camera3D(Gpu.ToRl(pos), Gpu.ToRl(pos + t.Forward), Gpu.ToRl(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        // Our own near and far planes instead of raylib's fixed ones.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, camera.Aspect,
            Math.Max(camera.NearPlane, 0.01f), Math.Max(camera.FarPlane, camera.NearPlane + 1)));
        var (light, eye, fog, fogFar) = (Gpu.ToRl(SunDirection), Gpu.ToRl(pos), new Vector3(bg.R, bg.G, bg.B), Math.Min(camera.FarPlane, 85));
        _shader.SetFrame(light, eye, fog, 30, fogFar);

        _list.Gather(world);
        // The solid world is closed shapes: the faces turned away from the eye are hidden behind
        // the others, and dropped before the rasterizer, about half of every mesh.
        Gpu.CullHiddenFaces(true);
        _props.Draw(_list.Props);

        _figures.BeginFrame(light, eye, fog, 30, fogFar, pos);
        var time = (float)world.Clock.Time;
        foreach (var f in _list.Figures)
        {
            if (!f.IsActiveAndEnabled) continue;
            if (DesignOf(f.Design) is not { } design) continue;
            var animator = f.GetComponent<Animator>();
            if (animator is { Controller: not null })
                DrawFigure(design, f.Skin, animator.CurrentState, animator.NormalizedTime, time, f, f.Phase + PhaseOf(f));
            else
                DrawFigure(design, f.Skin, f.State, f.StateTime, time, f, f.Phase + PhaseOf(f));
        }

        _figures.EndFrame();
        MeshDraws = _props.Draws + _figures.Draws;
        Rlgl.DrawRenderBatchActive();
        // Letters, sprites and particles face the eye whichever way their corners go round.
        Gpu.CullHiddenFaces(false);
        Rlgl.DisableBackfaceCulling();
        _overlay.Draw(_list, camera);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        return true;
    }

    private void DrawFigure(FigureDesign design, string? skin, string state, float t, float time, Behaviour on, float phase)
    {
        _figures.Draw(design, skin, state, t, time, phase, on.Transform.LocalToWorld);
        FiguresDrawn++;
    }

    private readonly HashSet<FigureKey> _unknownFigures = new();

    /// <summary>The catalogue's design of a key; a key it does not map is reported once and drawn as nothing.</summary>
    private FigureDesign? DesignOf(FigureKey key)
    {
        if (FigureCatalog.TryGet(key, out var design)) return design;
        if (_unknownFigures.Add(key)) Console.Error.WriteLine($"Morlisk: no figure design for the key '{key}'.");
        return null;
    }

    // Figures met first get phases spread by the golden ratio: a crowd never walks in step, and the
    // same scene draws the same picture every run.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Behaviour, object> _phases = new();
    private int _phaseCount;

    private float PhaseOf(Behaviour b)
    {
        if (_phases.TryGetValue(b, out var p)) return (float)p;
        var phase = (_phaseCount++ * 0.618034f) % 1f;
        _phases.Add(b, phase);
        return phase;
    }

    public void Dispose()
    {
        _props.Dispose();
        _figures.Dispose();
        _shader.Dispose();
    }
}
