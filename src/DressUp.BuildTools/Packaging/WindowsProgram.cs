using System.Buffers.Binary;
using System.Text;

namespace DressUp.BuildTools.Packaging;

/// <summary>
/// Reads the resources of a Windows program (a PE file) to check what Explorer shows of it: the version resource's
/// product name, company and versions, and the icon group with each icon it names. Only the few structures of the
/// PE format these need are read; anything out of bounds is a problem, not an exception.
/// </summary>
public static class WindowsProgram
{
    private const int ResourceTableIndex = 2;
    private const uint TypeIcon = 3;
    private const uint TypeGroupIcon = 14;
    private const uint TypeVersion = 16;
    private const uint FixedFileInfoSignature = 0xFEEF04BD;

    /// <summary>The sizes the shell asks a program's icon for: the lists, the taskbar, the large and extra-large views.</summary>
    public static readonly int[] RequiredIconSizes = [16, 32, 48, 256];

    /// <summary>What the program carries, and the problems against the expected identity (none when it is right).</summary>
    public sealed record Report(IReadOnlyDictionary<string, string> Strings, string? FixedFileVersion, IReadOnlyList<int> IconSizes, IReadOnlyList<string> Problems);

    public static Report Check(string exePath, ProgramIdentity expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        var problems = new List<string>();
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var iconSizes = new List<int>();
        string? fixedVersion = null;
        try
        {
            var resources = ReadResources(File.ReadAllBytes(exePath));
            if (resources.FirstOrDefault(r => r.Type == TypeVersion) is { } version)
            {
                fixedVersion = ReadVersion(version.Data, strings);
            }
            else
            {
                problems.Add("no version resource");
            }

            if (resources.FirstOrDefault(r => r.Type == TypeGroupIcon) is { } group)
            {
                ReadIconGroup(group.Data, resources, iconSizes, problems);
            }
            else
            {
                problems.Add("no icon group");
            }
        }
        catch (InvalidDataException e)
        {
            problems.Add(e.Message);
        }

        void Expect(string key, string value)
        {
            if (!strings.TryGetValue(key, out string? found))
            {
                problems.Add($"the version resource has no {key}");
            }
            else if (found != value)
            {
                problems.Add($"the version resource's {key} is '{found}', not '{value}'");
            }
        }

        if (strings.Count > 0 || fixedVersion is not null)
        {
            Expect("ProductName", expected.Product);
            // The name Task Manager shows for the running program.
            Expect("FileDescription", expected.Product);
            Expect("CompanyName", expected.Company);
            Expect("ProductVersion", expected.Version);
            Expect("FileVersion", expected.FourPartVersion());
            if (fixedVersion != expected.FourPartVersion())
            {
                problems.Add($"the fixed file version is {fixedVersion ?? "absent"}, not {expected.FourPartVersion()}");
            }
        }

        foreach (int size in RequiredIconSizes.Where(s => !iconSizes.Contains(s)))
        {
            problems.Add($"no {size} px icon");
        }

        return new Report(strings, fixedVersion, iconSizes, problems);
    }

    private sealed record Resource(uint Type, uint Id, byte[] Data);

    /// <summary>Every resource named by number (type, id and its first language's data).</summary>
    private static List<Resource> ReadResources(byte[] pe)
    {
        var file = new Reader(pe);
        if (pe.Length < 64 || file.U16(0) != 0x5A4D)
        {
            throw new InvalidDataException("not a Windows program (no MZ header)");
        }

        int header = (int)file.U32(0x3C);
        if (file.U32(header) != 0x00004550)
        {
            throw new InvalidDataException("not a PE file (no PE signature)");
        }

        int sections = file.U16(header + 6);
        int optionalSize = file.U16(header + 20);
        int optional = header + 24;
        int directories = file.U16(optional) switch
        {
            0x10B => optional + 96,
            0x20B => optional + 112,
            var magic => throw new InvalidDataException($"unknown optional header 0x{magic:X}"),
        };
        int directoryCount = (int)file.U32(directories - 4);
        if (directoryCount <= ResourceTableIndex || file.U32(directories + (8 * ResourceTableIndex)) == 0)
        {
            return [];
        }

        uint resourceRva = file.U32(directories + (8 * ResourceTableIndex));
        var sectionTable = Enumerable.Range(0, sections).Select(i => optional + optionalSize + (40 * i))
            .Select(at => (Rva: file.U32(at + 12), Size: Math.Max(file.U32(at + 8), file.U32(at + 16)), Raw: file.U32(at + 20))).ToList();
        int Offset(uint rva)
        {
            foreach (var (start, size, raw) in sectionTable)
            {
                if (rva >= start && rva < start + size)
                {
                    return checked((int)(rva - start + raw));
                }
            }

            throw new InvalidDataException($"address 0x{rva:X} is in no section");
        }

        int root = Offset(resourceRva);
        var found = new List<Resource>();
        foreach (var (type, typeDir, _) in Entries(file, root, root))
        {
            foreach (var (id, idDir, _) in Entries(file, root, typeDir ?? throw new InvalidDataException("a resource type without names")))
            {
                var languages = Entries(file, root, idDir ?? throw new InvalidDataException("a resource name without languages"));
                if (languages.Count == 0 || languages[0].Offset is not null)
                {
                    continue;
                }

                int entry = root + languages[0].DataEntry;
                int data = Offset(file.U32(entry));
                found.Add(new Resource(type, id, file.Bytes(data, (int)file.U32(entry + 4))));
            }
        }

        return found;
    }

    /// <summary>
    /// The numbered entries of one resource directory: each one's id and either its subdirectory's offset (in the
    /// file) or, at the last level, its data entry's offset from the resource table's start.
    /// </summary>
    private static List<(uint Id, int? Offset, int DataEntry)> Entries(Reader file, int root, int directory)
    {
        int named = file.U16(directory + 12);
        int numbered = file.U16(directory + 14);
        var entries = new List<(uint, int?, int)>();
        for (int i = named; i < named + numbered; i++)
        {
            int at = directory + 16 + (8 * i);
            uint id = file.U32(at);
            uint target = file.U32(at + 4);
            bool isDirectory = (target & 0x80000000) != 0;
            int offset = (int)(target & 0x7FFFFFFF);
            entries.Add((id, isDirectory ? root + offset : null, offset));
        }

        return entries;
    }

    /// <summary>The string table's values into <paramref name="strings"/>; returns the fixed part's file version.</summary>
    private static string ReadVersion(byte[] data, Dictionary<string, string> strings)
    {
        var info = Block.Read(new Reader(data), 0, data.Length);
        if (info.Key != "VS_VERSION_INFO" || info.Value.Length < 52)
        {
            throw new InvalidDataException("the version resource is not a VS_VERSION_INFO");
        }

        var fixedInfo = new Reader(info.Value);
        if (fixedInfo.U32(0) != FixedFileInfoSignature)
        {
            throw new InvalidDataException("the version resource's fixed part has a wrong signature");
        }

        uint high = fixedInfo.U32(8), low = fixedInfo.U32(12);
        foreach (var table in info.Children.Where(c => c.Key == "StringFileInfo").SelectMany(c => c.Children))
        {
            foreach (var value in table.Children)
            {
                strings.TryAdd(value.Key, Encoding.Unicode.GetString(value.Value).TrimEnd('\0'));
            }
        }

        return $"{high >> 16}.{high & 0xFFFF}.{low >> 16}.{low & 0xFFFF}";
    }

    private static void ReadIconGroup(byte[] group, List<Resource> resources, List<int> sizes, List<string> problems)
    {
        var reader = new Reader(group);
        if (reader.U16(2) != 1)
        {
            problems.Add("the icon group is not of icons");
            return;
        }

        for (int i = 0; i < reader.U16(4); i++)
        {
            int at = 6 + (14 * i);
            int size = reader.Byte(at) == 0 ? 256 : reader.Byte(at);
            uint length = reader.U32(at + 8);
            uint id = reader.U16(at + 12);
            var icon = resources.FirstOrDefault(r => r.Type == TypeIcon && r.Id == id);
            if (icon is null)
            {
                problems.Add($"the {size} px icon (id {id}) is missing");
            }
            else if (icon.Data.Length != length)
            {
                problems.Add($"the {size} px icon is {icon.Data.Length} bytes, not the {length} its group says");
            }
            else if (!IconPictureIs(icon.Data, size))
            {
                problems.Add($"the {size} px icon is not a {size} px picture");
            }
            else
            {
                sizes.Add(size);
            }
        }
    }

    /// <summary>A PNG of that size, or a device-independent bitmap (its height counts the mask too).</summary>
    private static bool IconPictureIs(byte[] data, int size)
    {
        if (data.Length >= 24 && data.AsSpan(0, 8).SequenceEqual(Png.Signature))
        {
            return Png.Size(data) == (size, size);
        }

        var reader = new Reader(data);
        return data.Length >= 40 && reader.U32(0) == 40 && reader.U32(4) == size && reader.U32(8) == 2 * size;
    }

    /// <summary>One node of a version resource: a key, a value and child nodes, each aligned to four bytes.</summary>
    private sealed record Block(string Key, byte[] Value, IReadOnlyList<Block> Children, int Length)
    {
        public static Block Read(Reader data, int at, int end)
        {
            int length = data.U16(at);
            int valueLength = data.U16(at + 2);
            bool text = data.U16(at + 4) == 1;
            int blockEnd = at + length;
            if (length < 6 || blockEnd > end)
            {
                throw new InvalidDataException("a version resource block runs past its parent");
            }

            var key = new StringBuilder();
            int p = at + 6;
            for (; p + 1 < blockEnd && data.U16(p) != 0; p += 2)
            {
                key.Append((char)data.U16(p));
            }

            p = Align(p + 2);
            int valueBytes = Math.Min(text ? valueLength * 2 : valueLength, Math.Max(0, blockEnd - p));
            byte[] value = data.Bytes(Math.Min(p, blockEnd), valueBytes);
            p = Align(p + valueBytes);
            var children = new List<Block>();
            while (p + 6 <= blockEnd)
            {
                var child = Read(data, p, blockEnd);
                children.Add(child);
                p = Align(p + child.Length);
            }

            return new Block(key.ToString(), value, children, length);
        }

        private static int Align(int at) => (at + 3) & ~3;
    }

    /// <summary>Little-endian reads that fail as bad data, not as an index error, past the end.</summary>
    private readonly struct Reader(byte[] data)
    {
        public byte Byte(int at) => Span(at, 1)[0];

        public ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(Span(at, 2));

        public uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(Span(at, 4));

        public byte[] Bytes(int at, int count) => Span(at, count).ToArray();

        private ReadOnlySpan<byte> Span(int at, int count) =>
            at >= 0 && count >= 0 && (long)at + count <= data.Length
                ? data.AsSpan(at, count)
                : throw new InvalidDataException($"the file ends before byte {at + count}");
    }
}

/// <summary>The few facts of a PNG file's header the icon checks need.</summary>
internal static class Png
{
    public static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height of the header chunk, which follows the signature.</summary>
    public static (int Width, int Height) Size(ReadOnlySpan<byte> png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png[16..20]), BinaryPrimitives.ReadInt32BigEndian(png[20..24]));
}
