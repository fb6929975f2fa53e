namespace Vorrant.Datastore;

/// <summary>
/// The database's data file in memory, noting which pieces of it each write touches, so a save compares only those
/// with the previous image instead of the whole image.
/// </summary>
internal sealed class WriteTrackingStream(int capacity) : MemoryStream(capacity)
{
    private readonly HashSet<int> _touched = [];

    // what still reads the content as it was loaded: every write waits for it
    private Task? _reading;

    /// <summary>Makes every write wait until <paramref name="reading"/>, which reads the content as it is now, has ended.</summary>
    public void HoldWritesFor(Task reading) => _reading = reading;

    /// <summary>The pieces (of <see cref="ImageZipper.ChunkSize"/> bytes) written since <see cref="Forget"/>.</summary>
    public IReadOnlySet<int> Touched => _touched;

    /// <summary>Starts noting afresh: the image as it is now is the one the next writes are told against.</summary>
    public void Forget() => _touched.Clear();

    public override void Write(byte[] buffer, int offset, int count)
    {
        Touch(Position, count);
        base.Write(buffer, offset, count);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Touch(Position, buffer.Length);
        base.Write(buffer);
    }

    public override void WriteByte(byte value)
    {
        Touch(Position, 1);
        base.WriteByte(value);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        Touch(Position, count);
        return base.WriteAsync(buffer, offset, count, cancellationToken);
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Touch(Position, buffer.Length);
        return base.WriteAsync(buffer, cancellationToken);
    }

    public override void SetLength(long value)
    {
        AwaitReading();
        // what a longer stream gains reads as zeros, which may differ from what the pieces there held before
        if (value > Length)
        {
            Touch(Length, value - Length);
        }

        base.SetLength(value);
    }

    private void AwaitReading()
    {
        if (_reading is { } reading)
        {
            reading.Wait();
            _reading = null;
        }
    }

    private void Touch(long start, long count)
    {
        AwaitReading();
        if (count <= 0)
        {
            return;
        }

        var first = (int)(start / ImageZipper.ChunkSize);
        var last = (int)((start + count - 1) / ImageZipper.ChunkSize);
        for (var i = first; i <= last; i++)
        {
            _touched.Add(i);
        }
    }
}
