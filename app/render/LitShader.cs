/*
 * Compiles one shader pair and shares it through a single material, so it must be constructed
 * after the window has opened its graphics context. Each frame, SetFrame comes first to load
 * light, camera and fog, then Draw calls tint and place meshes. SetEmissive changes a value that
 * stays in the shader for later draws until it is set again or SetFrame returns it to 0.
 */
using System.Numerics;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// Sun, sky and ground light from the normals, with distance fog into the background colour. The
/// low-poly look comes from flat normals; this only has to shade them.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, matModel, matNormal and the fragment stage's colDiffuse are
    /// raylib's default names, which it binds and fills itself; renaming one breaks that link.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus sign. Fog is squared to start gently:
    /// with a range of 20 to 60, a distance of 40 gives f = 0.5 and a quarter fog. Emissive skips
    /// the lighting but not the fog, and the max keeps equal near and far from dividing by zero.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emissive;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = mix(vec3(0.32, 0.28, 0.30), vec3(0.55, 0.60, 0.72), sky);
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 lit = base * (ambient + vec3(1.0, 0.93, 0.80) * sun * 0.85);
            lit = mix(lit, base, emissive);
            float d = length(fragPos - viewPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f * f), fragColor.a * colDiffuse.a);
        }
        """;

    private readonly int _lightDir, _viewPos, _fogColor, _fogRange, _emissive;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        Material = Raylib.LoadMaterialDefault();
        // Replaces the default material's shader, so DrawMesh runs this one and finds the uniforms
        // set here.
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The one material every mesh is drawn with; its diffuse colour tints the draw.</summary>
    public Material Material;

    /// <summary>Per-frame values, all in raylib's space.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 viewPosition, Vector3 fog, float fogNear, float fogFar)
    {
        // Normalised because the shader uses the dot product as brightness; a zero direction would
        // give NaN.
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
        // Maps is a pointer, so this writes into the shared material, and the tint stays there
        // after the draw.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Gpu.ToRl(tint);
        Raylib.DrawMesh(mesh, Material, Gpu.ModelMatrix(localToWorld));
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
