using System.Buffers.Text;
using System.Text;

namespace Vorrant.Datastore;

/// <summary>
/// The Base64 text a store is kept as, held as the bytes it was read as, never as a string: a large store's text as
/// UTF-16 is twice the file. Decoded once, into the zipped image, after which the text itself is let go.
/// </summary>
internal sealed class StoredText
{
    private byte[]? _text;
    private byte[]? _zipped;
    private int _zippedLength;

    /// <summary>The text in the first <paramref name="length"/> bytes of <paramref name="buffer"/>, which it takes over.</summary>
    public StoredText(byte[] buffer, int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        _text = buffer;
        Length = length;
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
    /// Decodes the text, once; false when it is not Base64. White space anywhere and a byte-order mark before it are
    /// passed over, as a text reader and <see cref="Convert.FromBase64String"/> passed them over.
    /// </summary>
    public bool TryDecode()
    {
        if (_text is { } text)
        {
            _text = null;
            var content = text.AsSpan(0, Length);
            if (content.StartsWith("\uFEFF"u8))
            {
                content = content[3..];
            }

            var zipped = GC.AllocateUninitializedArray<byte>(Base64.GetMaxDecodedFromUtf8Length(content.Length));
            if (Base64.DecodeFromUtf8(content, zipped, out var consumed, out var written) == System.Buffers.OperationStatus.Done && consumed == content.Length)
            {
                _zipped = zipped;
                _zippedLength = written;
            }
        }

        return _zipped is not null;
    }

    /// <summary>The zipped image the text decoded to: the start of a buffer that may be longer.</summary>
    /// <exception cref="InvalidOperationException">The text was not decoded, or is not Base64.</exception>
    public ArraySegment<byte> Zipped => _zipped is { } zipped
        ? new ArraySegment<byte>(zipped, 0, _zippedLength)
        : throw new InvalidOperationException("The stored text was not decoded.");

    /// <summary>The text this app keeps the decoded image as, which is the text read when this app wrote it.</summary>
    public string Text() => Convert.ToBase64String(Zipped);
}
