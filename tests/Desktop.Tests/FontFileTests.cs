using System.Buffers.Binary;
using System.Text;
using Morlisk.Desktop;
using Morlisk.Desktop.Render;

namespace Desktop.Tests;

/// <summary>Only a file whose table directory the rasteriser can read safely reaches it (it reads past the end of anything else).</summary>
public sealed class FontFileTests
{
    /// <summary>A font's header and directory: the tables named, each <paramref name="tableLength"/> bytes after the directory.</summary>
    private static byte[] Font(uint version, string[] tables, uint tableLength = 8, int cut = 0)
    {
        var directory = 12 + 16 * tables.Length;
        var file = new byte[directory + tables.Length * (int)tableLength];
        BinaryPrimitives.WriteUInt32BigEndian(file, version);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var record = file.AsSpan(12 + 16 * i);
            Encoding.ASCII.GetBytes(tables[i]).CopyTo(record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(directory + i * tableLength));
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], tableLength);
        }
        return file[..(file.Length - cut)];
    }

    private static readonly string[] TrueType = ["cmap", "glyf", "head", "hhea", "hmtx", "loca"];

    [Fact]
    public void A_font_with_its_tables_inside_the_file_is_read()
    {
        Assert.True(FontFile.IsReadable(Font(0x00010000, TrueType)));
        Assert.True(FontFile.IsReadable(Font(0x4F54544F, ["CFF ", "cmap", "head", "hhea", "hmtx"])));
        // The font the game finds on this machine, when there is one.
        if (FontLocator.Find(null, FontLocator.SystemFolders()) is { } path) Assert.True(FontFile.IsReadable(File.ReadAllBytes(path)), path);
    }

    [Fact]
    public void Text_a_cut_file_a_table_past_the_end_a_collection_or_missing_tables_are_not()
    {
        Assert.False(FontFile.IsReadable(Encoding.ASCII.GetBytes("not a font\n")));
        Assert.False(FontFile.IsReadable([]));
        Assert.False(FontFile.IsReadable(Font(0x00010000, TrueType, cut: 1)));
        Assert.False(FontFile.IsReadable(Font(0x00010000, TrueType)[..40]));
        Assert.False(FontFile.IsReadable(Font(0x74746366, TrueType)));
        Assert.False(FontFile.IsReadable(Font(0x00010000, ["cmap", "glyf", "head", "hhea", "hmtx"])));
        Assert.False(FontFile.IsReadable(Font(0x00010000, [])));
        var huge = Font(0x00010000, TrueType);
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(12 + 8), uint.MaxValue - 2);
        Assert.False(FontFile.IsReadable(huge));
    }
}
