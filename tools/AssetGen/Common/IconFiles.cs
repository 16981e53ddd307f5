using System.Buffers.Binary;

namespace AssetGen.Common;

/// <summary>
/// The Windows (.ico) and macOS (.icns) icon files, each a container of the PNG pictures already drawn for the menu
/// icons: both systems read PNG entries, so the containers add no second encoding and are as reproducible as the PNGs.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes a Windows icon file holds: what Explorer and the taskbar pick from, 256 at most.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>
    /// The ICNS entry types and the picture size each holds. A "@2x" type shares the picture of twice its points,
    /// so a Retina screen gets sharp pixels without another drawing.
    /// </summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>An ICO of <paramref name="pngs"/> (size to PNG file) at <see cref="IcoSizes"/>, smallest first.</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        const int headerSize = 6, entrySize = 16;
        int offset = headerSize + (entrySize * IcoSizes.Length);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)IcoSizes.Length);
        foreach (int size in IcoSizes)
        {
            // One byte per side: 0 stands for 256.
            w.Write((byte)(size % 256));
            w.Write((byte)(size % 256));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(pngs[size].Length);
            w.Write(offset);
            offset += pngs[size].Length;
        }

        foreach (int size in IcoSizes)
        {
            w.Write(pngs[size]);
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An ICNS of <paramref name="pngs"/> (size to PNG file) with the entries of <see cref="IcnsEntries"/>.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        int total = 8 + IcnsEntries.Sum(e => 8 + pngs[e.Size].Length);
        byte[] file = new byte[total];
        int at = 0;
        void Header(string type, int length)
        {
            System.Text.Encoding.ASCII.GetBytes(type, file.AsSpan(at, 4));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4, 4), length); // lengths count their own header
            at += 8;
        }

        Header("icns", total);
        foreach (var (type, size) in IcnsEntries)
        {
            Header(type, 8 + pngs[size].Length);
            pngs[size].CopyTo(file, at);
            at += pngs[size].Length;
        }

        return file;
    }
}
