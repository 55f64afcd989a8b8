using System.Numerics;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Sun, sky and ground light from the normals, with distance fog into the background colour. The
/// low-poly look comes from flat normals; this only has to shade them, a corner at a time.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Light and fog are worked out once a corner: the normals are flat, so a face's corners agree
    // on the light, and the world's faces are a few units long at most beside the fog's reach of
    // 55, so fog between corners follows the distance closely. The software renderer does the
    // per-pixel part for every pixel of the window; a pixel only takes its colour and blends.
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float emissive;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 litColor;
        void light(vec3 n, vec4 colour, vec3 worldPos) {
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.32, 0.28, 0.30), vec3(0.55, 0.60, 0.72), sky);
            vec3 base = colour.rgb * colDiffuse.rgb;
            vec3 lit = mix(base * (ambient + vec3(1.0, 0.93, 0.80) * sun * 0.85), base, emissive);
            float f = clamp((length(worldPos - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            litColor = vec4(mix(lit, fogColor, f * f), colour.a * colDiffuse.a);
        }

        """;

    private const string PlacedMain = """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main() {
            light(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor, vec3(matModel * vec4(vertexPosition, 1.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one shape, each placed by its own matrix, which also carries the copy's colour in
    // its bottom row (a placement's is always 0, 0, 0, 1): the parts of every figure in one draw a shape,
    // moved here rather than on the CPU. The normals turn with the placement's directions, scale taken out.
    private const string InstancedMain = """
        in mat4 instanceTransform;
        #ifdef TRIMMED
        in vec2 vertexTexCoord;
        out vec2 onFace;
        #endif
        void main() {
        #ifdef TRIMMED
            onFace = vertexTexCoord;
        #endif
            mat4 t = instanceTransform;
            vec4 tint = vec4(t[0][3], t[1][3], t[2][3], t[3][3]);
            t[0][3] = 0.0; t[1][3] = 0.0; t[2][3] = 0.0; t[3][3] = 1.0;
            mat3 b = mat3(t);
            vec3 n = normalize(mat3(normalize(b[0]), normalize(b[1]), normalize(b[2])) * vertexNormal);
            vec4 world = t * vec4(vertexPosition, 1.0);
            light(n, vertexColor * tint, world.xyz);
            gl_Position = mvp * world;
        }
        """;

    // With TRIMMED the mesh is FaceTriangles: the corner's place on its face comes in as texture
    // coordinates, and a pixel past the face's far edges is dropped; with DECAGON too, a pixel
    // outside the decagon (FaceTriangles.AroundDecagon), past any of its five pairs of sides.
    private const string Fragment = """
        in vec4 litColor;
        out vec4 finalColor;
        #ifdef TRIMMED
        in vec2 onFace;
        #endif
        void main() {
        #if defined(DECAGON)
            vec2 sides[5] = vec2[5](DECAGON_SIDES);
            for (int k = 0; k < 5; k++) {
                if (abs(dot(onFace, sides[k])) > DECAGON) discard;
            }
        #elif defined(TRIMMED)
            if (onFace.x > 1.0 || onFace.y > 1.0) discard;
        #endif
            finalColor = litColor;
        }
        """;

    private readonly int _lightDir, _viewPos, _fogColor, _fogRange, _emissive;

    /// <param name="instanced">Draws copies of a mesh placed by <see cref="DrawCopies"/> rather than one placed mesh.</param>
    /// <param name="trimmed">Draws <see cref="FaceTriangles"/> (instanced only), each trimmed to its face, or with <paramref name="decagon"/> to the decagon it holds.</param>
    public unsafe LitShader(bool instanced = false, bool trimmed = false, bool decagon = false)
    {
        // The decagon's sides lie at its inner radius from the middle.
        var inner = FaceTriangles.DecagonRadius * MathF.Cos(MathF.PI / FaceTriangles.DecagonCorners);
        // The directions of its five pairs of sides, half a corner's turn off the corners.
        var sides = string.Join(", ", Enumerable.Range(0, 5).Select(k =>
        {
            var a = (2 * k + 1) * MathF.PI / FaceTriangles.DecagonCorners;
            return FormattableString.Invariant($"vec2({MathF.Cos(a):R}, {MathF.Sin(a):R})");
        }));
        var defines = (trimmed ? "#define TRIMMED\n" : "") + (decagon ? FormattableString.Invariant($"#define DECAGON {inner:R}\n#define DECAGON_SIDES {sides}\n") : "");
        Shader = Raylib.LoadShaderFromMemory(VertexHead + defines + (instanced ? InstancedMain : PlacedMain), "#version 330\n" + defines + Fragment);
        // raylib hands the copies' matrices to the attribute in the model matrix's slot.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The one material every mesh is drawn with; its diffuse colour tints the draw.</summary>
    public Material Material;

    /// <summary>Per-frame values, all in raylib's space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 viewPosition, Vector3 fog, float fogNear, float fogFar)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogNear, fogFar), ShaderUniformDataType.Vec2);
        SetEmissive(0);
    }

    /// <summary>0 lit normally, 1 drawn in its own colour (eyes, sparks).</summary>
    public void SetEmissive(float amount) => Raylib.SetShaderValue(Shader, _emissive, amount, ShaderUniformDataType.Float);

    public unsafe void Draw(Mesh mesh, Engine.Color tint, in Matrix4x4 localToWorld)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Gpu.ToRl(tint);
        Raylib.DrawMesh(mesh, Material, Gpu.ModelMatrix(localToWorld));
    }

    /// <summary>
    /// One matrix for <see cref="DrawCopies"/>: <paramref name="localToWorld"/> in raylib's space and
    /// layout, with <paramref name="tint"/> in the row a placement leaves at 0, 0, 0, 1.
    /// </summary>
    public static Matrix4x4 Copy(in Matrix4x4 localToWorld, Engine.Color tint)
    {
        var m = Gpu.ModelMatrix(localToWorld);
        m.M41 = tint.R;
        m.M42 = tint.G;
        m.M43 = tint.B;
        m.M44 = tint.A;
        return m;
    }

    /// <summary>Draws <paramref name="count"/> copies of <paramref name="mesh"/> (an instanced shader) from <paramref name="start"/>, each placed and tinted by its matrix.</summary>
    public unsafe void DrawCopies(Mesh mesh, Matrix4x4[] copies, int start, int count)
    {
        if (count == 0) return;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start + count, copies.Length);
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        fixed (Matrix4x4* p = copies) Raylib.DrawMeshInstanced(mesh, Material, p + start, count);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
