/*
 * Measures how much of another stream a reader consumes: reads go to the inner stream, and their
 * results pass through one counter on the way back. Disposing the wrapper leaves the inner stream
 * open.
 */
namespace Velmora.Server.Http;

/// <summary>A read-only stream that counts the bytes read through it (a body's size, whether or not it announced one).</summary>
internal sealed class CountingStream(Stream inner) : Stream
{
    public long BytesRead { get; private set; }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => BytesRead; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Counted(inner.Read(buffer, offset, count));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Counted(await inner.ReadAsync(buffer, cancellationToken));

    /// <summary>
    /// Calls the inner stream, not the overload above, so that the same bytes are not counted
    /// twice.
    /// </summary>
    public override async Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Counted(await inner.ReadAsync(buffer.AsMemory(offset, count), cancellationToken));

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>
    /// Adds what a read returned, not what was asked for: reads of 1024, 200 and 0 (the end) total
    /// 1224. A read that throws adds nothing.
    /// </summary>
    private int Counted(int read)
    {
        BytesRead += read;
        return read;
    }
}
