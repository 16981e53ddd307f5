using System.Runtime.InteropServices;

namespace DressUp.Engine.Raylib.Native;

/// <summary>
/// ALSA prints a screenful of configuration errors on a machine without a sound card before the audio layer
/// gives up. The game reports that case itself in one line, so ALSA's own messages are silenced.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib))
            {
                return;
            }

            if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint setHandler))
            {
                // The handler is variadic in C; a callee that ignores the trailing arguments is safe on this ABI.
                var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
                set(&Ignore);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA: nothing to silence.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }
}
