using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace DressUp.Engine.Raylib.Tests.Support;

/// <summary>Runs the built program (src/DressUp) as a child process with a bounded wait.</summary>
internal static class ProgramRun
{
    public static string ProgramPath { get; } = Path.GetFullPath(
        typeof(ProgramRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "DressUpProgram").Value!);

    /// <summary>Why the tests that need xvfb-run cannot run here, or null.</summary>
    public static string? XvfbRunMissing { get; } = OnPath("xvfb-run") ? null : "xvfb-run is not installed (apt-get install -y xvfb xauth)";

    /// <param name="args">The program's arguments.</param>
    /// <param name="withDisplay">Run it under xvfb-run (a display of its own).</param>
    /// <param name="timeout">How long it may take.</param>
    /// <param name="display">A display to use instead (the DISPLAY variable's value); null = none or xvfb-run's.</param>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, bool withDisplay, TimeSpan timeout, string? display = null)
    {
        Assert.True(File.Exists(ProgramPath), $"the program is not built at {ProgramPath}");
        var psi = new ProcessStartInfo(withDisplay ? "xvfb-run" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (withDisplay)
        {
            foreach (string? a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
        }

        psi.ArgumentList.Add(ProgramPath);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // The child must not find the test's own virtual display (or the developer's).
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => Append(output, e.Data);
        p.ErrorDataReceived += (_, e) => Append(output, e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not finish within {timeout.TotalSeconds:0} s:\n{output}");
        }

        p.WaitForExit();
        lock (output)
        {
            return (p.ExitCode, output.ToString());
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}

/// <summary>A test that runs the program under xvfb-run; skipped with the reason when xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (ProgramRun.XvfbRunMissing is { } reason)
        {
            Skip = reason;
        }
    }
}
