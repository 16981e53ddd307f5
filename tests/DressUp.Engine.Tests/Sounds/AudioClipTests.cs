/*
 * Checks that audio clips take their length, channel count and sample rate from WAV and Ogg
 * headers. Wav and Ogg build small files in memory with silent or missing sample data, since only
 * the header fields matter. The tests hand those bytes to the headless host's resources, write
 * them into a temporary content folder, or pass them straight to the header readers.
 * AudioClip.FromResource is static, so a host has to exist before a clip is loaded by path.
 */
using System.Buffers.Binary;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Sounds;

public sealed class AudioClipTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A PCM WAV file with an extra chunk before the samples (as editors write them).</summary>
    internal static byte[] Wav(int rate, int channels, int bitsPerSample, int frames)
    {
        // A frame is one sample for each channel: 2 channels at 16 bits give 4 bytes, so 88200
        // frames take 352800 bytes.
        int blockAlign = channels * bitsPerSample / 8;
        int data = frames * blockAlign;
        // Sizes in order: RIFF header 12, fmt chunk 8 + 16, LIST chunk 8 + 4, data chunk header 8.
        // Samples therefore start at byte 56, and they stay zero.
        byte[] list = new byte[12 + 24 + 12 + 8 + data];
        var s = list.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 4-byte tag and the size field itself, hence the 8
        // subtracted.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], list.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format code 1 marks uncompressed PCM, for which length is simply data bytes divided by
        // bytes per second.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bitsPerSample);
        "LIST"u8.CopyTo(s[36..]);
        // The LIST body is just the 4-byte INFO tag. A reader that expects data right after fmt
        // would fail here; it has to walk the chunks by their sizes.
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], 4);
        "INFO"u8.CopyTo(s[44..]);
        "data"u8.CopyTo(s[48..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[52..], data);
        return list;
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, and a last page with the final granule position.</summary>
    private static byte[] Ogg(int rate, int channels, long samples)
    {
        // A page header is 27 bytes plus a one-byte segment table, so 28. The first page carries a
        // 30-byte packet and ends at 58; the last page has no packet. Checksums are left at zero.
        byte[] bytes = new byte[28 + 30 + 28];
        var s = bytes.AsSpan();
        "OggS"u8.CopyTo(s);
        s[26] = 1;
        s[27] = 30;
        s[28] = 1;
        "vorbis"u8.CopyTo(s[29..]);
        // The packet starts at 28: type byte, "vorbis" and a 4-byte version take 11 bytes, then
        // come the channel count and the sample rate.
        s[28 + 11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(s[(28 + 12)..], rate);
        var last = s[58..];
        "OggS"u8.CopyTo(last);
        // Flag 4 marks the end of the stream. The granule position at byte 6 is the total sample
        // count, so 132300 at 44100 Hz gives 3 seconds.
        last[5] = 4;
        BinaryPrimitives.WriteInt64LittleEndian(last[6..], samples);
        return bytes;
    }

    [Theory]
    [InlineData(44100, 2, 16, 88200, 2f)]
    [InlineData(22050, 1, 16, 11025, 0.5f)]
    [InlineData(48000, 1, 8, 12000, 0.25f)]
    public void WavLengthComesFromTheHeaders(int rate, int channels, int bits, int frames, float seconds)
    {
        _host.Resources.AddBytes("Sounds/click.wav", Wav(rate, channels, bits, frames));

        var clip = AudioClip.FromResource("Sounds/click")!;

        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal("click", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        // A second load of the same path must return the same instance, not an equal copy.
        Assert.Same(clip, AudioClip.FromResource("Sounds/click"));
    }

    [Fact]
    public void OggLengthComesFromTheLastPage()
    {
        _host.Resources.AddBytes("Music/theme.ogg", Ogg(44100, 2, 44100 * 3));

        var clip = AudioClip.FromResource("Music/theme")!;

        Assert.Equal(3f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
    }

    [Fact]
    public void MissingOrUnreadableSoundsWarnAndGiveNull()
    {
        _host.Resources.AddBytes("Sounds/broken.wav", [1, 2, 3, 4, 5]);

        Assert.Null(AudioClip.FromResource("Sounds/none"));
        Assert.Null(AudioClip.FromResource("Sounds/broken"));
        Assert.Contains("Sound 'Sounds/none' is missing.", _host.Log.Warnings);
        Assert.Contains("Sound 'Sounds/broken' is neither WAV nor OGG.", _host.Log.Warnings);
    }

    [Fact]
    public void ATruncatedWavCountsOnlyTheSamplesPresent()
    {
        byte[] full = Wav(1000, 1, 16, 1000);
        // The full file has 2000 sample bytes and 1000 are cut off, leaving 500 two-byte frames,
        // or 0.5 s at 1000 Hz, although the data chunk still claims 2000.
        byte[] cut = full[..(full.Length - 1000)];

        var info = AudioClip.ReadWavInfo(cut);

        Assert.Equal(0.5f, info!.Value.Length, 4);
    }

    /// <summary><paramref name="wav"/> with a chunk of <paramref name="size"/> bytes of metadata before its samples.</summary>
    private static byte[] WithMetadata(byte[] wav, int size)
    {
        // The helper's WAV: RIFF header and fmt chunk (36 bytes), a 12-byte LIST chunk, then the data chunk.
        byte[] bigger = new byte[wav.Length + 8 + size];
        // The new chunk goes in at byte 36, between fmt and LIST. Its 8-byte header puts the rest
        // of the file at 44 + size, and the RIFF size is then rewritten to match the longer file.
        wav.AsSpan(0, 36).CopyTo(bigger);
        "junk"u8.CopyTo(bigger.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bigger.AsSpan(40), size);
        wav.AsSpan(36).CopyTo(bigger.AsSpan(44 + size));
        BinaryPrimitives.WriteInt32LittleEndian(bigger.AsSpan(4), bigger.Length - 8);
        return bigger;
    }

    public static TheoryData<string, byte[]> PackagedFiles => new()
    {
        { "three seconds of music, far beyond the start read", Wav(44100, 2, 16, 44100 * 3) },
        { "metadata before the samples longer than the start read", WithMetadata(Wav(22050, 1, 16, 22050), 100_000) },
        { "a cut file whose data chunk claims more than is there", Wav(44100, 1, 16, 44100 * 2)[..(44100 * 2)] },
        { "a short click, read whole", Wav(22050, 1, 16, 1000) },
        { "an Ogg stream, read whole for its last page", Ogg(44100, 2, 44100 * 3) },
    };

    [Theory]
    [MemberData(nameof(PackagedFiles))]
    public void APackagedFileGivesTheSameClipAsItsWholeBytes(string what, byte[] bytes)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dressup-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Sounds"));
        try
        {
            // The first byte tells the two formats apart, as Ogg pages begin with "OggS" and WAV
            // files with "RIFF".
            string ext = bytes[0] == (byte)'O' ? ".ogg" : ".wav";
            File.WriteAllBytes(Path.Combine(folder, "Sounds", "track" + ext), bytes);
            // Declared inside the try block, so this host is disposed before the finally block
            // deletes its folder.
            using var onDisk = new HeadlessHost(new HeadlessOptions { ContentFolder = folder });
            Assert.NotNull(onDisk.Resources.ResolveFile("Sounds/track" + ext));

            var fromFile = AudioClip.FromResource("Sounds/track" + ext);
            // ReadWavInfo gives null for the Ogg bytes, which passes them on to ReadOggInfo.
            var whole = AudioClip.ReadWavInfo(bytes) ?? AudioClip.ReadOggInfo(bytes);

            Assert.True(fromFile is not null && whole is not null, what);
            // The shortest case is 1000 frames at 22050 Hz, about 0.045 s, so this bound rules out
            // a clip whose length came out as zero.
            Assert.True(fromFile.Length > 0.04f, what);
            Assert.Equal(whole.Value, (fromFile.Length, fromFile.Channels, fromFile.Frequency));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
