namespace Engine;

/// <summary>
/// A picture made by code: <see cref="Rgba"/> holds Width times Height pixels of four bytes (red, green,
/// blue, alpha), row by row, top row first: the form a texture upload takes as it stands.
/// </summary>
/// <remarks>
/// Pixels are kept at 8 bits a channel, a quarter of the colours the painter works in: the built-in
/// sprites stay in memory for the whole run, and a texture holds no more than this anyway.
/// </remarks>
public sealed class Sprite
{
    private byte[]? _rgba;
    private Func<Sprite>? _repaint;
    private SpriteBorder _border;

    /// <summary>A sprite of the given colours, each channel rounded to 8 bits.</summary>
    public Sprite(string name, int width, int height, Color[] pixels)
        : this(name, width, height, ToRgba(Checked(pixels, width, height, 1)))
    {
    }

    /// <summary>A sprite of the given bytes, four a pixel; the array becomes the sprite's and must not be changed afterwards.</summary>
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(name);
        Checked(rgba, width, height, 4);
        Name = name;
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>A sprite of one colour.</summary>
    public static Sprite Solid(string name, int width, int height, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Sprite(name, width, height, Enumerable.Repeat(color, width * height).ToArray());
    }

    /// <summary>The pixels, four bytes each (red, green, blue, alpha), row by row from the top.</summary>
    /// <exception cref="InvalidOperationException">They were let go (<see cref="ReleasePixels"/>) and the sprite cannot paint them again.</exception>
    public ReadOnlySpan<byte> Rgba => _rgba ?? Repainted();

    /// <summary>False while <see cref="ReleasePixels"/> has the pixels let go.</summary>
    public bool HasPixels => _rgba != null;

    /// <summary>Whether the sprite paints its pixels again when they are read after being let go.</summary>
    public bool CanRepaint => _repaint != null;

    /// <summary>
    /// Lets the pixels go, for a renderer whose texture now holds them: a sprite lives for the whole
    /// run, and its pixels are read only to make the texture. Reading them afterwards paints them
    /// again where the sprite can (<see cref="CanRepaint"/>), else is an error.
    /// </summary>
    public void ReleasePixels() => _rgba = null;

    /// <summary>Makes the sprite able to paint itself again with <paramref name="paint"/>, which must paint the same picture.</summary>
    internal Sprite RepaintedBy(Func<Sprite> paint)
    {
        _repaint = paint;
        return this;
    }

    private byte[] Repainted()
    {
        if (_repaint == null) throw new InvalidOperationException($"The pixels of sprite '{Name}' were let go once its texture was made.");
        var again = _repaint();
        if (again.Width != Width || again.Height != Height || again._rgba == null)
            throw new InvalidOperationException($"Sprite '{Name}' painted again came out {again.Width}x{again.Height}, not {Width}x{Height}.");
        return _rgba = again._rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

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
        var rgba = Rgba;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    private static T[] Checked<T>(T[] values, int width, int height, int perPixel)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var needed = (long)width * height * perPixel;
        if (values.Length != needed)
            throw new ArgumentException($"A {width}x{height} sprite needs {needed} {(perPixel == 1 ? "pixels" : "bytes")}, not {values.Length}.", perPixel == 1 ? "pixels" : "rgba");
        return values;
    }

    private static byte[] ToRgba(Color[] pixels)
    {
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            rgba[i * 4] = ToByte(c.R);
            rgba[i * 4 + 1] = ToByte(c.G);
            rgba[i * 4 + 2] = ToByte(c.B);
            rgba[i * 4 + 3] = ToByte(c.A);
        }
        return rgba;
    }

    // The rounding the renderer has always used for its uploads, so textures stay as they were.
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
