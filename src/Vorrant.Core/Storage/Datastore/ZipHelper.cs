using System.IO.Compression;
using System.IO.Hashing;

/// <summary>Wraps a byte array into a one-entry zip archive and takes the first entry of such an archive back out.</summary>
public static class ZipHelper
{
    /// <summary>Returns the bytes of a standard zip archive holding one entry named <paramref name="zippedFileName"/> whose content is <paramref name="byteArrayToZip"/>.</summary>
    public static byte[] Zip(byte[] byteArrayToZip, string zippedFileName, CompressionLevel compressionLevel) =>
        Zip(byteArrayToZip.AsSpan(), zippedFileName, compressionLevel);

    /// <summary>As <see cref="Zip(byte[], string, CompressionLevel)"/>, for content that is part of a larger buffer.</summary>
    public static byte[] Zip(ReadOnlySpan<byte> byteArrayToZip, string zippedFileName, CompressionLevel compressionLevel)
    {
        // a database image deflates to a fraction of its size; starting there spares most of the buffer's regrowth
        using var buffer = new MemoryStream(Math.Max(256, byteArrayToZip.Length / 4));
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = archive.CreateEntry(zippedFileName, compressionLevel);
            using var content = entry.Open();
            content.Write(byteArrayToZip);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// A growable stream of <paramref name="length"/> zero bytes at position 0, made by <paramref name="create"/> (given
    /// the capacity it is to start with), whose buffer is exactly that long.
    /// </summary>
    internal static MemoryStream CreateContentStream(int length, Func<int, MemoryStream>? create)
    {
        // a stream that grows into its length takes a new, zeroed buffer; one made that long first clears it again,
        // which for a large image costs more than its inflating on every core. Below the least capacity a stream
        // grows to, it is made as long as the content, so the buffer is no longer than that
        const int LeastGrownCapacity = 256;
        var capacity = length < LeastGrownCapacity ? length : 0;
        var stream = create?.Invoke(capacity) ?? new MemoryStream(capacity);
        stream.SetLength(length);
        return stream;
    }

    /// <summary>The most an entry may inflate to unless the caller names a lower limit: 1 GB.</summary>
    public const long MaxEntryLength = 1L << 30;

    /// <summary>
    /// Returns the content of the archive's first entry, whatever its name, or null when the archive has none. The
    /// entry is inflated once, into a buffer of the length it records, which is never more than
    /// <paramref name="maxLength"/>; its real length and CRC are checked against the archive's record.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a zip archive, the entry cannot be inflated, it is longer than <paramref name="maxLength"/>, or its length or CRC is not the one the archive records.</exception>
    public static byte[]? UnzipByteArray(byte[] zippedBuffer, long maxLength = MaxEntryLength) =>
        UnzipToStream(zippedBuffer, maxLength)?.GetBuffer();

    /// <summary>
    /// As <see cref="UnzipByteArray"/>, as a growable stream at position 0 whose buffer is exactly the content: a
    /// caller that goes on writing to the content needs no copy of it.
    /// </summary>
    /// <exception cref="InvalidDataException">As <see cref="UnzipByteArray"/>.</exception>
    public static MemoryStream? UnzipToStream(byte[] zippedBuffer, long maxLength = MaxEntryLength, Func<int, MemoryStream>? create = null) =>
        UnzipToStream(zippedBuffer, zippedBuffer.Length, maxLength, create);

    /// <summary>As <see cref="UnzipToStream(byte[], long, Func{int, MemoryStream}?)"/>, for an archive in the first <paramref name="zippedLength"/> bytes of the buffer.</summary>
    /// <exception cref="InvalidDataException">As <see cref="UnzipByteArray"/>.</exception>
    public static MemoryStream? UnzipToStream(byte[] zippedBuffer, int zippedLength, long maxLength, Func<int, MemoryStream>? create)
    {
        using var archive = new ZipArchive(new MemoryStream(zippedBuffer, 0, zippedLength, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count == 0)
        {
            return null;
        }

        var entry = archive.Entries[0];
        if (entry.Length > maxLength || entry.Length > Array.MaxLength)
        {
            throw new InvalidDataException($"The zip entry claims {entry.Length} bytes, more than the {Math.Min(maxLength, Array.MaxLength)} allowed.");
        }

        // the recorded length is only a claim: the count and the CRC come from what the entry really inflates to
        var length = (int)entry.Length;
        var stream = CreateContentStream(length, create);
        var content = stream.GetBuffer().AsSpan(0, length);
        using (var inflated = entry.Open())
        {
            var total = inflated.ReadAtLeast(content, length, throwOnEndOfStream: false);
            if (total < length)
            {
                throw new InvalidDataException($"The zip entry inflates to {total} bytes, not the {entry.Length} it records.");
            }

            Span<byte> beyond = stackalloc byte[1];
            if (inflated.Read(beyond) > 0)
            {
                throw new InvalidDataException($"The zip entry inflates to more than the {entry.Length} bytes it records.");
            }
        }

        if (Crc32.HashToUInt32(content) != entry.Crc32)
        {
            throw new InvalidDataException("The zip entry's content does not match its CRC.");
        }

        return stream;
    }
}
