using System.Text;

namespace Morlisk.Desktop;

/// <summary>
/// Reads the full symbol table (.symtab) of a 64-bit little-endian ELF file: the addresses of
/// functions a shared library keeps for itself, which its export table does not list.
/// </summary>
public static class ElfSymbols
{
    private const int SymtabType = 2;

    /// <summary>
    /// The values (addresses relative to the load base) of the <paramref name="names"/> found;
    /// names missing from the file, and files that are not such ELF files, give no entry.
    /// </summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Magic, 64-bit class, little-endian data.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var shoff = U64(elf, 0x28);
        var shentsize = U16(elf, 0x3A);
        var shnum = U16(elf, 0x3C);
        if (shentsize < 64 || shoff == 0 || !Within(elf, shoff, (ulong)shentsize * shnum)) return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < shnum; i++)
        {
            var sh = (int)shoff + i * shentsize;
            if (U32(elf, sh + 4) != SymtabType) continue;
            var symOff = U64(elf, sh + 0x18);
            var symSize = U64(elf, sh + 0x20);
            var link = (int)U32(elf, sh + 0x28);
            var entSize = U64(elf, sh + 0x38);
            if (link >= shnum || entSize < 24 || !Within(elf, symOff, symSize)) continue;
            var str = (int)shoff + link * shentsize;
            var strOff = U64(elf, str + 0x18);
            var strSize = U64(elf, str + 0x20);
            if (!Within(elf, strOff, strSize)) continue;
            var strings = elf.Slice((int)strOff, (int)strSize);
            for (var s = symOff; s + 24 <= symOff + symSize; s += entSize)
            {
                var nameAt = (int)U32(elf, (int)s);
                var value = U64(elf, (int)s + 8);
                if (value == 0 || nameAt >= strings.Length) continue;
                var end = strings[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    // Written so that huge values from a broken file cannot wrap around.
    private static bool Within(ReadOnlySpan<byte> elf, ulong offset, ulong size) => offset <= (ulong)elf.Length && size <= (ulong)elf.Length - offset;

    private static ushort U16(ReadOnlySpan<byte> b, int at) => (ushort)(b[at] | b[at + 1] << 8);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt32(b.Slice(at, 4));

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BitConverter.ToUInt64(b.Slice(at, 8));
}
