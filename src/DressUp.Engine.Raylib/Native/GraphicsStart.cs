using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Native;

/// <summary>
/// Watches the window library's own messages while it starts. Raylib 5.5 does not stop when its windowing layer or
/// the OpenGL context fails: it goes on into a graphics call that was never loaded and the process dies of a
/// segmentation fault, with nothing said. The first failure it reports (a GLFW error, graphics functions that did
/// not load) is therefore the last moment to say what went wrong: the reason goes to the log and the process ends
/// with <see cref="RaylibRunner.ExitNoWindow"/>. Outside a start the messages are printed as Raylib prints them, at
/// the level asked for.
/// </summary>
internal static unsafe class GraphicsStart
{
    private static readonly string[] FailureStarts = ["GLFW: Error", "GLFW: Failed", "GLAD: Cannot load", "SYSTEM: Failed to initialize"];

    private static volatile bool _starting;
    private static int _shownLevel = (int)TraceLogLevel.Error;
    private static Action<string>? _report;
    private static bool _installed;

    /// <summary>How a failed start is turned into an exit; the tests replace it.</summary>
    internal static Action<int> Exit { get; set; } = Environment.Exit;

    /// <summary>The message that ended the last start, when one did (for tests).</summary>
    internal static string? LastFailure { get; private set; }

    /// <summary>
    /// Runs <paramref name="init"/> (the window library's start) with its messages watched; a failure is reported
    /// through <paramref name="report"/> as one error line. <paramref name="nativeLog"/> shows every message.
    /// </summary>
    public static void Run(bool nativeLog, Action<string> report, Action init)
    {
        _shownLevel = (int)(nativeLog ? TraceLogLevel.Info : TraceLogLevel.Error);
        _report = report;
        if (!_installed)
        {
            Rl.SetTraceLogCallback(&OnMessage);
            _installed = true;
        }

        // Warnings must reach the callback while the window starts: that is where the failures are said.
        Rl.SetTraceLogLevel(nativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        _starting = true;
        try
        {
            init();
        }
        finally
        {
            _starting = false;
            Rl.SetTraceLogLevel((TraceLogLevel)_shownLevel);
        }
    }

    /// <summary>True when a message of the window library during its start means the start has failed.</summary>
    internal static bool IsFailure(int level, string message) =>
        level >= (int)TraceLogLevel.Warning && FailureStarts.Any(s => message.StartsWith(s, StringComparison.Ordinal));

    /// <summary>What happens with one message (also the tests' way in).</summary>
    internal static void Handle(int level, string message)
    {
        if (_starting && IsFailure(level, message))
        {
            _starting = false;
            LastFailure = message;
            (_report ?? Console.Error.WriteLine).Invoke(
                $"The window could not open: the graphics did not start ({message}). Run with --headless to play without one.");
            Exit(RaylibRunner.ExitNoWindow);
            return;
        }

        if (level >= _shownLevel)
        {
            Console.Out.WriteLine(Prefix(level) + message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            Handle(level, Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or MarshalDirectiveException)
        {
            // A message that cannot be read or printed is not worth the process.
        }
    }

    private static string Prefix(int level) => level switch
    {
        (int)TraceLogLevel.Trace => "TRACE: ",
        (int)TraceLogLevel.Debug => "DEBUG: ",
        (int)TraceLogLevel.Info => "INFO: ",
        (int)TraceLogLevel.Warning => "WARNING: ",
        (int)TraceLogLevel.Error => "ERROR: ",
        (int)TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
