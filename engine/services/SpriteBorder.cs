namespace Engine;

/// <summary>The fixed edges of a nine-slice sprite, in pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public static readonly SpriteBorder None = default;

    public bool IsNone => this == None;
}
