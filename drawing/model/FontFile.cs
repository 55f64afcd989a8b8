using System.Buffers.Binary;

namespace Morlisk.Drawing;

/// <summary>
/// A first look at a TrueType or OpenType file before raylib's rasteriser reads it: that reader trusts
/// the file's table directory and reads past the end of one that is not a font, which can crash the
/// game. Only a single font whose directory lies within the file, with the tables the rasteriser
/// needs, is handed on.
/// </summary>
internal static class FontFile
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    private static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx"];

    public static bool IsReadable(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize) return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        // TrueType outlines (1.0 or Apple's 'true'), or OpenType with CFF outlines ('OTTO'); collections are not read.
        var trueType = version is 0x00010000 or 0x74727565;
        var cff = version == 0x4F54544F;
        if (!trueType && !cff) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || HeaderSize + tables * RecordSize > file.Length) return false;
        var found = new HashSet<string>();
        for (var i = 0; i < tables; i++)
        {
            var record = file.Slice(HeaderSize + i * RecordSize, RecordSize);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > (uint)file.Length || length > (uint)file.Length - offset) return false;
            found.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
        }
        if (Needed.Any(t => !found.Contains(t))) return false;
        return cff ? found.Contains("CFF ") : found.Contains("loca") && found.Contains("glyf");
    }
}
