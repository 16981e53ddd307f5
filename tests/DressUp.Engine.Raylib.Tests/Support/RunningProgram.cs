using System.Diagnostics;
using System.Text;

namespace DressUp.Engine.Raylib.Tests.Support;

/// <summary>
/// The built program running as a child process that the test drives while it runs (signals, window requests); its
/// output is collected line by line. Disposing kills what is still running.
/// </summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();
    private string? _waitingFor;
    private readonly ManualResetEventSlim _seen = new();

    private RunningProgram(Process process) => _process = process;

    public int Id => _process.Id;

    /// <summary>Everything the program wrote so far, standard output and error interleaved.</summary>
    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    /// <param name="args">The program's arguments.</param>
    /// <param name="display">The display the program's window opens on (the DISPLAY value); null = none.</param>
    public static RunningProgram Start(IEnumerable<string> args, string? display)
    {
        Assert.True(File.Exists(ProgramRun.ProgramPath), $"the program is not built at {ProgramRun.ProgramPath}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ProgramRun.ProgramPath);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        var process = new Process { StartInfo = psi };
        var run = new RunningProgram(process);
        process.OutputDataReceived += (_, e) => run.Append(e.Data);
        process.ErrorDataReceived += (_, e) => run.Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits until a line containing <paramref name="text"/> was written; fails with the output after the time-out.</summary>
    public void WaitForLine(string text, TimeSpan timeout)
    {
        lock (_gate)
        {
            _waitingFor = text;
            _seen.Reset();
            if (_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                return;
            }
        }

        Assert.True(_seen.Wait(timeout) || Output.Contains(text, StringComparison.Ordinal),
            $"no line with '{text}' within {timeout.TotalSeconds:0} s:\n{Output}");
    }

    /// <summary>Waits for the program's end; null when it is still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return null;
        }

        // The output's last lines arrive once the process has ended.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Sends a POSIX signal to the program.</summary>
    public void Signal(System.Runtime.InteropServices.PosixSignal signal)
    {
        int number = signal switch
        {
            System.Runtime.InteropServices.PosixSignal.SIGTERM => 15,
            System.Runtime.InteropServices.PosixSignal.SIGINT => 2,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        Assert.Equal(0, kill(_process.Id, number));
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _process.Dispose();
        _seen.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            _output.AppendLine(line);
            if (_waitingFor is { } text && line.Contains(text, StringComparison.Ordinal))
            {
                _seen.Set();
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
