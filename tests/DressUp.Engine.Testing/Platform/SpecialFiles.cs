using System.Diagnostics;

namespace DressUp.Engine.Testing.Platform;

/// <summary>
/// Files that a whole-file reader must refuse, made without writing their size: a FIFO nobody writes to (opening one
/// the ordinary way waits for ever), a device that never ends, a sparse file far over any cap.
/// </summary>
public static class SpecialFiles
{
    /// <summary>A device that gives zero bytes for as long as it is read.</summary>
    public const string EndlessDevice = "/dev/zero";

    /// <summary>How long a read that could hang is given before the test fails.</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Makes a FIFO at <paramref name="path"/> (Linux and macOS, with the mkfifo command).</summary>
    public static string Fifo(string path)
    {
        var info = new ProcessStartInfo("mkfifo") { RedirectStandardError = true };
        info.ArgumentList.Add(path);
        using var process = Process.Start(info)!;
        string error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(ReadTimeout) || process.ExitCode != 0)
        {
            throw new InvalidOperationException("mkfifo failed: " + error.Trim());
        }

        return path;
    }

    /// <summary>Makes a file of <paramref name="length"/> bytes that takes no space: only its length is set.</summary>
    public static string Sparse(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.SetLength(length);
        return path;
    }

    /// <summary>Runs <paramref name="read"/> off the test's thread and fails the test when it has not ended in <see cref="ReadTimeout"/>.</summary>
    public static async Task<T> WithinTimeout<T>(Func<T> read) => await Task.Run(read).WaitAsync(ReadTimeout);
}
