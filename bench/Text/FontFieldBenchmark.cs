using BenchmarkDotNet.Attributes;
using Morlisk.Desktop;
using Morlisk.Desktop.Render;
using Raylib_cs;

namespace Bench.Text;

/// <summary>
/// The distance fields of the game's font, glyph by glyph as the start-up builds them on the thread
/// pool: the work that must finish while the window opens. Rasterised once (raylib's TrueType
/// rasteriser, no window needed), then the fields alone are measured, on one thread and on all.
/// </summary>
[MemoryDiagnoser]
public unsafe class FontFieldBenchmark
{
    private readonly List<(byte[] Coverage, int Width, int Height)> _glyphs = new();
    private FieldScale _scale;

    [GlobalSetup]
    public void Setup()
    {
        var path = FontLocator.Find(null, FontLocator.SystemFolders()) ?? throw new InvalidOperationException("no TrueType font on this machine");
        var data = File.ReadAllBytes(path);
        var points = TextPainter.Codepoints;
        _scale = FieldScale.ForSize(72);
        fixed (byte* file = data)
        fixed (int* p = points)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, 72, p, points.Length, FontType.Default);
            for (var i = 0; i < points.Length; i++)
            {
                var image = glyphs[i].Image;
                _glyphs.Add((new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray(), image.Width, image.Height));
            }
            Raylib.UnloadFontData(glyphs, points.Length);
        }
    }

    [Benchmark(Baseline = true)]
    public float OneThread()
    {
        var sum = 0f;
        var work = NewWorkspace();
        foreach (var g in _glyphs) sum += Field(g, work);
        return sum;
    }

    /// <summary>As the start-up makes them: side by side, one set of buffers a worker.</summary>
    [Benchmark]
    public float AllThreads()
    {
        var sums = new float[_glyphs.Count];
        Parallel.For(0, _glyphs.Count, NewWorkspace, (i, _, work) =>
        {
            sums[i] = Field(_glyphs[i], work);
            return work;
        }, static _ => { });
        return sums.Sum();
    }

    private DistanceField.Workspace NewWorkspace()
    {
        var pad = _scale.Pad;
        return new DistanceField.Workspace(_glyphs.Max(g => (g.Width + 2 * pad) * (g.Height + 2 * pad)), _glyphs.Max(g => Math.Max(g.Width, g.Height) + 2 * pad));
    }

    private float Field((byte[] Coverage, int Width, int Height) g, DistanceField.Workspace work)
    {
        var pad = _scale.Pad;
        var field = new float[(g.Width + 2 * pad) * (g.Height + 2 * pad)];
        DistanceField.Compute(g.Coverage, g.Width, g.Height, pad, field, work);
        return field[field.Length / 2];
    }
}
