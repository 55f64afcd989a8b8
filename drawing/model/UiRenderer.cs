using System.Runtime.CompilerServices;
using System.Numerics;
using Engine;
using Image = Engine.Image;

namespace Morlisk.Drawing;

/// <summary>
/// The screen UI pass: root canvases in sorting order, each tree parents first, in canvas space
/// scaled to the window by its canvas's scaler. A pressed button scales itself and everything under
/// it about its centre; canvas groups fade what is inside them.
/// </summary>
internal sealed class UiRenderer
{
    private readonly IUiTarget _target;
    private readonly List<Canvas> _canvases = new();
    // Laying a label out (wrapping, measuring, shrinking to fit) is kept until its text or box changes.
    private readonly ConditionalWeakTable<Label, LabelLayout> _layouts = new();
    private Particle[] _particles = new Particle[256];
    // Made once: a method group passed at each layout would be two new delegates each time.
    private Func<string, float, float>? _measure;
    private Func<float, float>? _spacing;
    private float _screenHeight;

    public UiRenderer(IUiTarget target) => _target = target;

    private float _textScale = 1f;
    private Button? _focused;
    private Sprite? _ringSprite;

    /// <summary>The focus ring: a dark frame under a bright one, so it shows on light and dark buttons alike.</summary>
    private static readonly Color RingOuter = new(0.05f, 0.05f, 0.1f);
    private static readonly Color RingInner = new(1f, 0.86f, 0.1f);

    /// <summary>The root canvases drawn under the world's text (<paramref name="underWorldText"/>), or all the others.</summary>
    public void Draw(World world, bool underWorldText = false)
    {
        _screenHeight = world.Screen.Height;
        _textScale = world.TextScale;
        _focused = world.Focus.Visible ? world.Focus.Focused : null;
        _ringSprite ??= world.Resources.LoadSprite(BuiltInSprites.RoundedFrame);
        Canvas.RootsInDrawOrder(world, _canvases);
        foreach (var canvas in _canvases)
        {
            if (canvas.DrawnUnderWorldText == underWorldText) DrawNode(canvas.Owner, canvas, Matrix3x2.Identity);
        }
        _target.Flush();
    }

    private void DrawNode(SceneObject o, Canvas canvas, Matrix3x2 extra)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && o.GetComponent<Button>() is { IsActiveAndEnabled: true } button && MathF.Abs(button.CurrentScale - 1) > 1e-4f)
        {
            var centre = Vector2.Transform(Vector2.Transform(rt.LocalRect.Center, rt.LocalToCanvas), extra);
            extra = extra * Matrix3x2.CreateTranslation(-centre) * Matrix3x2.CreateScale(button.CurrentScale) * Matrix3x2.CreateTranslation(centre);
        }
        if (rt != null)
        {
            foreach (var c in o.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case Image image: DrawImage(image, rt, canvas, extra); break;
                    case Label label: DrawLabel(label, rt, canvas, extra); break;
                }
            }
        }
        foreach (var c in o.Components)
        {
            if (c is ParticleSystem p && p.IsActiveAndEnabled) DrawParticles(p, canvas, extra);
        }
        // Drawing changes nothing in the tree, so the children are walked as they stand.
        foreach (var child in o.Transform.Children) DrawNode(child.Owner, canvas, extra);
        // Over the focused button and its caption, under whatever is drawn after it.
        if (rt != null && _focused != null && _focused.Owner == o) DrawRing(rt, canvas, extra);
    }

    private void DrawRing(RectTransform rt, Canvas canvas, Matrix3x2 extra)
    {
        var m = rt.LocalToCanvas * extra;
        var local = rt.LocalRect;
        DrawRingFrame(m, local, canvas, 24f, 3.4f, RingOuter);
        DrawRingFrame(m, local, canvas, 18f, 2.2f, RingInner);
    }


    private void DrawRingFrame(Matrix3x2 m, Rect local, Canvas canvas, float pad, float thickness, Color colour)
    {
        var rect = new Rect(local.X - pad, local.Y - pad, local.Width + 2 * pad, local.Height + 2 * pad);
        var origin = ToScreen(canvas, Vector2.Transform(rect.Min, m));
        var frame = new QuadFrame(origin,
            ToScreen(canvas, Vector2.Transform(rect.Min + new Vector2(rect.Width, 0), m)) - origin,
            ToScreen(canvas, Vector2.Transform(rect.Min + new Vector2(0, rect.Height), m)) - origin);
        _target.Sprite(_ringSprite, rect.Size, thickness, true, frame, colour);
    }

    /// <summary>Canvas space to raylib's screen pixels (origin top left).</summary>
    private Vector3 ToScreen(Canvas canvas, Vector2 canvasPoint)
    {
        var s = canvas.CanvasToScreenPoint(canvasPoint);
        return new Vector3(s.X, _screenHeight - s.Y, 0);
    }

    private void DrawImage(Image image, RectTransform rt, Canvas canvas, Matrix3x2 extra)
    {
        var colour = image.DrawColor;
        if (colour.A <= 0.001f) return;
        var rect = image.DrawRect(rt.LocalRect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var m = rt.LocalToCanvas * extra;
        var origin = ToScreen(canvas, Vector2.Transform(rect.Min, m));
        var frame = new QuadFrame(origin,
            ToScreen(canvas, Vector2.Transform(rect.Min + new Vector2(rect.Width, 0), m)) - origin,
            ToScreen(canvas, Vector2.Transform(rect.Min + new Vector2(0, rect.Height), m)) - origin);
        _target.Sprite(image.Sprite, rect.Size, image.BorderScale, image.Type == ImageType.Sliced, frame, colour);
    }

    private void DrawLabel(Label label, RectTransform rt, Canvas canvas, Matrix3x2 extra)
    {
        var colour = label.DrawColor;
        if (colour.A <= 0.001f || label.PlainText.Length == 0) return;
        var m = rt.LocalToCanvas * extra;
        var local = rt.LocalRect;
        // Pixels per canvas unit, scales of the element and pressed buttons included.
        var unit = Vector2.TransformNormal(Vector2.UnitX, m).Length() * canvas.ScaleFactor;
        var a = ToScreen(canvas, Vector2.Transform(local.Min, m));
        var b = ToScreen(canvas, Vector2.Transform(local.Max, m));
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);
        float boxW = right - left, boxH = bottom - top;

        var layout = _layouts.GetValue(label, static _ => new LabelLayout());
        if (!layout.Fits(label, boxW, boxH, unit, _textScale)) layout.Make(label, boxW, boxH, unit, _measure ??= _target.Measure, _spacing ??= _target.Spacing, _textScale);
        var size = layout.Size;
        var factor = layout.Factor;
        var lines = layout.Lines;
        if (size < 1) return;

        var alpha = colour.A;
        var outline = label.OutlineColor;
        var outlineColour = outline with { A = outline.A * CanvasGroup.EffectiveAlpha(label.Owner) };
        var outlinePx = label.OutlineWidth * unit;
        var blockH = lines.Count * size;
        var (hAlign, vAlign) = Split(label.Alignment);
        var y = vAlign switch { < 0 => top, 0 => top + (boxH - blockH) / 2, _ => bottom - blockH };
        var advance = 0;
        foreach (var line in lines)
        {
            var width = line.Width * factor;
            var x = hAlign switch { < 0 => left, 0 => left + (boxW - width) / 2, _ => right - width };
            for (var r = 0; r < line.Runs.Count; r++)
            {
                var run = line.Runs[r];
                var c = run.Color is { } rc ? rc with { A = rc.A * alpha } : colour;
                _target.Text(run.Text, new Vector2(x, y), size, c, outlineColour, outlinePx);
                x += layout.Advances[advance++] * factor;
            }
            y += size;
        }
    }

    /// <summary>Horizontal and vertical parts of an alignment: -1 left/top, 0 centre, 1 right/bottom.</summary>
    private static (int H, int V) Split(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (-1, -1),
        TextAlignment.Top => (0, -1),
        TextAlignment.TopRight => (1, -1),
        TextAlignment.Left => (-1, 0),
        TextAlignment.Right => (1, 0),
        TextAlignment.BottomLeft => (-1, 1),
        TextAlignment.Bottom => (0, 1),
        TextAlignment.BottomRight => (1, 1),
        _ => (0, 0),
    };

    private void DrawParticles(ParticleSystem system, Canvas canvas, Matrix3x2 extra)
    {
        if (system.ParticleCount == 0) return;
        if (_particles.Length < system.ParticleCount) _particles = new Particle[Math.Max(system.ParticleCount, _particles.Length * 2)];
        var n = system.ReadParticles(_particles);
        // Under a canvas the system simulates in the canvas units of its own rectangle's space.
        var rt = system.Owner.GetComponent<RectTransform>();
        var m = (rt?.LocalToCanvas ?? Matrix3x2.Identity) * extra;
        var alpha = CanvasGroup.EffectiveAlpha(system.Owner);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var at = new Vector2(p.Position.X, p.Position.Y);
            var centre = system.SimulationSpace == SimulationSpace.Local ? Vector2.Transform(at, m) : Vector2.Transform(at, extra);
            var half = system.SizeOf(p) / 2;
            var col = system.ColorOf(p);
            var origin = ToScreen(canvas, centre - new Vector2(half));
            var frame = new QuadFrame(origin, ToScreen(canvas, centre + new Vector2(half, -half)) - origin, ToScreen(canvas, centre + new Vector2(-half, half)) - origin);
            _target.Particle(system.Sprite, frame, col with { A = col.A * alpha });
        }
    }
}
