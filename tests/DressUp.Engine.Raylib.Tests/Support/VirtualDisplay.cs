using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DressUp.Engine.Raylib.Tests.Support;

/// <summary>
/// One Xvfb server for the window tests of this process. The windowing layer reads DISPLAY from the native
/// environment, which <see cref="Environment.SetEnvironmentVariable(string, string)"/> does not change on Unix, so
/// it is set through the C library too. The server ends by itself when its last client leaves (-terminate), and this
/// process stays its client until it ends, however it ends: no server outlives the test run.
/// </summary>
internal static unsafe class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? _server;
    private static nint _keepAlive;
    private static string? _failure;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason { get; } = FindSkipReason();

    /// <summary>Starts the server once and points DISPLAY at it; throws when it cannot start.</summary>
    public static void Ensure()
    {
        lock (Gate)
        {
            if (_server is { HasExited: false })
            {
                return;
            }

            if (_failure is not null)
            {
                throw new InvalidOperationException(_failure);
            }

            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string? a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate" })
            {
                psi.ArgumentList.Add(a);
            }

            var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();
            var read = server.StandardOutput.ReadLineAsync();
#pragma warning disable RS0030 // Xvfb reports its display on its first line; waited for with a time-out
            if (!read.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(read.Result))
#pragma warning restore RS0030
            {
                _failure = "Xvfb did not report a display number.";
                TryKill(server);
                throw new InvalidOperationException(_failure);
            }

#pragma warning disable RS0030 // the wait above has seen the line arrive
            string display = ":" + read.Result.Trim();
#pragma warning restore RS0030
            _keepAlive = Connect(display);
            if (_keepAlive == 0)
            {
                _failure = $"Xvfb started on {display} but does not take connections.";
                TryKill(server);
                throw new InvalidOperationException(_failure);
            }

            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = setenv("DISPLAY", display, 1);
            _server = server;
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop();
        }
    }

    /// <summary>Opens an X connection that is never closed (the kernel closes it with the process).</summary>
    private static nint Connect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open))
        {
            return 0;
        }

        nint name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static void Stop()
    {
        lock (Gate)
        {
            if (_server is { } s)
            {
                TryKill(s);
                s.Dispose();
                _server = null;
            }
        }
    }

    private static void TryKill(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    private static string? FindSkipReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests run under Xvfb on Linux";
        }

        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "Xvfb")))
            {
                return null;
            }
        }

        return "Xvfb is not installed (apt-get install -y xvfb xauth)";
    }

    [DllImport("libc", EntryPoint = "setenv")]
#pragma warning disable CA2101 // each string names its marshalling (UTF-8) on the parameter
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore CA2101
}

/// <summary>A test that opens a real window on the virtual display; skipped with the reason when Xvfb is missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of window tests (see <see cref="WindowFactAttribute"/>); skipped with the reason when Xvfb is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>Window tests share the display and the windowing layer's globals: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
