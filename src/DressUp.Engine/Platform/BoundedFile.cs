using System.Globalization;
using System.Runtime.InteropServices;
using DressUp.Engine.Platform.Desktop;
using Microsoft.Win32.SafeHandles;

namespace DressUp.Engine.Platform;

/// <summary>A kind of file that is read whole, and the most bytes a file of that kind may hold.</summary>
/// <param name="Kind">What the file is, as a refusal names it ("settings file").</param>
/// <param name="MaxBytes">The largest size read; a larger file is refused before anything is read.</param>
public readonly record struct FileCap(string Kind, long MaxBytes)
{
    private const long Mebibyte = 1024 * 1024;

    /// <summary>App settings, the SDK stand-ins' settings, the window's place, input scripts, small system files.</summary>
    public static FileCap Settings { get; } = new("settings file", 1 * Mebibyte);

    /// <summary>What the game saved: preferences, the consent choice, XML storage, the priority file's saved copy, the build tool's records.</summary>
    public static FileCap SavedData { get; } = new("saved data file", 16 * Mebibyte);

    /// <summary>Packaged text (JSON, XML, plain text) and any packaged file of no other kind.</summary>
    public static FileCap ContentText { get; } = new("content file", 16 * Mebibyte);

    /// <summary>Packaged pictures (PNG, JPEG).</summary>
    public static FileCap Picture { get; } = new("picture", 32 * Mebibyte);

    /// <summary>Packaged sounds (WAV, Ogg).</summary>
    public static FileCap Sound { get; } = new("sound", 64 * Mebibyte);

    /// <summary>Fonts, packaged or the system's.</summary>
    public static FileCap Font { get; } = new("font", 64 * Mebibyte);

    /// <summary>The cap of a packaged file, by its extension.</summary>
    public static FileCap ForContent(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" or ".qoi" or ".jpg" or ".jpeg" => Picture,
        ".wav" or ".ogg" => Sound,
        ".ttf" or ".otf" => Font,
        _ => ContentText,
    };
}

/// <summary>A file the reader would not read: not a regular file, or larger than its kind's cap. The message is one line.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException()
    {
    }

    public FileRefusedException(string message)
        : base(message)
    {
    }

    public FileRefusedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Reads a file whole, only when it is a regular file within its kind's cap. A pipe, a device or a folder is refused
/// without waiting on it (a FIFO is opened without blocking for a writer), and so is a file larger than the cap, before
/// any of it is read: a path given by a player, a tester or a store folder can neither hang the program nor fill its
/// memory. A refusal is a <see cref="FileRefusedException"/>, an <see cref="IOException"/>, so every caller's fallback
/// for an unreadable file applies; a missing file throws what the platform throws for one.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>The refusal's reason for anything that is not a regular file.</summary>
    public const string NotRegularReason = "not a regular file (a folder, a pipe or a device)";

    /// <summary>The whole content of <paramref name="path"/>.</summary>
    /// <exception cref="FileRefusedException">Not a regular file, or over the cap.</exception>
    /// <exception cref="IOException">It could not be opened or read (missing, locked).</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, FileCap cap)
    {
        using var handle = Open(path);
        long length = LengthWithin(handle, cap);
        byte[] bytes = new byte[length];
        int filled = Fill(handle, bytes, 0);
        // A device or a pseudo-file gives more than the size it states; a file still being written grows.
        if (filled == length && Fill(handle, new byte[1], length) > 0)
        {
            throw new FileRefusedException(length == 0 ? NotRegularReason : "it grew while it was read");
        }

        return filled == length ? bytes : bytes[..filled];
    }

    /// <summary>The whole content of <paramref name="path"/> as UTF-8 text, without a byte order mark.</summary>
    /// <exception cref="FileRefusedException">Not a regular file, or over the cap.</exception>
    /// <exception cref="IOException">It could not be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static string ReadAllText(string path, FileCap cap) => FileResources.DecodeText(ReadAllBytes(path, cap));

    /// <summary>
    /// The first <paramref name="count"/> bytes of <paramref name="path"/> (fewer when the file is shorter) and the
    /// file's whole length, for readers that need only a header; the same refusals as <see cref="ReadAllBytes"/>.
    /// </summary>
    /// <exception cref="FileRefusedException">Not a regular file, or over the cap.</exception>
    /// <exception cref="IOException">It could not be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadStart(string path, int count, FileCap cap, out long length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        using var handle = Open(path);
        length = LengthWithin(handle, cap);
        byte[] head = new byte[(int)Math.Min(count, length)];
        int filled = Fill(handle, head, 0);
        if (length == 0 && Fill(handle, new byte[1], 0) > 0)
        {
            throw new FileRefusedException(NotRegularReason);
        }

        return filled == head.Length ? head : head[..filled];
    }

    private static long LengthWithin(SafeFileHandle handle, FileCap cap)
    {
        long length;
        try
        {
            length = RandomAccess.GetLength(handle);
        }
        catch (NotSupportedException e)
        {
            // The platform measures and reads at an offset only what can seek: not a pipe or a socket.
            throw new FileRefusedException(NotRegularReason, e);
        }

        if (length > cap.MaxBytes)
        {
            throw new FileRefusedException(string.Create(
                CultureInfo.InvariantCulture,
                $"it holds {length} bytes, over the cap of {cap.MaxBytes} bytes for a {cap.Kind}"));
        }

        return length;
    }

    private static int Fill(SafeFileHandle handle, Span<byte> buffer, long offset)
    {
        int filled = 0;
        try
        {
            while (filled < buffer.Length)
            {
                int read = RandomAccess.Read(handle, buffer[filled..], offset + filled);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }
        }
        catch (NotSupportedException e)
        {
            throw new FileRefusedException(NotRegularReason, e);
        }

        return filled;
    }

    private static SafeFileHandle Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            throw new FileRefusedException(NotRegularReason);
        }

        if (NonBlockingFlags() is int flags)
        {
            int fd = OpenNative(Path.GetFullPath(path), flags);
            if (fd >= 0)
            {
                return new SafeFileHandle(fd, ownsHandle: true);
            }
            // The platform's own open names the failure (missing, no permission) in its own exception; it could only
            // block on a FIFO, and the native open never fails on one.
        }

        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    // Opening a FIFO for reading waits for a writer, possibly for ever, unless the open does not block.
    private static int? NonBlockingFlags()
    {
        if (OperatingSystem.IsLinux())
        {
            const int NonBlock = 0x800, CloseOnExec = 0x80000;
            return NonBlock | CloseOnExec;
        }

        if (OperatingSystem.IsMacOS())
        {
            const int NonBlock = 0x4, CloseOnExec = 0x1000000;
            return NonBlock | CloseOnExec;
        }

        return null;
    }

    private static int OpenNative(string path, int flags)
    {
        try
        {
            return NativeOpen(path, flags);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);
}
