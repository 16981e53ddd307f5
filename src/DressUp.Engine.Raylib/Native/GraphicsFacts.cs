/*
 * Fills a GraphicsInfo from sources that fail independently, so one missing answer never stops the
 * rest. Fill asks GlString for the driver's texts and the two sysfs readers for numbers; failed
 * lookups come back as null or 0, and Fill puts fallback text in place of null. Fill must run on
 * the thread where the GL context is current, since glGetString answers only there.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using DressUp.Engine.Platform;
using RlGl = Raylib_cs.Rlgl;

namespace DressUp.Engine.Raylib.Native;

/// <summary>
/// What the window's OpenGL driver reports about itself, read once the context exists: its renderer, vendor and
/// version strings through the GL library the window already loaded, the PCI id and video memory from the
/// kernel's view of the first card where it gives them.
/// </summary>
internal static unsafe class GraphicsFacts
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    public static void Fill(GraphicsInfo info)
    {
        info.DeviceType = RlGl.GetVersion() switch
        {
            Raylib_cs.GlVersion.OpenGlEs20 => GraphicsDeviceType.OpenGLES2,
            _ => GraphicsDeviceType.OpenGLCore,
        };
        info.NpotSupport = NpotSupport.Full;
        info.UVStartsAtTop = false;
        // Outside Linux GlString returns null, so the three texts take these fallbacks.
        info.DeviceName = GlString(GlRenderer) ?? "OpenGL device";
        info.DeviceVendor = GlString(GlVendor) ?? "";
        info.DeviceVersion = GlString(GlVersion) ?? "";
        info.DeviceId = ReadHex("/sys/class/drm/card0/device/device");
        info.MemorySize = ReadVramMegabytes("/sys/class/drm/card0/device/mem_info_vram_total");
    }

    private static string? GlString(uint name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out nint lib) || !NativeLibrary.TryGetExport(lib, "glGetString", out nint export))
            {
                return null;
            }

            var get = (delegate* unmanaged[Cdecl]<uint, nint>)export;
            // The driver owns the returned characters, so they are copied into a managed string
            // and the pointer is not freed; a null pointer gives null text.
            string? text = Marshal.PtrToStringUTF8(get(name));
            return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static int ReadHex(string file)
    {
        string? text = ReadOrNull(file);
        if (text is null)
        {
            return 0;
        }

        // HexNumber parsing rejects a "0x" prefix, so it is cut first: "0x1b80" becomes "1b80",
        // which gives 7040.
        text = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? text[2..] : text;
        return int.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    /// <summary>
    /// A null text fails to parse and gives 0. 8589934592 bytes give 8192; the cap is applied as a
    /// long, before the cast could overflow.
    /// </summary>
    private static int ReadVramMegabytes(string file) =>
        long.TryParse(ReadOrNull(file), NumberStyles.Integer, CultureInfo.InvariantCulture, out long bytes) && bytes > 0
            ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024))
            : 0;

    private static string? ReadOrNull(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file can still vanish or refuse reading after the Exists check; both callers
            // turn null into 0.
            return null;
        }
    }
}
