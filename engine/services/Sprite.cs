namespace Engine;

/// <summary>
/// A picture made by code: <see cref="Pixels"/> holds Width times Height colours, row by row, top row
/// first.
/// </summary>
public sealed class Sprite
{
    private SpriteBorder _border;

    public Sprite(string name, int width, int height, Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != (long)width * height)
            throw new ArgumentException($"A {width}x{height} sprite needs {(long)width * height} pixels, not {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>A sprite of one colour.</summary>
    public static Sprite Solid(string name, int width, int height, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Sprite(name, width, height, Enumerable.Repeat(color, width * height).ToArray());
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    /// <summary>Nine-slice edges; none by default. The edges must fit inside the sprite.</summary>
    public SpriteBorder Border
    {
        get => _border;
        init
        {
            if (value.Left < 0 || value.Right < 0 || value.Bottom < 0 || value.Top < 0
                || value.Left + value.Right > Width || value.Bottom + value.Top > Height)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The border does not fit a {Width}x{Height} sprite.");
            _border = value;
        }
    }

    /// <summary>The colour at column <paramref name="x"/> of row <paramref name="y"/>, counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(x < 0 || x >= Width ? nameof(x) : nameof(y), "The point is outside the sprite.");
        return Pixels[y * Width + x];
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
