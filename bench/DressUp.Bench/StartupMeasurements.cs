using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DressUp.Bench;

/// <summary>
/// Process start to first presented frame: the game program against the smallest Raylib-cs program that opens a
/// window and presents one frame. Both are started the same way (<c>dotnet X.dll</c>) and measure themselves the
/// same way, from the operating system's start time of the process to the frame on screen, and print it. When the
/// program opened its window early (a splash), it also prints when the game's own first frame was on screen.
/// </summary>
public static class StartupMeasurements
{
    private const string Marker = "First frame presented";
    private const string GameMarker = "The game's first frame presented";

    /// <summary>
    /// The game program, in a throw-away data folder; among the bench arguments <c>--scene NAME</c> picks its scene and
    /// <c>--program PATH</c> another build of it (to compare a change).
    /// </summary>
    public static ProcessStartInfo ProgramCommand(string[] benchArgs)
    {
        int given = Array.IndexOf(benchArgs, "--program");
        string dll = given >= 0 && given + 1 < benchArgs.Length ? Path.GetFullPath(benchArgs[given + 1]) : FindProgram();
        return WithGameArguments(NewStartInfo(dll), benchArgs);
    }

    /// <summary>
    /// The program as it ships, when the bench arguments name it with <c>--shipped PATH</c>: the executable of a
    /// native publish (<c>bench/compare-peer.sh</c> makes one outside the tree), started directly; null otherwise.
    /// </summary>
    public static ProcessStartInfo? ShippedProgramCommand(string[] benchArgs)
    {
        int given = Array.IndexOf(benchArgs, "--shipped");
        if (given < 0 || given + 1 >= benchArgs.Length)
        {
            return null;
        }

        string executable = Path.GetFullPath(benchArgs[given + 1]);
        if (!File.Exists(executable))
        {
            throw new FileNotFoundException("No published program at " + executable, executable);
        }

        var psi = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        return WithGameArguments(psi, benchArgs);
    }

    private static ProcessStartInfo WithGameArguments(ProcessStartInfo psi, string[] benchArgs)
    {
        psi.ArgumentList.Add("--offline");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "dressup-bench-data"));
        int scene = Array.IndexOf(benchArgs, "--scene");
        if (scene >= 0 && scene + 1 < benchArgs.Length)
        {
            psi.ArgumentList.Add("--scene");
            psi.ArgumentList.Add(benchArgs[scene + 1]);
        }

        return psi;
    }

    /// <summary>Writes and builds (Release) the plain window program in a temporary folder; returns how to start it.</summary>
    public static ProcessStartInfo BuildPlainWindowProgram()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dressup-plain-window");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "PlainWindow.csproj"), """
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <OutputType>Exe</OutputType>
                <TargetFramework>net10.0</TargetFramework>
                <ManagePackageVersionsCentrally>false</ManagePackageVersionsCentrally>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="Raylib-cs" Version="7.0.2" />
              </ItemGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(dir, "Program.cs"), """
            using Raylib_cs;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(540, 960, "plain");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.EndDrawing();
            var ms = (System.DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            System.Console.WriteLine(System.FormattableString.Invariant($"First frame presented {ms:0} ms after the process started."));
            Raylib.CloseWindow();
            """);
        var build = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, WorkingDirectory = dir };
        foreach (string? a in new[] { "build", "-c", "Release", "-v", "q", "-nologo", "-o", Path.Combine(dir, "out") })
        {
            build.ArgumentList.Add(a);
        }

        using (var p = Process.Start(build) ?? throw new InvalidOperationException("dotnet build did not start"))
        {
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException("The plain window program did not build:\n" + output);
            }
        }

        return NewStartInfo(Path.Combine(dir, "out", "PlainWindow.dll"));
    }

    /// <summary>
    /// The milliseconds the process reports from its start to its first presented frame, and (for a window opened
    /// early) to the game's first frame; the process is ended then.
    /// </summary>
    public static (double First, double? Game) TimeToFirstFrame(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);

        // Warnings on the error stream must not fill its pipe and stall the child.
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        double? first = null;
        double? game = null;
        bool splash = false;
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(60) && p.StandardOutput.ReadLine() is { } line)
        {
            if (first is null && line.Contains(Marker, StringComparison.Ordinal))
            {
                first = Milliseconds(line);
                splash = line.Contains("splash", StringComparison.Ordinal);
                if (!splash)
                {
                    break;
                }
            }
            else if (line.Contains(GameMarker, StringComparison.Ordinal))
            {
                game = Milliseconds(line);
                break;
            }
        }

        if (!p.HasExited)
        {
            p.Kill(entireProcessTree: true);
        }

        p.WaitForExit(30_000);
        return first is { } f
            ? (f, splash ? game : null)
            : throw new InvalidOperationException($"{psi.FileName} {psi.ArgumentList[0]} never presented a frame (exit {(p.HasExited ? p.ExitCode : -1)})");
    }

    private static double Milliseconds(string line)
    {
        var m = Regex.Match(line, @"presented (\d+) ms");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : throw new FormatException("no time in: " + line);
    }

    private static ProcessStartInfo NewStartInfo(string dll)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        return psi;
    }

    private static string FindProgram()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "DressUp.dll");
        if (File.Exists(beside) && File.Exists(Path.ChangeExtension(beside, ".runtimeconfig.json")))
        {
            return beside;
        }

        string built = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/DressUp/bin/Release/net10.0/DressUp.dll"));
        return File.Exists(built) ? built : throw new FileNotFoundException("Build the program first (dotnet build -c Release src/DressUp).", built);
    }
}
