/*
 * Lets a test see what a writer leaves behind when storage fails partway. Both Write overloads end
 * in the span one, which keeps the count, and disposing this stream leaves the inner one open for
 * its owner.
 */
namespace Vorrant.Tests.Support;

/// <summary>Passes writes on to an inner stream until <c>faultAfter</c> bytes have gone through, then fails like a full disk.</summary>
public sealed class FaultingStream(Stream inner, long faultAfter) : Stream
{
    private long _written;

    /// <summary>How many bytes reached the inner stream.</summary>
    public long Written => _written;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With faultAfter 10 and 8 bytes written, a 5-byte write passes on 2 and then throws. A
        // write ending exactly at the limit succeeds, and the next non-empty one fails with
        // nothing passed on.
        var room = (int)Math.Max(0, Math.Min(buffer.Length, faultAfter - _written));
        inner.Write(buffer[..room]);
        _written += room;
        if (room < buffer.Length)
        {
            inner.Flush();
            throw new IOException($"Simulated write failure after {faultAfter} bytes.");
        }
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
