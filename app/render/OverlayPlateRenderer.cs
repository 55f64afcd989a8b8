using System.Numerics;
using Engine;
using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The plates laid out in screen space, over the world and under the screen UI, in their order
/// (the aimed plate last, so on top): a line to the zombie when the plate was moved away from it,
/// the background, then the letters in a row, each in its own colour with its dark outline.
/// </summary>
internal sealed class OverlayPlateRenderer
{
    private static readonly Raylib_cs.Color LeaderDark = new(10, 10, 16, 220);
    private static readonly Raylib_cs.Color LeaderLight = new(245, 240, 225, 235);

    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly List<OverlayPlate> _sorted = new();
    private float _screenHeight;

    public OverlayPlateRenderer(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    public void Draw(World world, List<OverlayPlate> plates)
    {
        _sorted.Clear();
        foreach (var p in plates)
        {
            if (p.Shown && p.Scale > 0.02f && p.ScreenRect.Width > 0) _sorted.Add(p);
        }
        if (_sorted.Count == 0) return;
        _sorted.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _screenHeight = world.Screen.Height;
        // Every line first: a line runs under the plates it passes, never across their letters.
        foreach (var p in _sorted) DrawLeader(p);
        foreach (var p in _sorted) DrawPlate(p);
        Rlgl.DrawRenderBatchActive();
    }

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, _screenHeight - screen.Y);

    private void DrawLeader(OverlayPlate plate)
    {
        var s = Math.Clamp(plate.Scale, 0, 1.5f);
        var centre = plate.ScreenRect.Center + plate.Offset;
        var size = plate.ScreenRect.Size * s;
        if (plate.LeaderTo is { } to && s > 0.5f)
        {
            // From the plate's edge nearest the zombie.
            var from = new Vector2(Math.Clamp(to.X, centre.X - size.X / 2, centre.X + size.X / 2), Math.Clamp(to.Y, centre.Y - size.Y / 2, centre.Y + size.Y / 2));
            var a = ToWindow(from);
            var b = ToWindow(to);
            var width = MathF.Max(1.5f, plate.LetterHeight * 0.08f);
            Raylib.DrawLineEx(a, b, width + 2.5f, LeaderDark);
            Raylib.DrawCircleV(b, width + 2f, LeaderDark);
            Raylib.DrawLineEx(a, b, width, LeaderLight);
            Raylib.DrawCircleV(b, width, LeaderLight);
        }
    }

    private void DrawPlate(OverlayPlate plate)
    {
        var r = plate.ScreenRect;
        var s = Math.Clamp(plate.Scale, 0, 1.5f);
        var centre = r.Center + plate.Offset;
        var size = r.Size * s;
        if (plate.Background is { } bg)
        {
            var tex = bg.Sprite != null ? _textures.Get(bg.Sprite) : _textures.White;
            var min = centre - size / 2;
            var origin = ToWindow(min);
            var frame = new QuadFrame(new Vector3(origin, 0), new Vector3(size.X, 0, 0), new Vector3(0, -size.Y, 0));
            // The rounded ends stay round: the sprite's height maps onto the plate's.
            var perPixel = bg.Sprite is { Height: > 0 } sp ? size.Y / sp.Height : 1f;
            QuadBatch.Sprite(tex, bg.Sprite, size, perPixel, bg.DrawMode == SpriteDrawMode.Sliced, frame, Gpu.ToRl(bg.Color), QuadBatch.HalfPixel);
        }
        var letters = plate.Letters;
        if (letters.Count == 0) return;
        var px = plate.LetterHeight * s;
        if (px < 1) return;
        var spacing = _text.Spacing(px);
        float total = 0;
        // By index: the letters are an interface list, whose enumerator would be a boxed object a plate.
        for (var i = 0; i < letters.Count; i++) total += _text.Measure(letters[i].Text, px).X + spacing;
        total -= spacing;
        var x = centre.X - total / 2;
        var top = _screenHeight - centre.Y - px / 2;
        for (var i = 0; i < letters.Count; i++)
        {
            var l = letters[i];
            var w = _text.Measure(l.Text, px).X;
            if (l.Owner.ActiveSelf && l.Text.Length > 0)
            {
                // A letter's own scale (the punch of a wrong key) grows it about its middle.
                var k = Math.Clamp(l.Transform.LocalScale.X, 0.2f, 3f);
                var lp = px * k;
                var at = new Vector2(x + w / 2 - _text.Measure(l.Text, lp).X / 2, top + px / 2 - lp / 2);
                var outline = l.OutlineColor;
                _text.Draw(l.Text, at, lp, Gpu.ToRl(l.Color), Gpu.ToRl(outline), l.OutlineWidth * lp);
                if (l.Underline)
                {
                    // Under the letter, in its colour on a strip of its outline.
                    var bar = new Rectangle(at.X, at.Y + lp * 0.84f, _text.Measure(l.Text, lp).X, MathF.Max(2f, lp * 0.09f));
                    var edge = MathF.Max(1f, lp * 0.04f);
                    Raylib.DrawRectangleRec(new Rectangle(bar.X - edge, bar.Y - edge, bar.Width + 2 * edge, bar.Height + 2 * edge), Gpu.ToRl(outline));
                    Raylib.DrawRectangleRec(bar, Gpu.ToRl(l.Color));
                }
            }
            x += w + spacing;
        }
    }
}
