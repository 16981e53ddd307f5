using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace DressUp.Engine.Raylib.Native;

/// <summary>
/// Checks that a window can open before Raylib tries: when its windowing layer fails to start (no display, an X
/// server that is gone) Raylib 5.5 crashes the process instead of returning.
/// </summary>
/// <remarks>
/// The check only connects to the X server's socket and hangs up; it never loads or calls the X11 client library.
/// A display opened and closed through that library before the window library has made it thread-safe made about
/// one window start in thirty crash inside the window library's start (a graphics function left null).
/// </remarks>
internal static class DisplayProbe
{
    private const int X11TcpBasePort = 6000;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Why no window can open here, or null when one can (or when this platform cannot be asked).</summary>
    public static string? WhyNoDisplay() => WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why no window can open on the display named <paramref name="display"/> (the DISPLAY variable's form).</summary>
    internal static string? WhyNoDisplay(string? display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (string.IsNullOrEmpty(display))
        {
            return "no display (DISPLAY is not set)";
        }

        if (Parse(display) is not { } target)
        {
            return $"the display '{display}' is not a display name";
        }

        return Reachable(target) ? null : $"the display '{display}' cannot be reached";
    }

    /// <summary>Where the X server of a display name listens: a local socket (Host null) or a TCP host, and the display number.</summary>
    internal static (string? Host, int Number)? Parse(string display)
    {
        // [protocol/]host:number[.screen]; "unix" and an empty host mean this machine's local socket.
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        string host = display[..colon];
        int slash = host.IndexOf('/', StringComparison.Ordinal);
        string protocol = slash >= 0 ? host[..slash] : "";
        host = slash >= 0 ? host[(slash + 1)..] : host;
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        string number = dot >= 0 ? rest[..dot] : rest;
        if (number.Length == 0 || number.Length > 5 || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            return null;
        }

        bool local = host.Length == 0 || host == "unix" || protocol == "unix";
        if (local)
        {
            return (null, n);
        }

        // An IPv6 host is written in brackets or ends in "::"-style colons that the last colon split already left.
        return (host.Trim('[', ']'), n);
    }

    private static bool Reachable((string? Host, int Number) target)
    {
        if (target.Host is null)
        {
            // The X server of this machine listens on an abstract socket and on a file in /tmp/.X11-unix, the two
            // places the X11 client library tries.
            // Asked of the system directly: this check stands before the window opens, on the path to the first
            // frame, and the sockets library would be loaded for it alone.
            string path = "/tmp/.X11-unix/X" + target.Number.ToString(CultureInfo.InvariantCulture);
            return LocalSocket.Connects(path, @abstract: true) || LocalSocket.Connects(path, @abstract: false);
        }

        return ConnectsTcp(target.Host, X11TcpBasePort + target.Number);
    }

    private static bool ConnectsTcp(string host, int port)
    {
        try
        {
            foreach (var address in Dns.GetHostAddresses(host))
            {
                using Socket socket = new(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                if (Connects(socket, new IPEndPoint(address, port)))
                {
                    return true;
                }
            }

            return false;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return false;
        }
    }

    // Non-blocking, so that a host that never answers costs the time-out and no more.
    private static bool Connects(Socket socket, EndPoint endPoint)
    {
        socket.Blocking = false;
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
        {
            return socket.Poll(ConnectTimeout, SelectMode.SelectWrite)
                && (int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)! == 0;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
