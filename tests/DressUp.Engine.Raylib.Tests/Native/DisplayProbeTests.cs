/*
 * Checks how a display name is parsed and whether a server can be reached at it, without a real X
 * server. The tests listen on Unix sockets of their own, in the abstract namespace or as a socket
 * file, and expect WhyNoDisplay to return null when something listens and a readable reason
 * otherwise. Each socket test takes its display numbers from a different thousand, offset by the
 * process id, so that they do not meet each other.
 */
using System.Net.Sockets;
using DressUp.Engine.Raylib.Native;

namespace DressUp.Engine.Raylib.Tests.Native;

public class DisplayProbeTests
{
    /// <summary>
    /// A null host means the local machine. The screen after the dot is dropped, so ":99.0" gives
    /// 99, and the brackets around an IPv6 address are removed.
    /// </summary>
    [Theory]
    [InlineData(":0", null, 0)]
    [InlineData(":99.0", null, 99)]
    [InlineData("unix:5", null, 5)]
    [InlineData("unix/:7.1", null, 7)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("tcp/display.example.org:3", "display.example.org", 3)]
    [InlineData("[::1]:2", "::1", 2)]
    public void ADisplayNameSaysWhereItsServerListens(string display, string? host, int number)
    {
        Assert.Equal((host, number), DisplayProbe.Parse(display));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData(":123456")]
    public void SomethingElseIsNoDisplayName(string display)
    {
        Assert.Null(DisplayProbe.Parse(display));
        Assert.Equal($"the display '{display}' is not a display name", DisplayProbe.WhyNoDisplay(display));
    }

    [Fact]
    public void AServerThatListensIsEnoughAndNoAnswerIsAwaited()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A server that accepts and never speaks: the X11 client library would wait for its greeting forever.
        int number = 4000 + (Environment.ProcessId % 1000);
        using Socket server = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The leading zero character puts the name in Linux's abstract namespace, where no file is
        // created.
        server.Bind(new UnixDomainSocketEndPoint("\0/tmp/.X11-unix/X" + number));
        server.Listen(4);

        Assert.Null(DisplayProbe.WhyNoDisplay($":{number}"));
        Assert.Null(DisplayProbe.WhyNoDisplay($"unix:{number}.0"));
    }

    [Fact]
    public void AServerOnTheSocketFileIsFoundToo()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        int number = 7000 + (Environment.ProcessId % 1000);
        string path = "/tmp/.X11-unix/X" + number;
        Directory.CreateDirectory("/tmp/.X11-unix");
        // Bind fails if the path exists, so a file left by an earlier run is removed first.
        File.Delete(path);
        try
        {
            using Socket server = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            server.Bind(new UnixDomainSocketEndPoint(path));
            server.Listen(4);

            Assert.Null(DisplayProbe.WhyNoDisplay($":{number}"));
            Assert.True(LocalSocket.Connects(path, @abstract: false));
            // The two namespaces are separate: a socket bound to a file is not found under the
            // same abstract name.
            Assert.False(LocalSocket.Connects(path, @abstract: true));
        }
        finally
        {
            File.Delete(path);
        }

        // The server was closed on leaving the try block and its file deleted, so the same number
        // is now unreachable.
        Assert.False(LocalSocket.Connects(path, @abstract: false));
        Assert.Equal($"the display ':{number}' cannot be reached", DisplayProbe.WhyNoDisplay($":{number}"));
    }

    [Fact]
    public void ADisplayNobodyServesCannotBeReached()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        int number = 5000 + (Environment.ProcessId % 1000);
        Assert.Equal($"the display ':{number}' cannot be reached", DisplayProbe.WhyNoDisplay($":{number}"));
        // An empty name gets its own message, different from that of an unreachable display.
        Assert.Equal("no display (DISPLAY is not set)", DisplayProbe.WhyNoDisplay(""));
    }
}
