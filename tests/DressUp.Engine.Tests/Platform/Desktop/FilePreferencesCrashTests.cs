using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

/// <summary>
/// A child process saves full, self-consistent states in a tight loop and is killed at random moments; the file
/// must always read back as one whole state, never older than the last state the previous run had reached. The
/// child writes through <see cref="AtomicFile"/> directly, through the preferences built on it, or as the game's XML object files.
/// </summary>
public sealed class FilePreferencesCrashTests : IDisposable
{
    private const int Kills = 30;
    private const int IntKeys = 8;
    private static readonly TimeSpan ChildWait = TimeSpan.FromSeconds(30);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("prefs", "prefs.json")]
    [InlineData("atomic", "state.txt")]
    [InlineData("xml", "state.xml")]
    public async Task KilledWriterAlwaysLeavesAWholeOldOrNewState(string writer, string fileName)
    {
        string child = CrashChild.Locate();
        var random = new Random(20240305);
        int lastCounter = 0;
        int interruptedSaves = 0;
        string file = Path.Combine(_dir.Path, fileName);

        for (int kill = 0; kill < Kills; kill++)
        {
            using var process = CrashChild.Start(child, _dir.Path, writer);
            var errors = new List<string>();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (errors)
                    {
                        errors.Add(e.Data);
                    }
                }
            };
            process.BeginErrorReadLine();
            // The first line comes after the first save of this run.
            string? ready = await process.StandardOutput.ReadLineAsync().WaitAsync(ChildWait);
            Assert.StartsWith("ready ", ready);

            // A random moment inside the save loop: this is a real process, so real time is the only clock there is.
            await Task.Delay(random.Next(0, 25));
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(ChildWait);

            // A temp file left behind means the kill landed inside a save: the case this test is about.
            string[] leftovers = Directory.GetFiles(_dir.Path, fileName + AtomicFile.TempMarker + "*");
            if (leftovers.Length > 0)
            {
                interruptedSaves++;
            }
            // The next run sweeps them, as the preferences do at start-up.
            AtomicFile.DeleteLeftovers(file);
            Assert.Empty(Directory.GetFiles(_dir.Path, fileName + AtomicFile.TempMarker + "*"));
            int counter = writer switch
            {
                "prefs" => ReadConsistentState(file),
                "xml" => ReadConsistentXml(file),
                _ => ReadConsistentText(file),
            };
            Assert.True(counter > lastCounter, $"run {kill}: counter {counter} is not past the previous run's {lastCounter}");
            lastCounter = counter;
            lock (errors)
            {
                Assert.DoesNotContain(errors, line => line.StartsWith("[error]", StringComparison.Ordinal));
            }
        }
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        Assert.True(interruptedSaves > 0, "no kill landed inside a save; the test proved nothing");
    }

    /// <summary>Checks that the plain file is one whole state (the counter at both ends of a whole body); answers the counter.</summary>
    private static int ReadConsistentText(string file)
    {
        string[] lines = File.ReadAllText(file).Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Equal(lines[0], lines[2]);
        Assert.Equal(new string('x', 8192), lines[1]);
        Assert.Equal("", lines[3]);
        return int.Parse(lines[0], CultureInfo.InvariantCulture);
    }

    /// <summary>Checks that the XML object file is one whole state, mark first; answers the counter.</summary>
    private static int ReadConsistentXml(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        var root = System.Xml.Linq.XDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes.AsSpan(3))).Root!;
        Assert.Equal("XmlState", root.Name.LocalName);
        string head = root.Element("Head")!.Value;
        Assert.Equal(head, root.Element("Tail")!.Value);
        Assert.Equal(new string('x', 8192), root.Element("Body")!.Value);
        return int.Parse(head, CultureInfo.InvariantCulture);
    }

    /// <summary>Parses the file and checks that every key belongs to the same save; answers that save's counter.</summary>
    private static int ReadConsistentState(string file)
    {
        string text = File.ReadAllText(file);
        Assert.True(FilePreferences.TryParse(text, out var values, out string reason), "unreadable file: " + reason);
        int counter = Assert.IsType<int>(values["counter"]);
        for (int i = 0; i < IntKeys; i++)
        {
            Assert.Equal(counter, Assert.IsType<int>(values["int" + i.ToString(CultureInfo.InvariantCulture)]));
        }

        Assert.Equal(counter + 0.5f, Assert.IsType<float>(values["float"]));
        string state = Assert.IsType<string>(values["text"]);
        Assert.Equal("state-" + counter.ToString(CultureInfo.InvariantCulture) + new string('x', 4096), state);
        return counter;
    }
}

/// <summary>Finds (building it when stale or missing) the crash child next to this test project's build.</summary>
internal static class CrashChild
{
    private static readonly object Gate = new();
    private static string? _path;

    public static string Locate()
    {
        lock (Gate)
        {
            if (_path is not null)
            {
                return _path;
            }

            string root = RepositoryPaths.Root();
            string configuration = typeof(CrashChild).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            string project = Path.Combine(root, "tests", "PrefsCrashChild", "PrefsCrashChild.csproj");
            string dll = Path.Combine(root, "tests", "PrefsCrashChild", "bin", configuration, "net10.0", "PrefsCrashChild.dll");
            if (!IsCurrent(dll))
            {
                Build(project, configuration);
            }

            Assert.True(IsCurrent(dll), "the crash child does not use the engine build under test: " + dll);
            _path = dll;
            return dll;
        }
    }

    public static Process Start(string dll, string folder, string writer)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add("60");
        info.ArgumentList.Add(writer);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the crash child");
    }

    /// <summary>The child runs the same engine assembly as the tests (no stale copy).</summary>
    private static bool IsCurrent(string dll)
    {
        string childEngine = Path.Combine(Path.GetDirectoryName(dll)!, "DressUp.Engine.dll");
        if (!File.Exists(dll) || !File.Exists(childEngine))
        {
            return false;
        }

        string testedEngine = typeof(FilePreferences).Assembly.Location;
        return SHA256.HashData(File.ReadAllBytes(childEngine)).AsSpan().SequenceEqual(SHA256.HashData(File.ReadAllBytes(testedEngine)));
    }

    private static void Build(string project, string configuration)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q" })
        {
            info.ArgumentList.Add(arg);
        }

        using var build = Process.Start(info)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var error = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(180_000))
        {
            build.Kill(entireProcessTree: true);
            Assert.Fail("building the crash child took over 180 s");
        }
#pragma warning disable RS0030 // the build process has exited, so both readers are done
        Assert.True(build.ExitCode == 0, "building the crash child failed:\n" + output.Result + error.Result);
#pragma warning restore RS0030
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
