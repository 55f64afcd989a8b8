using System.Numerics;
using Engine;

namespace Morlisk.Drawing;

/// <summary>
/// Where the screen UI pass sends what it has worked out: the pass itself (the walk, the layout of
/// labels, colours, corners) calls no graphics library, so it can run and be measured without a window.
/// </summary>
internal interface IUiTarget
{
    /// <summary>How wide <paramref name="text"/> is at <paramref name="size"/> pixels.</summary>
    float Measure(string text, float size);

    /// <summary>The gap the font leaves after a run at <paramref name="size"/>.</summary>
    float Spacing(float size);

    /// <summary>An image: its sprite (the plain white one when null), sliced or stretched over <paramref name="frame"/>.</summary>
    void Sprite(Sprite? sprite, Vector2 size, float borderScale, bool sliced, QuadFrame frame, Color colour);

    void Text(string text, Vector2 at, float size, Color fill, Color outline, float outlineWidth);

    /// <summary>One particle: its sprite, or the soft dot when null.</summary>
    void Particle(Sprite? sprite, QuadFrame frame, Color colour);

    /// <summary>The pass is over: whatever is batched goes out.</summary>
    void Flush();
}
