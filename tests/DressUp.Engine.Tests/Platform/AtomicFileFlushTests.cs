using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DressUp.Engine.Platform;
using DressUp.Engine.Tests.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform;

/// <summary>
/// A power cut cannot be staged in a test, but what it needs can be watched: the system calls of a writer. Every
/// temporary file that <see cref="AtomicFile"/> renames into place must have been flushed to the disk first, or the
/// rename may reach the disk before the data and leave an empty file.
/// </summary>
public sealed partial class AtomicFileFlushTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [StraceFact]
    public void EveryRenameIntoPlaceFollowsAFlushToTheDisk()
    {
        string trace = _dir.Combine("trace.txt");
        var info = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "-f", "-qq", "-e", "trace=fsync,fdatasync,rename,renameat,renameat2", "-o", trace, "dotnet", CrashChild.Locate(), _dir.Path, "1", "atomic" })
        {
            info.ArgumentList.Add(arg);
        }

        using (var process = Process.Start(info)!)
        {
            string output = process.StandardOutput.ReadToEnd();
            string error = process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), "the traced writer did not end");
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output} {error}");
        }

        var flushedSinceRename = new Dictionary<string, bool>();
        int renames = 0;
        foreach (string line in File.ReadLines(trace))
        {
            var call = Call().Match(line);
            if (!call.Success)
            {
                continue;
            }

            string thread = call.Groups["pid"].Value;
            if (call.Groups["name"].Value is "fsync" or "fdatasync")
            {
                flushedSinceRename[thread] = true;
            }
            else if (line.Contains(AtomicFile.TempMarker, StringComparison.Ordinal) && line.Contains("state.txt", StringComparison.Ordinal))
            {
                renames++;
                Assert.True(flushedSinceRename.GetValueOrDefault(thread), "renamed without a flush: " + line);
                flushedSinceRename[thread] = false;
            }
        }

        Assert.True(renames >= 1, renames.ToString(CultureInfo.InvariantCulture) + " renames traced");
    }

    [GeneratedRegex(@"^(?<pid>\d+)\s+(?<name>fsync|fdatasync|rename|renameat|renameat2)\(")]
    private static partial Regex Call();
}

/// <summary>A fact that needs strace (and the right to trace a child); skipped, with the reason, without it.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "strace traces Linux system calls";
        }
        else if (!File.Exists("/usr/bin/strace") && !File.Exists("/bin/strace"))
        {
            Skip = "strace is not installed (apt-get install strace)";
        }
    }
}
