using System.Buffers.Binary;
using System.Text;

namespace DressUp.Engine.Raylib.Native;

/// <summary>
/// Reads the full symbol table (.symtab) of a 64-bit little-endian ELF shared library: the addresses, relative to the
/// library's load address, of functions that the library keeps but does not export. Raylib's Linux build links its
/// window library in statically and exports none of its functions; their entries stay in this table.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int FunctionType = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>
    /// The offset of each named function, or an empty map when the file is not such a library, has no symbol table or
    /// names none of them. Never throws for a bad file.
    /// </summary>
    public static Dictionary<string, ulong> FunctionOffsets(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return found;
        }
        catch (UnauthorizedAccessException)
        {
            return found;
        }

        try
        {
            Read(file, names, found);
        }
        catch (ArgumentOutOfRangeException)
        {
            found.Clear();
        }

        return found;
    }

    private static void Read(byte[] file, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        ReadOnlySpan<byte> f = file;

        // "\x7fELF", 64-bit, little-endian.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            return;
        }

        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(f.Slice(0x28, 8));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(0x3A, 2));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(0x3C, 2));
        if (entrySize != SectionHeaderSize || sectionTable == 0 || sectionTable + (ulong)(count * entrySize) > (ulong)f.Length)
        {
            return;
        }

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < count; s++)
        {
            var header = f.Slice((int)sectionTable + (s * entrySize), entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header.Slice(4, 4)) != SymbolTableType)
            {
                continue;
            }

            int symbolsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header.Slice(0x18, 8)));
            int symbolsSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header.Slice(0x20, 8)));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header.Slice(0x28, 4));
            if (link >= count)
            {
                return;
            }

            var stringsHeader = f.Slice((int)sectionTable + (link * entrySize), entrySize);
            int stringsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader.Slice(0x18, 8)));
            int stringsSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader.Slice(0x20, 8)));
            var strings = f.Slice(stringsAt, stringsSize);
            var symbols = f.Slice(symbolsAt, symbolsSize);
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var sym = symbols.Slice(at, SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym.Slice(8, 8));
                if ((sym[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }

                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym.Slice(0, 4));
                if (nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0)
                {
                    continue;
                }

                string name = Encoding.ASCII.GetString(rest[..end]);
                if (wanted.Contains(name))
                {
                    found[name] = value;
                }
            }
        }
    }
}
