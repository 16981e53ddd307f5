using System.Buffers.Binary;
using DressUp.Engine.Platform;

namespace DressUp.Engine.Sounds;

/// <summary>
/// A sound known by its resource path and length. The window backend loads the samples once per clip and keeps
/// them in <see cref="BackendHandle"/>; the headless host only needs the length, read from the file's headers.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip of a known length (sounds made in code, tests).</summary>
    public AudioClip(string name, float length, string? resourcePath = null, int channels = 1, int frequency = 44100)
    {
        Name = name ?? string.Empty;
        Length = length > 0 && float.IsFinite(length) ? length : 0f;
        ResourcePath = resourcePath;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The clip's name (the file name without extension for packaged sounds).</summary>
    public string Name { get; }

    /// <summary>The packaged resource the samples come from (null for clips made in code).</summary>
    public string? ResourcePath { get; }

    /// <summary>Duration in seconds; 0 when it could not be read (then a playing source does not end by itself).</summary>
    public float Length { get; }

    /// <summary>Number of channels (1 mono, 2 stereo), 0 when unknown.</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz, 0 when unknown.</summary>
    public int Frequency { get; }

    /// <summary>Backend-owned handle (set by the audio backend, opaque to everyone else).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Loads a packaged sound (WAV or OGG Vorbis, told apart by their headers) by resource path, once per engine.
    /// A missing or unreadable sound logs a warning and gives null.
    /// </summary>
    public static AudioClip? FromResource(string path) =>
#pragma warning disable RS0030 // a static facade: the engine of the calling flow
        FromResource(Engine.CurrentFor("AudioClip.FromResource"), path);
#pragma warning restore RS0030

    /// <summary>As <see cref="FromResource(string)"/>, for a given engine.</summary>
    public static AudioClip? FromResource(Engine engine, string path)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(path);
        var cache = engine.Local(static _ => new LoadedClips()).ByPath;
        if (cache.TryGetValue(path, out var cached))
        {
            return cached;
        }

        AudioClip? clip = null;
        byte[]? bytes = ReadHead(engine, path, out long fileLength);
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (bytes is null)
        {
            engine.Log.Warning($"Sound '{path}' is missing.");
        }
        else if (ReadWavInfo(bytes, fileLength) is { } wav)
        {
            clip = new AudioClip(name, wav.Length, path, wav.Channels, wav.Frequency);
        }
        else if (ReadOggInfo(bytes) is { } ogg)
        {
            clip = new AudioClip(name, ogg.Length, path, ogg.Channels, ogg.Frequency);
        }
        else
        {
            engine.Log.Warning($"Sound '{path}' is neither WAV nor OGG.");
        }

        cache[path] = clip;
        return clip;
    }

    /// <summary>Length, channels and rate from a RIFF/WAVE file's fmt and data chunks; null when it is not one.</summary>
    public static (float Length, int Channels, int Frequency)? ReadWavInfo(ReadOnlySpan<byte> bytes) => ReadWavInfo(bytes, bytes.Length);

    /// <summary>
    /// <see cref="ReadWavInfo(ReadOnlySpan{byte})"/> from the start of a file of <paramref name="fileLength"/> bytes:
    /// the chunks up to the data chunk's header are enough.
    /// </summary>
    public static (float Length, int Channels, int Frequency)? ReadWavInfo(ReadOnlySpan<byte> bytes, long fileLength)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }

        int channels = 0;
        int rate = 0;
        int byteRate = 0;
        long dataSize = -1;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A streamed file may carry a placeholder size; what is actually there is the truth.
                dataSize = Math.Min(size, Math.Max(bytes.Length, fileLength) - body);
                break;
            }

            long next = (long)body + size + (size & 1);
            if (next > bytes.Length)
            {
                break;
            }

            pos = (int)next;
        }

        if (dataSize < 0 || byteRate <= 0 || channels <= 0 || rate <= 0)
        {
            return null;
        }

        return ((float)(dataSize / (double)byteRate), channels, rate);
    }

    /// <summary>
    /// Length, channels and rate of an Ogg Vorbis stream (identification header, then the last page's granule
    /// position); null when it is not one. The length is 0 when the last page cannot be found.
    /// </summary>
    public static (float Length, int Channels, int Frequency)? ReadOggInfo(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 58 || !bytes[..4].SequenceEqual("OggS"u8))
        {
            return null;
        }

        // First page: 27-byte header, segment table, then the identification packet "\x01vorbis".
        int segments = bytes[26];
        int packet = 27 + segments;
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return null;
        }

        int channels = bytes[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(packet + 12, 4));
        if (channels <= 0 || rate <= 0)
        {
            return null;
        }

        long granule = -1;
        for (int i = bytes.Length - 27; i >= 0; i--)
        {
            if (bytes[i] == (byte)'O' && bytes.Slice(i, 4).SequenceEqual("OggS"u8) && bytes[i + 4] == 0)
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(i + 6, 8));
                break;
            }
        }

        float length = granule > 0 ? (float)(granule / (double)rate) : 0f;
        return (length, channels, rate);
    }

    /// <inheritdoc />
    public override string ToString() => $"AudioClip '{Name}'";

    /// <summary>Bytes of a packaged WAV read to find its length: its start holds every chunk before the samples.</summary>
    internal const int WavHeadBytes = 64 * 1024;

    // Only the length is needed here (the audio backend reads the samples itself when it plays them): of a
    // packaged WAV file read just the start, not megabytes of music. An OGG's length sits on its last page, a WAV
    // whose data chunk starts further in needs more, and a resource without a file (in memory) is whole anyway.
    private static byte[]? ReadHead(Engine engine, string path, out long fileLength)
    {
        var resources = engine.Platform.Resources;
        string? file = resources.ResolveFile(path);
        if (file is not null)
        {
            try
            {
                byte[] head = BoundedFile.ReadStart(file, WavHeadBytes, FileCap.Sound, out fileLength);
                if (head.Length == fileLength || ReadWavInfo(head, fileLength) is not null)
                {
                    return head;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Read as a whole below, which reports what is wrong.
            }
        }

        byte[]? bytes = resources.LoadBytes(path);
        fileLength = bytes?.LongLength ?? 0;
        return bytes;
    }

    // The clips an engine has loaded, by resource path; a sound that failed to load is kept as null.
    private sealed class LoadedClips
    {
        public readonly Dictionary<string, AudioClip?> ByPath = new(StringComparer.Ordinal);
    }
}
