using System.Numerics;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The shader of the passes that draw letters: plain textured quads as raylib's own shader draws
/// them, and letters from the distance-field atlas, fill and outline from one sample, one quad each.
/// A letter's quad says so through its texture coordinates: the outline's colour slot rides on u
/// and its width on v, in whole steps of two above the atlas's 0..1, which no plain quad reaches.
/// So letters of any outline go into rlgl's batch among the sprites, with no flush between them.
/// </summary>
internal sealed class TextShader : IDisposable
{
    /// <summary>Outline colours held at once; the first is none.</summary>
    public const int Slots = 32;

    /// <summary>Steps of the outline width carried on v, per field pixel.</summary>
    public const int WidthSteps = 4;

    private static readonly string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int slot;
        flat out float outline;
        void main() {
            vec2 band = floor(vertexTexCoord * 0.5);
            slot = int(band.x);
            outline = band.y / {{WidthSteps}}.0;
            fragTexCoord = vertexTexCoord - band * 2.0;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int slot;
        flat in float outline;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColors[{{Slots}}];
        uniform float spread;
        out vec4 finalColor;
        void main() {
            vec4 texel = texture(texture0, fragTexCoord);
            // Field pixels per screen pixel, from how fast the texture runs across the screen.
            vec2 px = fragTexCoord * vec2(textureSize(texture0, 0));
            float soft = max(0.7071 * length(vec2(length(dFdx(px)), length(dFdy(px)))), 1e-4);
            vec4 tint = fragColor * colDiffuse;
            if (slot <= 0) {
                finalColor = texel * tint;
                return;
            }
            float d = (texel.r * 255.0 - 127.5) * spread / 127.5;
            float fill = tint.a * clamp(d / soft + 0.5, 0.0, 1.0);
            vec4 line = outlineColors[slot - 1];
            float ring = line.a * clamp((d + outline) / soft + 0.5, 0.0, 1.0) * (1.0 - fill);
            float a = fill + ring;
            finalColor = vec4((tint.rgb * fill + line.rgb * ring) / max(a, 1e-6), a);
        }
        """;

    private const float StackedLayers = 2;

    private readonly Vector4[] _colours = new Vector4[Slots];
    private readonly int _coloursAt;
    private int _used = 1;

    public TextShader(FieldScale scale)
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Loaded = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Loaded) return;
        _coloursAt = Raylib.GetShaderLocation(Shader, "outlineColors");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "spread"), scale.Spread, ShaderUniformDataType.Float);
        Upload();
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader: the painter then falls back to the built-in font.</summary>
    public bool Loaded { get; }

    public void Begin() => Raylib.BeginShaderMode(Shader);

    public void End() => Raylib.EndShaderMode();

    /// <summary>
    /// The slot (1 and up) of an outline colour, for <see cref="Encode"/>; 1 for no outline. The
    /// table only grows until it is full, so quads already batched keep their colours; when full, what
    /// is batched is drawn first and the table starts again.
    /// </summary>
    public int Slot(Raylib_cs.Color colour)
    {
        if (colour.A == 0) return 1;
        // Eight offset copies drew a see-through outline about two layers deep on average; one ring matches that.
        var a = 1 - MathF.Pow(1 - colour.A / 255f, StackedLayers);
        var v = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, a);
        for (var i = 1; i < _used; i++)
        {
            if (_colours[i] == v) return i + 1;
        }
        if (_used == Slots)
        {
            Rlgl.DrawRenderBatchActive();
            _used = 1;
        }
        _colours[_used++] = v;
        Upload();
        return _used;
    }

    /// <summary>A letter's texture rectangle (atlas 0..1) carrying its outline slot and width (field pixels).</summary>
    public static Rectangle Encode(Rectangle uv, int slot, float outlineUnits) =>
        new(uv.X + 2 * slot, uv.Y + 2 * MathF.Round(outlineUnits * WidthSteps), uv.Width, uv.Height);

    private unsafe void Upload()
    {
        fixed (Vector4* p = _colours) Raylib.SetShaderValueV(Shader, _coloursAt, p, ShaderUniformDataType.Vec4, _used);
    }

    public void Dispose()
    {
        if (Loaded) Raylib.UnloadShader(Shader);
    }
}
