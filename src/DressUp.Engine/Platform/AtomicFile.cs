using System.Globalization;
using System.Text;

namespace DressUp.Engine.Platform;

/// <summary>
/// Replaces a file's content as one step: the bytes go to a temporary file beside the target (same folder, so the
/// swap is a rename on one volume), are flushed through the OS cache to the disk, and the temporary file is then
/// renamed over the target. After a crash or a power cut the target holds the old content or the new one, never a
/// mix; at worst a temporary file is left behind (<see cref="DeleteLeftovers"/> sweeps those).
/// </summary>
public static class AtomicFile
{
    /// <summary>What a temporary file's name adds to the target's name, before the writer's process id and a unique part.</summary>
    public const string TempMarker = ".tmp-";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/>, creating its folder when
    /// missing.
    /// </summary>
    /// <exception cref="IOException">The write or the swap failed (disk full, folder gone, file locked); the old file is untouched and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written; the old file is untouched.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Through the OS cache: a rename that reaches the disk before the data would leave an empty file after a power cut.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark; see <see cref="Write(string, ReadOnlySpan{byte})"/>.</summary>
    /// <exception cref="IOException">The write or the swap failed; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written; the old file is untouched.</exception>
    public static void WriteText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>
    /// Deletes the temporary files an interrupted write to <paramref name="path"/> left behind. Meant for start-up,
    /// before this process writes the file; problems are ignored (a leftover is harmless, it only takes space).
    /// </summary>
    public static void DeleteLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, Path.GetFileName(full) + TempMarker + "*"))
            {
                TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Unique per process and per write, so two writers of the same file never share (and truncate) one temporary file.
    private static string TempPathFor(string full) =>
        full + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
