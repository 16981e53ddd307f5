using System.Runtime.InteropServices;

namespace DressUp.Engine.Raylib.Tests.Support;

/// <summary>
/// What a window manager does to a window, sent over an X connection of its own: the virtual display has no window
/// manager, so a minimise request there changes nothing and the title bar's close button does not exist.
/// </summary>
internal static unsafe class WindowManagerRequests
{
    private const int PropModeReplace = 0;
    private const int ClientMessage = 33;
    private const long IconicState = 3;
    private const long NormalState = 1;

    /// <summary>Marks the window minimised (its WM_STATE iconic), as a window manager does when it iconifies it.</summary>
    public static void Minimise(ulong window) => SetState(window, IconicState);

    /// <summary>Marks the window shown again (its WM_STATE normal).</summary>
    public static void Restore(ulong window) => SetState(window, NormalState);

    /// <summary>Asks the window to close (WM_DELETE_WINDOW), as a window manager's close button does.</summary>
    public static void RequestClose(ulong window) => WithDisplay((x11, display) =>
    {
        var internAtom = (delegate* unmanaged[Cdecl]<nint, nint, int, ulong>)Export(x11, "XInternAtom");
        ulong protocols = Atom(internAtom, display, "WM_PROTOCOLS");
        ulong delete = Atom(internAtom, display, "WM_DELETE_WINDOW");
        var message = new XClientMessageEvent
        {
            Type = ClientMessage,
            Display = display,
            Window = window,
            MessageType = protocols,
            Format = 32,
        };
        message.Data[0] = (long)delete;
        var send = (delegate* unmanaged[Cdecl]<nint, ulong, int, long, XClientMessageEvent*, int>)Export(x11, "XSendEvent");
        Assert.NotEqual(0, send(display, window, 0, 0, &message));
    });

    private static void SetState(ulong window, long state) => WithDisplay((x11, display) =>
    {
        var internAtom = (delegate* unmanaged[Cdecl]<nint, nint, int, ulong>)Export(x11, "XInternAtom");
        ulong wmState = Atom(internAtom, display, "WM_STATE");
        var change = (delegate* unmanaged[Cdecl]<nint, ulong, ulong, ulong, int, int, long*, int, int>)Export(x11, "XChangeProperty");
        long* data = stackalloc long[2] { state, 0 };
        change(display, window, wmState, wmState, 32, PropModeReplace, data, 2);
    });

    private static void WithDisplay(Action<nint, nint> act)
    {
        Assert.True(NativeLibrary.TryLoad("libX11.so.6", out nint x11), "libX11 is not there");
        nint name = Marshal.StringToCoTaskMemUTF8(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        nint display;
        try
        {
            display = ((delegate* unmanaged[Cdecl]<nint, nint>)Export(x11, "XOpenDisplay"))(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }

        Assert.NotEqual(0, display);
        try
        {
            act(x11, display);
            _ = ((delegate* unmanaged[Cdecl]<nint, int, int>)Export(x11, "XSync"))(display, 0);
        }
        finally
        {
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)Export(x11, "XCloseDisplay"))(display);
        }
    }

    private static ulong Atom(delegate* unmanaged[Cdecl]<nint, nint, int, ulong> internAtom, nint display, string name)
    {
        nint text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            ulong atom = internAtom(display, text, 0);
            Assert.NotEqual(0UL, atom);
            return atom;
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    private static nint Export(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out nint address) ? address : throw new InvalidOperationException("libX11 has no " + name);

    // XClientMessageEvent of Xlib on a 64-bit system; the union of XEvent is 24 longs in all.
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public fixed long Data[5];
        public fixed long Padding[12];
    }
}
