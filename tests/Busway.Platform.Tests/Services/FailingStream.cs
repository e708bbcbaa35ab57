/*
 * Forwards writes, seeks and length changes to the inner stream until Full is set; after that each
 * write or flush throws before the inner stream is touched, so earlier bytes stay as they were.
 */
namespace Busway.Platform.Tests.Services;

/// <summary>A stream over another that fails every write and flush, as a full disk does, once <see cref="Full"/> is set.</summary>
internal sealed class FailingStream(Stream inner) : Stream
{
    public bool Full { get; set; }

    public override bool CanRead => false;

    public override bool CanSeek => inner.CanSeek;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override void Flush()
    {
        ThrowWhenFull();
        inner.Flush();
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ThrowWhenFull();
        inner.Write(buffer, offset, count);
    }

    /// <summary>
    /// The base version would copy the span into an array and call the other overload; this one
    /// hands it straight on, so it needs its own check.
    /// </summary>
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        ThrowWhenFull();
        inner.Write(buffer);
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void SetLength(long value) => inner.SetLength(value);

    /// <summary>
    /// Skips the Full check, so the inner stream is closed even while writes fail.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    private void ThrowWhenFull()
    {
        // FileLogSinkTests expects this exact text in the sink's notice and in its Failure.
        if (Full) throw new IOException("No space left on device");
    }
}
