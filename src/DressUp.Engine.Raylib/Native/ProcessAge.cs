using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DressUp.Engine.Raylib.Native;

/// <summary>
/// How long ago this process started. On Linux it is read from the kernel's own record (the start time in
/// /proc/self/stat against the boot clock), the same figure the framework's process class gives, without loading
/// that class's library for one reading at the start.
/// </summary>
internal static partial class ProcessAge
{
    private const int ClockBootTime = 7;
    private const int ScClkTck = 2;

    /// <summary>Milliseconds since the process started, or null when no clock can tell.</summary>
    public static double? Milliseconds() => (OperatingSystem.IsLinux() ? FromKernel() : null) ?? FromProcessClass();

    /// <summary>The Linux reading alone (null elsewhere or when /proc cannot be read).</summary>
    internal static double? FromKernel()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");

            // The command name (field 2) is in brackets and may hold spaces; the start time is field 22.
            int close = stat.LastIndexOf(')');
            if (close < 0)
            {
                return null;
            }

            string[] fields = stat[(close + 2)..].Split(' ');
            const int StartTimeAfterName = 22 - 3;
            if (fields.Length <= StartTimeAfterName
                || !long.TryParse(fields[StartTimeAfterName], NumberStyles.None, CultureInfo.InvariantCulture, out long startTicks))
            {
                return null;
            }

            long ticksPerSecond = SysConf(ScClkTck);
            if (ticksPerSecond <= 0 || ClockGetTime(ClockBootTime, out var now) != 0)
            {
                return null;
            }

            double nowMs = (now.Seconds * 1000.0) + (now.Nanoseconds / 1_000_000.0);
            return nowMs - (startTicks * 1000.0 / ticksPerSecond);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Kept apart so that the process class's library is only loaded where this path runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double? FromProcessClass()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);
}
