using System.Runtime.InteropServices;
using System.Text;

namespace DressUp.Engine.Raylib.Native;

/// <summary>Whether a server listens on a local (Unix domain) stream socket, asked of the C library (Linux only).</summary>
internal static partial class LocalSocket
{
    private const int AfUnix = 1;
    private const int SockStream = 1;
    private const int SockNonBlock = 0x800;
    private const int SockCloExec = 0x80000;
    private const int PathCapacity = 108;
    private const int Eagain = 11;
    private const int Einprogress = 115;

    /// <summary>
    /// True when something accepts connections at <paramref name="path"/> (in the abstract namespace when
    /// <paramref name="abstract"/>); the connection is closed at once. Never waits: a server whose queue is full
    /// still counts as listening.
    /// </summary>
    public static bool Connects(string path, bool @abstract)
    {
        byte[] name = Encoding.UTF8.GetBytes(path);
        int offset = @abstract ? 1 : 0;
        if (name.Length + offset >= PathCapacity)
        {
            return false;
        }

        var address = new SockaddrUn { Family = AfUnix };
        Span<byte> target = address.Path;
        name.CopyTo(target[offset..]);
        int length = sizeof(ushort) + offset + name.Length + (@abstract ? 0 : 1);

        int fd = Socket(AfUnix, SockStream | SockNonBlock | SockCloExec, 0);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return Connect(fd, in address, length) == 0 || Marshal.GetLastPInvokeError() is Eagain or Einprogress;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SockaddrUn
    {
        public ushort Family;
        public PathBytes Path;
    }

    [System.Runtime.CompilerServices.InlineArray(PathCapacity)]
    private struct PathBytes
    {
        private byte _first;
    }

    [LibraryImport("libc", EntryPoint = "socket", SetLastError = true)]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect", SetLastError = true)]
    private static partial int Connect(int fd, in SockaddrUn address, int length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
