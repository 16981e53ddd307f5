using System.Buffers.Binary;
using DressUp.Engine.Platform;

namespace DressUp.Engine.TwoD;

/// <summary>
/// A picture known by its resource path and size. The window backend uploads it once per resource and shares it;
/// the headless host only needs its size, read from the PNG or JPEG header.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, string? resourcePath = null)
    {
        Name = name;
        Width = width;
        Height = height;
        ResourcePath = resourcePath;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The packaged resource the pixels come from (null for textures made from pixels).</summary>
    public string? ResourcePath { get; }

    /// <summary>RGBA8 pixels for textures made in code (top row first), or null.</summary>
    public byte[]? Pixels { get; init; }

    /// <summary>Bumped when <see cref="Pixels"/> change, so the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned handle (set by the window backend, opaque to everyone else).</summary>
    public object? BackendHandle { get; set; }

    public void MarkPixelsChanged() => Version++;

    /// <summary>A texture of one colour, made in code.</summary>
    public static Texture2D Solid(string name, int width, int height, Color color)
    {
        byte[] px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = color.R8;
            px[i + 1] = color.G8;
            px[i + 2] = color.B8;
            px[i + 3] = color.A8;
        }

        return new Texture2D(name, width, height) { Pixels = px };
    }

    /// <summary>Reads width and height from a PNG's header; null when the bytes are not a PNG.</summary>
    public static (int Width, int Height)? ReadPngSize(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(signature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        int w = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Reads width and height from a QOI picture's header; null when the bytes are not one.</summary>
    public static (int Width, int Height)? ReadQoiSize(ReadOnlySpan<byte> bytes)
    {
        if (!IsQoi(bytes))
        {
            return null;
        }

        uint w = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(4, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(8, 4));
        return w is > 0 and <= int.MaxValue && h is > 0 and <= int.MaxValue ? ((int)w, (int)h) : null;
    }

    /// <summary>True when the bytes start as a QOI picture does (its magic and a whole header).</summary>
    public static bool IsQoi(ReadOnlySpan<byte> bytes) => bytes.Length >= 14 && bytes[..4].SequenceEqual("qoif"u8);

    /// <summary>True when the bytes start as a JPEG file does (the start-of-image marker).</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    /// <summary>
    /// Reads width and height from a JPEG's frame header (the first start-of-frame segment); null when the bytes are
    /// not a JPEG or end before it.
    /// </summary>
    public static (int Width, int Height)? ReadJpegSize(ReadOnlySpan<byte> bytes)
    {
        if (!IsJpeg(bytes))
        {
            return null;
        }

        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF)
            {
                return null;
            }

            byte marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }

            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += 2; // markers without a length
                continue;
            }

            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 2, 2));
            if (length < 2)
            {
                return null;
            }

            // Start of frame: every SOFn but the Huffman table (C4), the arithmetic-coding (CC) and the JPG extension (C8).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (at + 9 > bytes.Length)
                {
                    return null;
                }

                int h = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 5, 2));
                int w = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 7, 2));
                return w > 0 && h > 0 ? (w, h) : null;
            }

            if (marker == 0xDA)
            {
                return null; // the image data began without a frame header
            }

            at += 2 + length;
        }

        return null;
    }

    /// <summary>Width and height of a PNG, a QOI picture or a JPEG; null when the bytes are none of them.</summary>
    public static (int Width, int Height)? ReadImageSize(ReadOnlySpan<byte> bytes) => ReadPngSize(bytes) ?? ReadQoiSize(bytes) ?? ReadJpegSize(bytes);

    /// <summary>
    /// Loads a packaged PNG or JPEG by resource path (size only; pixels are the backend's business), cached per path.
    /// A missing or unreadable picture logs a warning and gives null.
    /// </summary>
    public static Texture2D? FromResource(string path) =>
#pragma warning disable RS0030 // a static facade: the engine of the calling flow
        Engine.CurrentFor("Texture2D.FromResource").Textures.Get(path);
#pragma warning restore RS0030
}

/// <summary>Textures by resource path, loaded once and shared.</summary>
public sealed class TextureCache
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);

    internal TextureCache(Engine engine) => _engine = engine;

    /// <summary>Paths asked for so far (pictures that could not be read count too): grows whenever a new path is read.</summary>
    public int Count => _byPath.Count;

    public IEnumerable<Texture2D> Loaded
    {
        get
        {
            foreach (var t in _byPath.Values)
            {
                if (t is not null)
                {
                    yield return t;
                }
            }
        }
    }

    public Texture2D? Get(string path)
    {
        if (_byPath.TryGetValue(path, out var cached))
        {
            return cached;
        }

        Texture2D? tex = null;
        byte[]? bytes = ReadHeader(path);
        if (bytes is null)
        {
            _engine.Log.Warning($"Picture '{path}' is missing.");
        }
        else if (Texture2D.ReadImageSize(bytes) is { } size)
        {
            tex = new Texture2D(Path.GetFileNameWithoutExtension(path), size.Width, size.Height, path);
        }
        else
        {
            _engine.Log.Warning($"Picture '{path}' is neither a PNG, a QOI picture nor a JPEG.");
        }

        _byPath[path] = tex;
        return tex;
    }

    // Only the size is needed here (the window decodes the pixels itself): read the PNG header of a packaged file
    // rather than the whole picture. A JPEG's size may sit behind its metadata, so a JPEG is read whole.
    private byte[]? ReadHeader(string path)
    {
        var resources = _engine.Platform.Resources;
        string? file = resources.ResolveFile(path);
        if (file is null)
        {
            return resources.LoadBytes(path);
        }

        try
        {
            byte[] header = BoundedFile.ReadStart(file, 24, FileCap.Picture, out _);
            return Texture2D.IsJpeg(header) ? BoundedFile.ReadAllBytes(file, FileCap.Picture) : header;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Picture '{path}' could not be read: {e.Message}");
            return null;
        }
    }
}
