using System.Runtime.InteropServices;

namespace DressUp.Engine.Raylib.Native;

/// <summary>
/// How glibc's allocator treats the window's large native blocks (decoded pictures, texture copies, sound buffers).
/// </summary>
/// <remarks>
/// glibc raises its threshold for mapping a block on its own every time such a block is freed, so after the first
/// decoded picture every later one lands in a heap arena; each worker thread that decodes has its own arena, and what
/// the pictures leave there when they are freed after their upload stays in the process (about 6 MB at the start
/// screen's first frame, measured). With the threshold fixed, a block of a picture's size is mapped on its own and
/// goes back to the system when it is freed. Does nothing off Linux or on a C library without <c>mallopt</c>.
/// </remarks>
internal static unsafe class NativeHeap
{
    /// <summary>Blocks from this size up are mapped on their own (a 256 x 256 picture; glibc's own start value is 128 KB).</summary>
    public const int SeparateBlockBytes = 256 * 1024;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD in malloc.h

    private static int _configured;

    /// <summary>True once the threshold was fixed (Linux with glibc).</summary>
    public static bool Configured => Volatile.Read(ref _configured) == 2;

    /// <summary>Fixes the threshold, once per process; safe to call from any thread and more than once.</summary>
    public static void KeepLargeBlocksSeparate()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.CompareExchange(ref _configured, 1, 0) != 0)
        {
            return;
        }

        try
        {
            if (NativeLibrary.TryLoad("libc.so.6", out nint libc) && NativeLibrary.TryGetExport(libc, "mallopt", out nint mallopt))
            {
                var set = (delegate* unmanaged[Cdecl]<int, int, int>)mallopt;
                if (set(MmapThreshold, SeparateBlockBytes) == 1)
                {
                    Volatile.Write(ref _configured, 2);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Another C library: its own defaults stay.
        }
    }
}
