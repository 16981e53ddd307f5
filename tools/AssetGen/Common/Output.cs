using System.Text;
using SkiaSharp;

namespace AssetGen.Common;

/// <summary>Writes generated files; every write goes through here so paths and encodings stay uniform.</summary>
public static class Output
{
    public static string PathFor(string contentRoot, string relative)
    {
        string full = Path.Combine(contentRoot, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    public static void Png(string contentRoot, string relative, SKBitmap bitmap) =>
        Bytes(contentRoot, relative, PngBytes(bitmap, relative));

    /// <summary>The PNG file <see cref="Png"/> writes, for containers that hold PNGs (icon files).</summary>
    public static byte[] PngBytes(SKBitmap bitmap, string what)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidOperationException("PNG encoding failed for " + what);
        return data.ToArray();
    }

    public static void Bytes(string contentRoot, string relative, byte[] bytes) =>
        File.WriteAllBytes(PathFor(contentRoot, relative), bytes);

    /// <summary>
    /// The picture as QOI, for the pictures the start waits for: the pixels are those of the PNG this would have
    /// written (encoded, then read back unpremultiplied), so the two formats never differ by a pixel.
    /// </summary>
    public static void Qoi(string contentRoot, string relative, SKBitmap bitmap)
    {
        using var png = SKData.CreateCopy(PngBytes(bitmap, relative));
        using var codec = SKCodec.Create(png) ?? throw new InvalidOperationException("PNG decoding failed for " + relative);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var pixels = new SKBitmap(info);
        if (codec.GetPixels(info, pixels.GetPixels()) != SKCodecResult.Success)
        {
            throw new InvalidOperationException("PNG decoding failed for " + relative);
        }

        File.WriteAllBytes(PathFor(contentRoot, relative), DressUp.Engine.Imaging.QoiWriter.Encode(pixels.GetPixelSpan(), info.Width, info.Height));
    }

    public static void Text(string contentRoot, string relative, string text)
    {
        // LF endings and no BOM on every machine.
        File.WriteAllBytes(PathFor(contentRoot, relative), new UTF8Encoding(false).GetBytes(text.Replace("\r\n", "\n")));
    }

    /// <summary>16-bit PCM mono WAV from samples in [-1, 1].</summary>
    public static void Wav(string contentRoot, string relative, float[] samples, int sampleRate) =>
        WriteWav(contentRoot, relative, samples, 1, sampleRate);

    /// <summary>A stereo WAV: the two channels interleaved, left first.</summary>
    public static void Wav(string contentRoot, string relative, float[] left, float[] right, int sampleRate)
    {
        // The left channel sets the length: a shorter right one is filled with silence, a longer
        // one is cut.
        float[] both = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            both[2 * i] = left[i];
            both[(2 * i) + 1] = i < right.Length ? right[i] : 0f;
        }

        WriteWav(contentRoot, relative, both, 2, sampleRate);
    }

    private static void WriteWav(string contentRoot, string relative, float[] samples, short channels, int sampleRate)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            int dataBytes = samples.Length * 2;
            w.Write("RIFF"u8.ToArray());
            // Counts what follows this field besides the samples: 4 for WAVE, 24 for the format
            // chunk and 8 for the data chunk's header.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8.ToArray());
            w.Write("fmt "u8.ToArray());
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write(channels);
            w.Write(sampleRate);
            // Bytes per second: 44100 Hz in stereo gives 176400.
            w.Write(sampleRate * 2 * channels);
            w.Write((short)(2 * channels));
            w.Write((short)16);
            w.Write("data"u8.ToArray());
            w.Write(dataBytes);
            foreach (float s in samples)
            {
                float c = s < -1f ? -1f : s > 1f ? 1f : s;
                // The two scales make -1 reach -32768 and 1 reach 32767 without overflow; the half
                // rounds away from zero before the cast truncates.
                w.Write((short)(c < 0 ? (int)(c * 32768f - 0.5f) : (int)(c * 32767f + 0.5f)));
            }
        }

        File.WriteAllBytes(PathFor(contentRoot, relative), stream.ToArray());
    }
}
