using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace DressUp.Sdk.Portal;

/// <summary>
/// The page's side of an upgraded connection, as the server's WebSocket reads it: every text frame the page sends
/// is passed on marked as binary, and its kind is kept in order, one entry a message.
/// </summary>
/// <remarks>
/// The WebSocket closes the connection on text that is not UTF-8, before the server sees the message; as binary
/// the message reaches the server's checks, which drop it with one warning and read on. Frames from the page are
/// always masked, control frames and continuations pass unchanged, and the payload is never touched.
/// </remarks>
internal sealed class PageFrames(Stream inner) : Stream
{
    private const int TextOpcode = 1;
    private const int BinaryOpcode = 2;

    private readonly ConcurrentQueue<bool> _kinds = new();
    private readonly byte[] _header = new byte[14];
    private int _headerFilled;
    private long _payloadLeft;

    /// <summary>True when the oldest whole message not yet taken was sent as text.</summary>
    public bool TakeKind() => _kinds.TryDequeue(out bool text) && text;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Mark(buffer.Span[..read]);
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count)
    {
        int read = inner.Read(buffer, offset, count);
        Mark(buffer.AsSpan(offset, read));
        return read;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Follows the frames through the bytes just read; a frame's header may arrive split over reads.</summary>
    private void Mark(Span<byte> data)
    {
        int at = 0;
        while (at < data.Length)
        {
            if (_payloadLeft > 0)
            {
                int skip = (int)Math.Min(_payloadLeft, data.Length - at);
                at += skip;
                _payloadLeft -= skip;
                continue;
            }

            if (_headerFilled == 0)
            {
                int opcode = data[at] & 0x0F;
                if (opcode == TextOpcode)
                {
                    data[at] = (byte)((data[at] & 0xF0) | BinaryOpcode);
                    _kinds.Enqueue(true);
                }
                else if (opcode == BinaryOpcode)
                {
                    _kinds.Enqueue(false);
                }
            }

            _header[_headerFilled++] = data[at++];
            if (HeaderDone(out long payload))
            {
                _payloadLeft = payload;
                _headerFilled = 0;
            }
        }
    }

    private bool HeaderDone(out long payload)
    {
        payload = 0;
        if (_headerFilled < 2)
        {
            return false;
        }

        int shortLength = _header[1] & 0x7F;
        int extended = shortLength switch
        {
            126 => 2,
            127 => 8,
            _ => 0,
        };
        int needed = 2 + extended + ((_header[1] & 0x80) != 0 ? 4 : 0);
        if (_headerFilled < needed)
        {
            return false;
        }

        payload = extended switch
        {
            2 => BinaryPrimitives.ReadUInt16BigEndian(_header.AsSpan(2)),
            // A length past what a long holds is refused by the WebSocket itself; the count only has to stay positive.
            8 => (long)Math.Min(BinaryPrimitives.ReadUInt64BigEndian(_header.AsSpan(2)), long.MaxValue),
            _ => shortLength,
        };
        return true;
    }
}
