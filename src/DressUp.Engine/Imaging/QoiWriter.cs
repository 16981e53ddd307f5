using System.Buffers.Binary;

namespace DressUp.Engine.Imaging;

/// <summary>
/// Writes RGBA8 pixels as a QOI picture: lossless like PNG, but read back in one pass over the file with no
/// inflating, which is what the start waits for. The same pixels always give the same bytes.
/// </summary>
public static class QoiWriter
{
    private const byte OpIndex = 0x00;
    private const byte OpDiff = 0x40;
    private const byte OpLuma = 0x80;
    private const byte OpRun = 0xC0;
    private const byte OpRgb = 0xFE;
    private const byte OpRgba = 0xFF;

    /// <summary>The longest run one chunk holds: 63 and 64 would read as the RGB and RGBA tags.</summary>
    private const int MaxRun = 62;

    /// <summary>Encodes <paramref name="rgba"/> (top row first, width × height × 4 bytes, straight alpha).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.");
        }

        int pixels = width * height;

        // Worst case every pixel is a 5-byte RGBA chunk, plus the 14-byte header and the 8-byte end.
        byte[] output = new byte[14 + (pixels * 5) + 8];
        "qoif"u8.CopyTo(output);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(8), (uint)height);
        output[12] = 4; // channels
        output[13] = 0; // sRGB colour with linear alpha
        int o = 14;

        Span<uint> seen = stackalloc uint[64];
        seen.Clear();
        byte pr = 0, pg = 0, pb = 0, pa = 255;
        int run = 0;
        for (int i = 0; i < pixels; i++)
        {
            int at = i * 4;
            byte r = rgba[at], g = rgba[at + 1], b = rgba[at + 2], a = rgba[at + 3];
            if (r == pr && g == pg && b == pb && a == pa)
            {
                run++;
                if (run == MaxRun || i == pixels - 1)
                {
                    output[o++] = (byte)(OpRun | (run - 1));
                    run = 0;
                }

                continue;
            }

            if (run > 0)
            {
                output[o++] = (byte)(OpRun | (run - 1));
                run = 0;
            }

            int slot = ((r * 3) + (g * 5) + (b * 7) + (a * 11)) % 64;
            uint packed = (uint)(r | (g << 8) | (b << 16) | (a << 24));
            if (seen[slot] == packed)
            {
                output[o++] = (byte)(OpIndex | slot);
            }
            else
            {
                seen[slot] = packed;
                if (a == pa)
                {
                    int dr = (sbyte)(byte)(r - pr), dg = (sbyte)(byte)(g - pg), db = (sbyte)(byte)(b - pb);
                    int drg = dr - dg, dbg = db - dg;
                    if (dr is >= -2 and <= 1 && dg is >= -2 and <= 1 && db is >= -2 and <= 1)
                    {
                        output[o++] = (byte)(OpDiff | ((dr + 2) << 4) | ((dg + 2) << 2) | (db + 2));
                    }
                    else if (dg is >= -32 and <= 31 && drg is >= -8 and <= 7 && dbg is >= -8 and <= 7)
                    {
                        output[o++] = (byte)(OpLuma | (dg + 32));
                        output[o++] = (byte)(((drg + 8) << 4) | (dbg + 8));
                    }
                    else
                    {
                        output[o++] = OpRgb;
                        output[o++] = r;
                        output[o++] = g;
                        output[o++] = b;
                    }
                }
                else
                {
                    output[o++] = OpRgba;
                    output[o++] = r;
                    output[o++] = g;
                    output[o++] = b;
                    output[o++] = a;
                }
            }

            pr = r;
            pg = g;
            pb = b;
            pa = a;
        }

        // The end: seven zero bytes and a one.
        o += 7;
        output[o++] = 1;
        return output.AsSpan(0, o).ToArray();
    }
}
