/*
 * Passes flushes and size queries on to the inner stream and leaves the span form of Write to
 * subclasses, which record or cut off the bytes there.
 */
namespace Engine.Tests.Services;

/// <summary>A write-only stream over the store's temporary file, for tests that watch or break its writes.</summary>
internal abstract class WrappedWriteStream(Stream inner) : Stream
{
    /// <summary>
    /// Dispose is not forwarded, so this stream stays open until its own holder closes it.
    /// </summary>
    protected Stream Inner { get; } = inner;

    /// <summary>
    /// Routes array writes through the span overload, so subclasses need to override one method.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public abstract override void Write(ReadOnlySpan<byte> buffer);

    public override void Flush() => Inner.Flush();
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => Inner.Length;
    public override long Position { get => Inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
