using System.Globalization;
using Engine;

namespace Morlisk.Desktop;

/// <summary>
/// One line for <c>--stats</c> about where the memory is: the managed heap (its live size at the last
/// collection and what the collector holds committed) against the process's resident peak, so a
/// measurement can tell the collector's share from the native libraries'.
/// </summary>
public static class MemoryReport
{
    public static string Line(SceneCollector? collector = null)
    {
        var info = GC.GetGCMemoryInfo();
        var text = string.Format(CultureInfo.InvariantCulture,
            "managed heap {0:0.0} MiB at the last collection, {1:0.0} MiB committed by the collector",
            info.HeapSizeBytes / 1048576.0, info.TotalCommittedBytes / 1048576.0);
        if (collector != null)
        {
            text += string.Format(CultureInfo.InvariantCulture, ", {0} full collections at scene loads (longest {1:0.0} ms, {2:0.0} MiB alive after the last)",
                collector.Collections, collector.LongestPause.TotalMilliseconds, collector.LiveBytes / 1048576.0);
        }
        text += PicturesAndSounds();
        return ResidentPeakKb() is { } kb ? text + string.Format(CultureInfo.InvariantCulture, ", resident peak {0:0.0} MiB", kb / 1024.0) : text;
    }

    /// <summary>What the built-in sprites and the sounds hold in the managed heap: sprites let their pixels go once drawn, or while not.</summary>
    private static string PicturesAndSounds()
    {
        long pixels = 0;
        int sprites = 0, letGo = 0;
        foreach (var sprite in BuiltInSprites.All())
        {
            sprites++;
            if (sprite.HasPixels) pixels += sprite.Rgba.Length;
            else letGo++;
        }
        long samples = 0;
        foreach (var clip in GameSoundBank.Clips) samples += clip.Samples.Length * sizeof(short);
        return string.Format(CultureInfo.InvariantCulture,
            ", sprite pixels {0:0.0} MiB held ({1} of {2} sprites without theirs), sound samples {3:0.0} MiB",
            pixels / 1048576.0, letGo, sprites, samples / 1048576.0);
    }

    /// <summary>The kernel's high-water mark of resident memory, where there is a /proc.</summary>
    private static long? ResidentPeakKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
