using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite in the world: a double-sided quad of <see cref="Size"/> world units in the object's XY
/// plane, centred on the object, unmirrored when seen from in front of its +Z (the picture's left
/// edge on the object's +X side), like <see cref="WorldText"/>.
/// </summary>
public sealed class SpriteRenderer : Behaviour, ITintable
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>For sliced drawing: world units per sprite border pixel.</summary>
    public float BorderScale { get; set; } = 0.004f;

    public bool FlipX { get; set; }

    public bool Billboard { get; set; }

    /// <summary>Draw order among sprites and world texts at the same depth; higher on top.</summary>
    public int SortingOrder { get; set; }
}
