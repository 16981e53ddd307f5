/*
 * Builds a complete PNG in memory and, for files, passes the finished bytes to AtomicFile. Encode
 * emits the signature, IHDR, a single IDAT and IEND in that order, and WriteChunk frames each
 * chunk with its length and checksum. The only shared state is the CRC table, filled once at type
 * initialisation and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using DressUp.Engine.Platform;

namespace DressUp.Engine.Imaging;

/// <summary>Writes RGBA8 pixels as a PNG (no filtering; small and dependency-free).</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (top row first, width × height × 4 bytes).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // A longer buffer is accepted and its tail ignored: 2 × 2 pixels read just the first 16
        // bytes.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.");
        }

        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(ms, "IHDR"u8, ihdr);

        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this scope must end
            // before raw is read.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type, 0 for none; a 2-pixel row becomes 9
                    // bytes.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }

            WriteChunk(ms, "IDAT"u8, raw.ToArray());
        }

        WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>Writes the PNG atomically (<see cref="AtomicFile"/>): a reader never sees half a picture.</summary>
    /// <exception cref="IOException">The file could not be written; an earlier file at the path is untouched.</exception>
    public static void WriteFile(string path, ReadOnlySpan<byte> rgba, int width, int height) =>
        AtomicFile.Write(path, Encode(rgba, width, height));

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length, so an empty IEND still gets one.
        uint crc = 0xFFFFFFFFu;
        crc = Update(crc, type);
        crc = Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        s.Write(len);
    }

    /// <summary>
    /// Leaves out the initial and final inversion so that calls can be chained across spans.
    /// </summary>
    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        uint[] t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Reflected CRC-32, lowest bit first: 128 shifts down to 1 in seven rounds, and
                // the eighth gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
