namespace Vorrant.Datastore;

/// <summary>
/// The database's data file in memory, noting which pieces of it each write touches, so a save compares only those
/// with the previous image instead of the whole image. Its bytes can be shared with readers elsewhere without a
/// copy: while they are, the first change gives the stream bytes of its own, so the shared ones never change.
/// It grows by an eighth of its size at a time.
/// </summary>
internal sealed class WriteTrackingStream(int capacity) : MemoryStream(capacity)
{
    private const int MinimumGrowth = 64 * 1024;

    private readonly HashSet<int> _touched = [];

    // a change and a share never meet half-way: the one waits for the other
    private readonly Lock _changing = new();
    private byte[]? _shared;

    // what still reads the content as it was loaded: every write waits for it
    private Task? _reading;

    /// <summary>Makes every write wait until <paramref name="reading"/>, which reads the content as it is now, has ended.</summary>
    public void HoldWritesFor(Task reading) => _reading = reading;

    /// <summary>The pieces (of <see cref="ImageZipper.ChunkSize"/> bytes) written since <see cref="Forget"/>.</summary>
    public IReadOnlySet<int> Touched => _touched;

    /// <summary>Starts noting afresh: the image as it is now is the one the next writes are told against.</summary>
    public void Forget() => _touched.Clear();

    /// <summary>
    /// The stream's bytes as they are now, for readers on any thread: they stay as they are whatever is written
    /// to the stream, until <see cref="EndShare"/> says the readers are done with them.
    /// </summary>
    public ArraySegment<byte> Share()
    {
        lock (_changing)
        {
            _shared = GetBuffer();
            return new ArraySegment<byte>(_shared, 0, checked((int)Length));
        }
    }

    /// <summary>The readers of <paramref name="shared"/> are done: the stream may write over those bytes again.</summary>
    public void EndShare(ArraySegment<byte> shared)
    {
        lock (_changing)
        {
            if (ReferenceEquals(_shared, shared.Array))
            {
                _shared = null;
            }
        }
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        lock (_changing)
        {
            BeforeChange(Position, count);
            base.Write(buffer, offset, count);
        }
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        lock (_changing)
        {
            BeforeChange(Position, buffer.Length);
            base.Write(buffer);
        }
    }

    public override void WriteByte(byte value)
    {
        lock (_changing)
        {
            BeforeChange(Position, 1);
            base.WriteByte(value);
        }
    }

    // the asynchronous writes of a memory stream write at once: they take the same way, so none passes the share
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        Write(buffer, offset, count);
        return Task.CompletedTask;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }

    public override void SetLength(long value)
    {
        lock (_changing)
        {
            // what a longer stream gains reads as zeros, which may differ from what the pieces there held before
            BeforeChange(Length, value - Length);
            base.SetLength(value);
        }
    }

    private void BeforeChange(long start, long count)
    {
        AwaitReading();
        if (count <= 0)
        {
            return;
        }

        var end = start + count;
        if (_shared is not null || end > Capacity)
        {
            // a new capacity is a new array holding the same bytes, and the shared one is left to its readers. The
            // image is most of the app's memory and grows by a few pages at a time: it grows by an eighth, where a
            // memory stream would double it
            Capacity = (int)Math.Min(Array.MaxLength, Math.Max(end, Capacity + Math.Max(Capacity / 8, MinimumGrowth)));
            _shared = null;
        }

        var first = (int)(start / ImageZipper.ChunkSize);
        var last = (int)((start + count - 1) / ImageZipper.ChunkSize);
        for (var i = first; i <= last; i++)
        {
            _touched.Add(i);
        }
    }

    private void AwaitReading()
    {
        if (_reading is { } reading)
        {
            reading.Wait();
            _reading = null;
        }
    }
}
