using Engine;
using Color = Engine.Color;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Draws the scene's props: the fixed ones as a few meshes baked once in world space (remade only
/// when one of them changes), the others one draw each with their kind's mesh, uploaded on first use.
/// A software renderer pays per draw far more than per vertex, so a level's scenery costs one or two
/// draws instead of one per tree.
/// </summary>
internal sealed class PropRenderer : IDisposable
{
    private readonly LitShader _shader;
    private readonly PropShapes _shapes = new();
    private readonly Dictionary<string, Mesh?> _meshes = new(StringComparer.Ordinal);
    private readonly SceneryMerge _merge = new();
    private readonly List<(Mesh Mesh, bool Opaque)> _merged = new();
    private readonly Func<string, bool> _mergeable;
    private readonly Func<string, IndexedShape?> _shapeOf;

    public PropRenderer(LitShader shader)
    {
        _shader = shader;
        // Made once: a method group passed each frame would be a new delegate each frame.
        _shapeOf = _shapes.Of;
        _mergeable = _shapes.CanMerge;
    }

    /// <summary>Mesh draws of the last frame, merged ones included.</summary>
    public int Draws { get; private set; }

    /// <summary>The meshes the merge was last remade into.</summary>
    public int MergedMeshes => _merged.Count;

    public void Draw(IReadOnlyList<PropView> props)
    {
        Draws = 0;
        if (_merge.Update(props, _mergeable)) Remake();
        // The vertices are already in raylib's space; the mirror undoes the one Draw applies.
        foreach (var (mesh, opaque) in _merged) DrawOne(mesh, opaque, Color.White, Gpu.Mirror);
        foreach (var p in _merge.Alone)
        {
            if (MeshOf(p.Kind) is { } mesh) DrawOne(mesh, _shapes.Of(p.Kind)!.Opaque && p.Tint.A >= 1f, p.Tint, p.Transform.LocalToWorld);
        }
        Gpu.Blend(true);
    }

    private void DrawOne(Mesh mesh, bool opaque, Color tint, in System.Numerics.Matrix4x4 localToWorld)
    {
        Gpu.Blend(!opaque);
        _shader.Draw(mesh, tint, localToWorld);
        Draws++;
    }

    private void Remake()
    {
        UnloadMerged();
        foreach (var baked in SceneryBaker.Bake(_merge.Baked, _shapeOf)) _merged.Add((Gpu.Upload(baked), baked.Opaque));
    }

    private Mesh? MeshOf(string kind)
    {
        if (string.IsNullOrEmpty(kind)) return null;
        if (_meshes.TryGetValue(kind, out var mesh)) return mesh;
        mesh = _shapes.Of(kind) is { } shape ? Gpu.Upload(shape) : null;
        _meshes[kind] = mesh;
        return mesh;
    }

    private void UnloadMerged()
    {
        foreach (var (mesh, _) in _merged) Raylib.UnloadMesh(mesh);
        _merged.Clear();
    }

    public void Dispose()
    {
        UnloadMerged();
        foreach (var m in _meshes.Values)
        {
            if (m is { } mesh) Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
    }
}
