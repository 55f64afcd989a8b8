using Raylib_cs;

namespace Morlisk.Desktop.Render;

/// <summary>
/// The smaller levels of an image, each the rounded 2x2 average of the one above, down to one pixel:
/// what the driver's mipmap generation makes, but on any thread. The software renderer took 50 ms of
/// the start to make the font atlas's levels on the window's thread; made beside the rasterising, only
/// their upload is left there.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>The number of levels from <paramref name="width"/> x <paramref name="height"/> down to 1 x 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var count = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            count++;
        }
        return count;
    }

    /// <summary>Bytes of all levels of a <paramref name="width"/> x <paramref name="height"/> image.</summary>
    public static long Size(int width, int height, int channels)
    {
        long total = 0;
        for (var i = LevelCount(width, height); i > 0; i--, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2))
            total += (long)width * height * channels;
        return total;
    }

    /// <summary>
    /// <paramref name="image"/> (one level, one byte per channel) with all its levels in one block, as a
    /// texture upload takes them; the image's own data is freed.
    /// </summary>
    public static Image Build(Image image)
    {
        if (image.Mipmaps != 1) throw new ArgumentException("The image already has levels.", nameof(image));
        var channels = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => throw new ArgumentException($"Levels are made only for 8-bit channels, not {image.Format}.", nameof(image)),
        };
        var total = Size(image.Width, image.Height, channels);
        if (total > int.MaxValue) throw new ArgumentException("The image is too large for one block of levels.", nameof(image));
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) throw new OutOfMemoryException("No memory for the image's levels.");
        var chain = new Span<byte>(data, (int)total);
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels).CopyTo(chain);
        Fill(chain, image.Width, image.Height, channels);
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = LevelCount(image.Width, image.Height);
        return image;
    }

    /// <summary>
    /// Makes the levels after the first in <paramref name="chain"/> (<see cref="Size"/> bytes, level 0
    /// at its start, then each smaller level right after the one before).
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        if (chain.Length != Size(width, height, channels)) throw new ArgumentException("The block does not hold exactly the image's levels.", nameof(chain));
        var source = 0;
        for (var i = LevelCount(width, height) - 1; i > 0; i--)
        {
            int tw = Math.Max(1, width / 2), th = Math.Max(1, height / 2);
            var size = width * height * channels;
            Halve(chain.Slice(source, size), width, height, chain.Slice(source + size, tw * th * channels), tw, th, channels);
            source += size;
            (width, height) = (tw, th);
        }
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int tw, int th, int channels)
    {
        var row = sw * channels;
        var to = 0;
        for (var y = 0; y < th; y++)
        {
            var r0 = source.Slice(Math.Min(2 * y, sh - 1) * row, row);
            var r1 = source.Slice(Math.Min(2 * y + 1, sh - 1) * row, row);
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1) * channels;
                var x1 = Math.Min(2 * x + 1, sw - 1) * channels;
                for (var c = 0; c < channels; c++)
                    target[to++] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
            }
        }
    }
}
