/*
 * Queues the UI pass's quads and letters in rlgl's batch in call order; with a field font, Text
 * must run between the painter's BeginPass and EndPass, as Renderer.Draw arranges.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>The screen UI pass's output drawn through raylib: textures from the cache, quads through the batch.</summary>
internal sealed class RaylibUiTarget(TextureCache textures, TextPainter text) : IUiTarget
{
    public float Measure(string s, float size) => text.Measure(s, size).X;

    /// <summary>
    /// Zero with a field font; otherwise a tenth of the scaled size, so 20 gives 2 at factor 1.
    /// </summary>
    public float Spacing(float size) => text.Spacing(size);

    public void Sprite(Engine.Sprite? sprite, Vector2 size, float borderScale, bool sliced, QuadFrame frame, Engine.Color colour)
    {
        // With no sprite, the white texel turns the quad into a flat fill of the colour.
        var texture = sprite != null ? textures.Get(sprite) : textures.White;
        QuadBatch.Sprite(texture, sprite, size, borderScale, sliced, frame, Gpu.ToRl(colour), QuadBatch.HalfPixel, textures.White);
    }

    public void Text(string s, Vector2 at, float size, Engine.Color fill, Engine.Color outline, float outlineWidth) =>
        text.Draw(s, at, size, Gpu.ToRl(fill), Gpu.ToRl(outline), outlineWidth);

    /// <summary>
    /// Texture coordinates stay within 0..1, below the 2 from which the text shader reads a
    /// letter's slot.
    /// </summary>
    public void Particle(Engine.Sprite? sprite, QuadFrame frame, Engine.Color colour) =>
        QuadBatch.Quad(sprite != null ? textures.Get(sprite) : textures.SoftDot, frame, new Rectangle(0, 0, 1, 1), Gpu.ToRl(colour));

    public void Flush() => Rlgl.DrawRenderBatchActive();
}
