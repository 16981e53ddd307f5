using System.Diagnostics;
using System.Text.RegularExpressions;
using DressUp.Tests.Game;

namespace DressUp.Tests.Aot;

/// <summary>
/// The players' build, compiled ahead of time, plays every sample session as the program on the JIT does: the same
/// log lines in the same order, the same saved pictures, the same window frame pixel for pixel, and the XML save
/// written by one run read by the next. The native program is the one named by DRESSUP_NATIVE_BUILD (a publish with
/// -p:NativeBuild=true, with -p:TestersBuild=false in .ci/run, which makes it once); without it the tests are skipped
/// with that reason.
/// </summary>
public sealed partial class NativeBuildTests : IDisposable
{
    private readonly TempDirectory _temp = new("native");

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string> Samples() => SampleScriptsTests.Samples();

    [NativeBuildTheory]
    [MemberData(nameof(Samples))]
    public void ASampleSessionLogsTheSameLinesAndSavesTheSamePicture(string name)
    {
        string script = Path.Combine(RepositoryPaths.Root(), "samples", name);
        string[] args = ["--headless", "--input", script, .. SampleArgs(script), "--fail-on-error"];

        var jit = Play(NativeBuild.JitProgram, "jit", args);
        var native = Play(NativeBuild.Program!, "native", args);

        Assert.True(jit.Code == 0, jit.Output);
        Assert.True(native.Code == 0, native.Output);
        Assert.Contains("warnings: 0, errors: 0, exceptions: 0", native.Output, StringComparison.Ordinal);
        Assert.Equal(Summary(jit.Output), Summary(native.Output));
        Assert.True(jit.Log.Length > 20, "the JIT run logged almost nothing:\n" + string.Join('\n', jit.Log));
        Assert.Equal(jit.Log, native.Log);

        string[] jitPictures = Pictures(jit.Folder);
        string[] nativePictures = Pictures(native.Folder);
        Assert.NotEmpty(jitPictures);
        Assert.Equal(jitPictures.Length, nativePictures.Length);
        for (int i = 0; i < jitPictures.Length; i++)
        {
            Assert.Equal(File.ReadAllBytes(jitPictures[i]), File.ReadAllBytes(nativePictures[i]));
        }
    }

    [NativeBuildWindowTheory]
    [MemberData(nameof(Samples))]
    public void ASampleSessionInTheWindowDrawsTheSameFrame(string name)
    {
        string script = Path.Combine(RepositoryPaths.Root(), "samples", name);
        // A frame after the doll is chosen and dressed, stepped by a fixed time so that it is the same frame in both.
        string[] args = ["--input", script, .. SampleArgs(script), "--dt", "0.016667", "--screenshot", "shot.png", "--at-frame", "450"];

        var jit = Play("xvfb-run", "jit", ["-a", "-s", "-screen 0 1280x1024x24", NativeBuild.JitProgram, .. args]);
        var native = Play("xvfb-run", "native", ["-a", "-s", "-screen 0 1280x1024x24", NativeBuild.Program!, .. args]);

        Assert.True(jit.Code == 0, jit.Output);
        Assert.True(native.Code == 0, native.Output);
        byte[] expected = File.ReadAllBytes(Path.Combine(jit.Folder, "shot.png"));
        Assert.True(expected.Length > 10_000, "the JIT build's frame is nearly empty");
        Assert.Equal(expected, File.ReadAllBytes(Path.Combine(native.Folder, "shot.png")));
    }

    [NativeBuildFact]
    public void TheXmlSaveOfOneRunIsReadByTheNext()
    {
        string[] args = ["--headless", "--scene", "Toolbox", "--frames", "5", "--fail-on-error"];
        string folder = _temp.Combine("toolbox");
        Directory.CreateDirectory(folder);

        var first = Run(NativeBuild.Program!, folder, args);
        var second = Run(NativeBuild.Program!, folder, args);

        Assert.True(first.Code == 0, first.Output);
        Assert.True(second.Code == 0, second.Output);
        string save = Assert.Single(Directory.GetFiles(Path.Combine(folder, "data"), "save_Toolbox.xml", SearchOption.AllDirectories));
        Assert.Contains("<Visits>2</Visits>", File.ReadAllText(save), StringComparison.Ordinal);
    }

    private (int Code, string Output, string[] Log, string Folder) Play(string program, string side, string[] args)
    {
        string folder = _temp.Combine(side);
        Directory.CreateDirectory(folder);
        var (code, output) = Run(program, folder, args);
        string log = Path.Combine(folder, "run.log");
        return (code, output, File.Exists(log) ? Normalise(File.ReadAllLines(log), folder) : [], folder);
    }

    // Each run has its own data folder, log and stand-in settings steady enough that two runs log alike.
    private static (int Code, string Output) Run(string program, string folder, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (string a in new[] { "--data-dir", Path.Combine(folder, "data"), "--log", Path.Combine(folder, "run.log"), "--sdk-settings", NativeBuild.SteadySdkSettings })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment.Remove("DISPLAY");
        using var process = new Process { StartInfo = start };
        var stderr = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                stderr.AppendLine(e.Data);
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(program + " did not finish in two minutes");
        }

        process.WaitForExit();
        lock (stderr)
        {
            return (process.ExitCode, stdout + stderr);
        }
    }

    // What differs from run to run by design: the clock at the start of a line, the run's folder and a picture's
    // time-stamped name.
    private static string[] Normalise(string[] lines, string folder) =>
        lines.Select(l => PictureName().Replace(Stamp().Replace(l, "").Replace(folder, "RUN", StringComparison.Ordinal), "PICTURE.png")).ToArray();

    private static string[] Summary(string output) =>
        output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("scene: ", StringComparison.Ordinal) || l.StartsWith("warnings: ", StringComparison.Ordinal)).ToArray();

    private static string[] Pictures(string folder) =>
        Directory.Exists(Path.Combine(folder, "data", "pictures"))
            ? Directory.GetFiles(Path.Combine(folder, "data", "pictures"), "*.png").Order(StringComparer.Ordinal).ToArray()
            : [];

    private static string[] SampleArgs(string script) =>
        File.ReadLines(script).First(l => l.StartsWith("# args:", StringComparison.Ordinal))["# args:".Length..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ")]
    private static partial Regex Stamp();

    [GeneratedRegex(@"[A-Za-z_]+_\d{8}_\d{6}(_\d+)?\.png")]
    private static partial Regex PictureName();
}

/// <summary>Where the native program and the JIT program are, and why a native test is skipped.</summary>
internal static class NativeBuild
{
    public const string Variable = "DRESSUP_NATIVE_BUILD";

    /// <summary>The published native program, when DRESSUP_NATIVE_BUILD names one.</summary>
    public static string? Program { get; } = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } p && File.Exists(p) ? Path.GetFullPath(p) : null;

    /// <summary>The program built with the tests, on the JIT, with its Content beside it.</summary>
    public static string JitProgram => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "DressUp.exe" : "DressUp");

    public static string SteadySdkSettings => Path.Combine(RepositoryPaths.Root(), "tests", "DressUp.Tests", "Aot", "steady-sdk-settings.json");

    public static string? SkipReason { get; } = Program is not null
        ? null
        : Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } named
            ? Variable + " names '" + named + "', which is not a file"
            : "no native build: set " + Variable + " to the program of `dotnet publish src/DressUp -c Release -r linux-x64 -p:NativeBuild=true` (.ci/run does)";

    public static string? WindowSkipReason { get; } = SkipReason ?? (OnPath("xvfb-run") ? null : "no xvfb-run for a virtual display");

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>A test of the native build; skipped, with the reason, without one.</summary>
internal sealed class NativeBuildFactAttribute : FactAttribute
{
    public NativeBuildFactAttribute()
    {
        if (NativeBuild.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>As <see cref="NativeBuildFactAttribute"/>, for a table of cases.</summary>
internal sealed class NativeBuildTheoryAttribute : TheoryAttribute
{
    public NativeBuildTheoryAttribute()
    {
        if (NativeBuild.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A test of the native build in a window under a virtual display; skipped, with the reason, without either.</summary>
internal sealed class NativeBuildWindowTheoryAttribute : TheoryAttribute
{
    public NativeBuildWindowTheoryAttribute()
    {
        if (NativeBuild.WindowSkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
