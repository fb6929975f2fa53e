namespace Vorrant.Datastore;

/// <summary>
/// The text a kept copy of a save is written as: bytes already held, or the Base64 text of a zipped image made a
/// piece at a time, so that a large journal's copy never holds its whole text in memory, as a string or as bytes.
/// </summary>
internal sealed class KeptText
{
    // a multiple of three: the text of every piece but the last has no padding, and the pieces' texts joined are
    // the text of the whole
    private const int ZippedPiece = 48 * 1024;

    private readonly byte[]? _bytes;
    private readonly ArraySegment<byte> _zipped;

    private KeptText(byte[] bytes)
    {
        _bytes = bytes;
        Length = bytes.Length;
    }

    private KeptText(ArraySegment<byte> zipped)
    {
        _zipped = zipped;
        Length = (zipped.Count + 2L) / 3 * 4;
    }

    /// <summary>The text as its bytes, already held.</summary>
    public static KeptText OfText(byte[] bytes) => new(bytes);

    /// <summary>The Base64 text of a zipped image, spelt as <see cref="Convert.ToBase64String(byte[])"/> spells it.</summary>
    public static KeptText OfZipped(ArraySegment<byte> zipped) => new(zipped);

    public delegate bool PieceReader(ReadOnlySpan<byte> piece);

    /// <summary>The text's length in bytes.</summary>
    public long Length { get; }

    /// <summary>Hands the text over in order, a piece at a time, until <paramref name="read"/> answers false; false then.</summary>
    public bool Each(PieceReader read)
    {
        if (_bytes is { } bytes)
        {
            return read(bytes);
        }

        var text = new byte[ZippedPiece / 3 * 4];
        var zipped = _zipped.AsSpan();
        for (var at = 0; at < zipped.Length; at += ZippedPiece)
        {
            System.Buffers.Text.Base64.EncodeToUtf8(zipped.Slice(at, Math.Min(ZippedPiece, zipped.Length - at)), text, out _, out var written);
            if (!read(text.AsSpan(0, written)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The tag of a generation holding the text, as <see cref="BackupRules.TagOf"/> makes it.</summary>
    public string Tag()
    {
        if (_bytes is { } bytes)
        {
            return BackupRules.TagOf(bytes);
        }

        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        Each(piece =>
        {
            hash.AppendData(piece);
            return true;
        });
        return BackupRules.TagOfHash(hash.GetHashAndReset());
    }
}
