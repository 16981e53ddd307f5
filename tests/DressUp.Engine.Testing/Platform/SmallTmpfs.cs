using System.Diagnostics;

namespace DressUp.Engine.Testing.Platform;

/// <summary>
/// A real, tiny file system (a tmpfs of a few kilobytes mounted on a temporary folder) that a test fills up to see
/// what a full disk does. Needs Linux, root and the mount command; <see cref="WhyUnavailable"/> says when that is
/// missing. Disposing unmounts it and removes the folder.
/// </summary>
public sealed class SmallTmpfs : IDisposable
{
    private const string FillerName = "filler";

    private static readonly Lazy<string?> Unavailable = new(Probe);

    private SmallTmpfs(string path) => Path = path;

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    /// <summary>Why no tmpfs can be mounted here, or null when one can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> KiB on a new temporary folder.</summary>
    public static SmallTmpfs Mount(int kilobytes = 64)
    {
        string path = Directory.CreateTempSubdirectory("dressup-tmpfs-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) is { } error)
        {
            Directory.Delete(path);
            throw new InvalidOperationException("mount failed: " + error);
        }
        return new SmallTmpfs(path);
    }

    /// <summary>Writes a filler file until the file system reports that no space is left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, FillerName), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        byte[] block = new byte[512];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
        }
        // A page may still be partly free: fill that too, byte by byte.
        try
        {
            while (true)
            {
                filler.Write(block.AsSpan(0, 1));
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Removes the filler: the space is back.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, FillerName));

    public void Dispose()
    {
        _ = Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tmpfs needs Linux";
        }

        if (Environment.UserName != "root")
        {
            return "mounting a tmpfs needs root";
        }

        try
        {
            using var fs = Mount(16);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    private static string? Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : error.Trim();
    }
}
