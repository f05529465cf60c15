/*
 * Finds the addresses of named functions in a library file, so that GlfwMouseHook can reach ones
 * the library does not export. Read walks the section headers, follows each symbol table's link to
 * the string table holding its names, and compares the entries with the wanted names. A file of
 * another format gives an empty result, so the caller checks the count.
 */
using System.Buffers.Binary;
using System.Text;

namespace PixelTilt.Platform.Input;

/// <summary>Reads named symbols' addresses from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    const int SymbolTable = 2, SymbolSize = 24;

    /// <summary>The names found, with their addresses relative to the library's load address; the rest are left out.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var data = File.ReadAllBytes(path);
        var f = data.AsSpan();
        // Bytes 4 and 5 are the ELF class and byte order; the fixed offsets below hold only for
        // 64-bit (2) and little-endian (1).
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[4] != 2 || f[5] != 1) return found;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var sh = f.Slice((int)sectionsAt + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            var table = f.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var strh = f.Slice((int)sectionsAt + link * sectionSize, sectionSize);
            var strings = f.Slice((int)BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strh[0x20..]));
            // Steps in whole entries: a 50-byte table yields two symbols and its last 2 bytes are
            // ignored.
            for (int s = 0; s + SymbolSize <= table.Length; s += SymbolSize)
            {
                var sym = table.Slice(s, SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // An undefined symbol, such as an import, has value 0 and no address here.
                if (value == 0) continue;
                var name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(sym)..];
                name = name[..name.IndexOf((byte)0)];
                foreach (var wanted in names)
                    if (name.Length == wanted.Length && Encoding.ASCII.GetString(name) == wanted) found[wanted] = value;
            }
        }
        return found;
    }
}
