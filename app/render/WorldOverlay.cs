using System.Numerics;
using Engine;
using Raylib_cs;
using Camera = Engine.Camera;
using Transform = Engine.Transform;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The see-through part of the world pass: sprite renderers, world text letters and particles,
/// depth-tested against the solid world but not writing depth. Drawn by sorting order (higher on
/// top, so a plate's letters always cover the plate), then far to near.
/// </summary>
internal sealed class WorldOverlay
{
    // Field pixels a world letter's quad reaches past its outline, for the softened edge.
    private const float SoftUnits = 6;

    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly List<(int Order, float Depth, Behaviour Item)> _items = new();
    private Particle[] _particles = new Particle[256];
    private Vector3 _camPos, _camFwd, _camRight, _camUp;
    // Screen pixels a world unit spans one unit in front of the eye.
    private float _pixelsAtUnitDepth;

    public WorldOverlay(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(RenderList list, Camera camera)
    {
        var ct = camera.Transform;
        _camPos = ct.Position;
        _camFwd = ct.Forward;
        _camRight = ct.Right;
        _camUp = ct.Up;
        _pixelsAtUnitDepth = camera.World.Screen.Height / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        _items.Clear();
        foreach (var s in list.Sprites) Add(s, s.SortingOrder);
        foreach (var t in list.Texts) Add(t, t.SortingOrder);
        foreach (var p in list.Particles) Add(p, 0);
        if (_items.Count == 0) return;
        _items.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _text.BeginPass();
        foreach (var (_, _, item) in _items)
        {
            switch (item)
            {
                case SpriteRenderer s: DrawSprite(s); break;
                case WorldText t: DrawText(t); break;
                case ParticleSystem p: DrawParticles(p); break;
            }
        }
        _text.EndPass();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void Add(Behaviour b, int order)
    {
        if (!b.IsActiveAndEnabled) return;
        _items.Add((order, Vector3.Dot(b.Transform.Position - _camPos, _camFwd), b));
    }

    /// <summary>The object's drawing plane: where its +X and +Y point (scaled), or the camera's for billboards.</summary>
    private (Vector3 Right, Vector3 Up) Plane(Transform t, bool billboard, bool readsFromFront)
    {
        var m = t.LocalToWorld;
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        // A billboard drops the object's rotation and takes its Y scale for both axes: with scale
        // (3, 2, 1) and no scaled parent, both vectors are 2 long.
        if (billboard) return (_camRight * up.Length(), _camUp * up.Length());
        // Seen from in front of the object's +Z, the viewer's right is the object's -X.
        var right = Vector3.TransformNormal(readsFromFront ? -Vector3.UnitX : Vector3.UnitX, m);
        return (right, up);
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var tex = s.Sprite != null ? _textures.Get(s.Sprite) : _textures.White;
        var (right, up) = Plane(s.Transform, s.Billboard, readsFromFront: true);
        if (s.FlipX) right = -right;
        var centre = s.Transform.Position;
        var size = s.Size;
        var scale = up.Length();
        var frame = new QuadFrame(Gpu.ToRl(centre - right * (size.X / 2) - up * (size.Y / 2)), Gpu.ToRl(right * size.X), Gpu.ToRl(up * size.Y));
        var units = s.BorderScale;
        // As on the screen, an axis whose borders stretch within half a pixel of its middle is one span:
        // a name plate is as tall as its sprite's borders, so it takes three quads instead of nine.
        var depth = Vector3.Dot(centre - _camPos, _camFwd);
        var halfPixel = depth > 0 ? QuadBatch.HalfPixel * depth / _pixelsAtUnitDepth : 0;
        QuadBatch.Sprite(tex, s.Sprite, size * MathF.Max(scale, 1e-6f), units * MathF.Max(scale, 1e-6f), s.DrawMode == SpriteDrawMode.Sliced, frame, Gpu.ToRl(s.Color), halfPixel);
    }

    private void DrawText(WorldText t)
    {
        var text = t.Text;
        if (text.Length == 0) return;
        var font = _text.Font;
        var (right, up) = Plane(t.Transform, t.Billboard, readsFromFront: true);
        // Object units per font pixel. Advances and offsets stay in font pixels until they are
        // multiplied by this.
        var s = t.CharacterSize / font.BaseSize;
        // LetterSpacing is in object units, so it is divided by s to join the painter's spacing in
        // font pixels. The floor avoids dividing by zero when the character size is 0.
        var spacing = t.LetterSpacing / MathF.Max(s, 1e-6f) + _text.Spacing(font.BaseSize);
        float width = 0;
        foreach (var c in text) width += Advance(font, c) + spacing;
        // The loop adds a gap after the last letter too; n letters have n - 1 gaps.
        width -= spacing;
        // The origin is the text's top-left corner. Anchor (0.5, 0) moves it half the width left
        // and a full line up, so the text stands centred on the position; anchor Y 1 hangs it
        // below.
        var origin = t.Transform.Position - right * (width * s * t.Anchor.X) + up * (font.BaseSize * s * (1 - t.Anchor.Y));
        if (_text.Field) DrawFieldLetters(t, origin, right, up, s, spacing);
        else DrawCopiedLetters(t, origin, right, up, s, spacing);
    }

    /// <summary>One quad a letter from the distance field; the outline is the field's, in the letter's own units.</summary>
    private void DrawFieldLetters(WorldText t, Vector3 origin, Vector3 right, Vector3 up, float s, float spacing)
    {
        var scale = _text.Scale;
        // The outline is capped one below the field's spread, and a fully transparent colour
        // counts as no outline.
        var units = t.OutlineColor.A > 0 ? MathF.Min(t.OutlineWidth * scale.BaseSize, scale.Spread - 1) : 0;
        var slot = units > 0 ? _text.OutlineSlot(Gpu.ToRl(t.OutlineColor)) : 1;
        // The softened edge is a screen pixel, unknown here: a few field pixels cover letters down to a small size.
        var margin = scale.Margin(units, SoftUnits);
        var text = t.Text;
        var pen = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var idx = Raylib.GetGlyphIndex(_text.Font, text[i]);
            var (uv, offset, extent) = _text.Cell(idx, margin, slot, units);
            // Glyph offsets run downwards from the line's top, hence the minus on up.
            var topLeft = origin + right * ((pen + offset.X) * s) - up * (offset.Y * s);
            var w = right * (extent.X * s);
            var h = up * (extent.Y * s);
            QuadBatch.Quad(_text.Font.Texture, new QuadFrame(Gpu.ToRl(topLeft - h), Gpu.ToRl(w), Gpu.ToRl(h)), uv, Gpu.ToRl(t.LetterColor(i)));
            pen += _text.Advance(idx) + spacing;
        }
        _text.Count(text.Length, units > 0 ? text.Length : 0);
    }

    /// <summary>The built-in font's letters: eight offset copies in the outline colour under the fill.</summary>
    private unsafe void DrawCopiedLetters(WorldText t, Vector3 origin, Vector3 right, Vector3 up, float s, float spacing)
    {
        var text = t.Text;
        var font = _text.Font;
        // OutlineWidth is a fraction of the character size: 0.09 at size 0.24 gives 0.0216.
        var outline = t.OutlineWidth * t.CharacterSize;
        var outlineColour = Gpu.ToRl(t.OutlineColor);
        // Pass 0 lays the outline and pass 1 the fill; without a visible outline only pass 1 runs.
        var first = outline > 0 && t.OutlineColor.A > 0 ? 0 : 1;
        _text.Count(text.Length * (first == 0 ? 9 : 1), 0);
        // The whole string is outlined before any letter is filled, so an outline cannot cover its
        // neighbour's fill.
        for (var pass = first; pass < 2; pass++)
        {
            var pen = 0f;
            for (var i = 0; i < text.Length; i++)
            {
                var idx = Raylib.GetGlyphIndex(font, text[i]);
                var rec = font.Recs[idx];
                var g = font.Glyphs[idx];
                var topLeft = origin + right * ((pen + g.OffsetX) * s) - up * (g.OffsetY * s);
                var w = right * (rec.Width * s);
                var h = up * (rec.Height * s);
                var uv = new Rectangle(rec.X / font.Texture.Width, rec.Y / font.Texture.Height, rec.Width / font.Texture.Width, rec.Height / font.Texture.Height);
                if (pass == 0)
                {
                    // Normalised, so the offset's length is the outline width whatever the
                    // object's scale.
                    var rn = Vector3.Normalize(right) * outline;
                    var un = Vector3.Normalize(up) * outline;
                    for (var k = 0; k < 8; k++)
                    {
                        // Steps of 45 degrees: k = 0 shifts the copy right, k = 2 straight up.
                        var a = k * MathF.PI / 4;
                        var off = rn * MathF.Cos(a) + un * MathF.Sin(a);
                        QuadBatch.Quad(font.Texture, new QuadFrame(Gpu.ToRl(topLeft + off - h), Gpu.ToRl(w), Gpu.ToRl(h)), uv, outlineColour);
                    }
                }
                else
                {
                    QuadBatch.Quad(font.Texture, new QuadFrame(Gpu.ToRl(topLeft - h), Gpu.ToRl(w), Gpu.ToRl(h)), uv, Gpu.ToRl(t.LetterColor(i)));
                }
                pen += Advance(font, text[i]) + spacing;
            }
        }
    }

    internal static unsafe float Advance(Font font, char c)
    {
        var idx = Raylib.GetGlyphIndex(font, c);
        var g = font.Glyphs[idx];
        // A glyph with an advance of 0 falls back to the width of its rectangle in the atlas.
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[idx].Width;
    }

    private void DrawParticles(ParticleSystem system)
    {
        if (system.ParticleCount == 0) return;
        // At least doubles, so slow growth does not allocate each frame: from 256, a need of 300
        // gives 512 and a need of 600 gives 600.
        if (_particles.Length < system.ParticleCount) _particles = new Particle[Math.Max(system.ParticleCount, _particles.Length * 2)];
        var n = system.ReadParticles(_particles);
        var tex = system.Sprite != null ? _textures.Get(system.Sprite) : _textures.SoftDot;
        // Only locally simulated particles take on the object's scale, read from Y alone.
        var scale = system.SimulationSpace == SimulationSpace.Local ? system.Transform.LossyScale.Y : 1f;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var centre = system.WorldPositionOf(p);
            var size = system.SizeOf(p) * scale;
            var angle = p.Rotation.Z * MathF.PI / 180f;
            // Turns the camera's axes by the particle's Z rotation: at 90 degrees r points along
            // camera up and u along camera left.
            var r = (_camRight * MathF.Cos(angle) + _camUp * MathF.Sin(angle)) * size;
            var u = (_camUp * MathF.Cos(angle) - _camRight * MathF.Sin(angle)) * size;
            QuadBatch.Quad(tex, new QuadFrame(Gpu.ToRl(centre - r / 2 - u / 2), Gpu.ToRl(r), Gpu.ToRl(u)), new Rectangle(0, 0, 1, 1), Gpu.ToRl(system.ColorOf(p)));
        }
    }
}
