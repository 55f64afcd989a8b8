namespace Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite stretched over <see cref="SpriteRenderer.Size"/>.</summary>
    Simple,

    /// <summary>Nine-slice over <see cref="SpriteRenderer.Size"/>; borders keep their world size.</summary>
    Sliced,
}
