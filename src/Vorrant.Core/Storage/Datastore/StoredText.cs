using System.Buffers.Text;
using System.Text;

namespace Vorrant.Datastore;

/// <summary>
/// The Base64 text a store is kept as, held as the bytes it was read as and decoded where it lies: the zipped image
/// takes the first three quarters of the same buffer, so a large store is never held as text and as bytes at once.
/// </summary>
internal sealed class StoredText
{
    private readonly byte[] _buffer;
    private int _zippedLength = -1;

    /// <summary>The text in the first <paramref name="length"/> bytes of <paramref name="buffer"/>, which it takes over.</summary>
    public StoredText(byte[] buffer, int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        _buffer = buffer;
        Length = length;

        // the decode takes a byte-order mark for what it is, text outside Base64; a reader of text drops it
        if (buffer.AsSpan(0, length).StartsWith("\uFEFF"u8))
        {
            buffer.AsSpan(0, 3).Fill((byte)' ');
        }
    }

    /// <summary>The text as it was kept in the preferences.</summary>
    public static StoredText Of(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return new StoredText(bytes, bytes.Length);
    }

    /// <summary>The length of the text in bytes, as it was read.</summary>
    public int Length { get; }

    /// <summary>
    /// Decodes the text in place, once; false when it is not Base64 (white space anywhere is passed over, as
    /// <see cref="Convert.FromBase64String"/> does). The text is gone afterwards either way: <see cref="Zipped"/>
    /// holds what it decoded to.
    /// </summary>
    public bool TryDecode()
    {
        if (_zippedLength < 0)
        {
            _zippedLength = Base64.DecodeFromUtf8InPlace(_buffer.AsSpan(0, Length), out var written) == System.Buffers.OperationStatus.Done ? written : -2;
        }

        return _zippedLength >= 0;
    }

    /// <summary>The zipped image the text decoded to: the start of the buffer.</summary>
    /// <exception cref="InvalidOperationException">The text was not decoded, or is not Base64.</exception>
    public ArraySegment<byte> Zipped => _zippedLength >= 0
        ? new ArraySegment<byte>(_buffer, 0, _zippedLength)
        : throw new InvalidOperationException("The stored text was not decoded.");

    /// <summary>The text this app keeps the decoded image as, which is the text read when this app wrote it.</summary>
    public string Text() => Convert.ToBase64String(Zipped);
}
