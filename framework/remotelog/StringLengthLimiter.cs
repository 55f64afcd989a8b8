using System.Text;

namespace Norrow.Wendry.Yarrow;

/// <summary>Encodes a text into at most a given number of bytes, leaving out whole characters that do not fit.</summary>
public static class StringLengthLimiter
{
    // One per thread: the game sends from its main thread, but tests and tools may not.
    [ThreadStatic] private static byte[]? _scratch;

    public static byte[] GetBytes(Encoding encoding, string text, int maxLength, out bool wasTrimmed)
    {
        ArgumentNullException.ThrowIfNull(encoding);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        wasTrimmed = false;
        // Short texts cannot exceed the limit: encode them once, without the scratch buffer.
        if (encoding.GetMaxByteCount(text.Length) < maxLength) return encoding.GetBytes(text);
        if (text.Length == 0) return [];
        if (_scratch == null || _scratch.Length < maxLength) _scratch = new byte[maxLength];
        var encoder = encoding.GetEncoder();
        int charsUsed;
        int bytesUsed;
        bool completed;
        try
        {
            encoder.Convert(text.AsSpan(), _scratch.AsSpan(0, maxLength), true, out charsUsed, out bytesUsed, out completed);
        }
        catch (ArgumentException)
        {
            // Not even the first character fits.
            charsUsed = 0;
            bytesUsed = 0;
            completed = false;
        }
        wasTrimmed = !completed || charsUsed < text.Length;
        return _scratch.AsSpan(0, bytesUsed).ToArray();
    }
}
