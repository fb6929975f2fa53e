using System.Buffers;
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

    /// <summary>The most an entry may inflate to unless the caller names a lower limit: 1 GB.</summary>
    public const long MaxEntryLength = 1L << 30;

    /// <summary>
    /// Returns the content of the archive's first entry, whatever its name, or null when the archive has none. The
    /// content is inflated once to check its length and CRC without keeping it, and only a sound entry is inflated
    /// again into memory, so an entry that would grow past <paramref name="maxLength"/> costs no more than a buffer.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a zip archive, the entry cannot be inflated, it is longer than <paramref name="maxLength"/>, or its length or CRC is not the one the archive records.</exception>
    public static byte[]? UnzipByteArray(byte[] zippedBuffer, long maxLength = MaxEntryLength)
    {
        using var archive = new ZipArchive(new MemoryStream(zippedBuffer, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count == 0)
        {
            return null;
        }

        var entry = archive.Entries[0];
        if (entry.Length > maxLength)
        {
            throw new InvalidDataException($"The zip entry claims {entry.Length} bytes, more than the {maxLength} allowed.");
        }

        var length = CheckedLength(entry, maxLength);
        var image = new byte[length];
        using (var content = entry.Open())
        {
            content.ReadExactly(image);
        }

        return image;
    }

    // the recorded length is only a claim: the count and the CRC come from what the entry really inflates to
    private static int CheckedLength(ZipArchiveEntry entry, long maxLength)
    {
        var crc = new Crc32();
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        long total = 0;
        try
        {
            using var content = entry.Open();
            int read;
            while ((read = content.Read(buffer)) > 0)
            {
                total += read;
                if (total > maxLength)
                {
                    throw new InvalidDataException($"The zip entry inflates to more than the {maxLength} bytes allowed.");
                }

                crc.Append(buffer.AsSpan(0, read));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        if (total != entry.Length)
        {
            throw new InvalidDataException($"The zip entry inflates to {total} bytes, not the {entry.Length} it records.");
        }

        if (crc.GetCurrentHashAsUInt32() != entry.Crc32)
        {
            throw new InvalidDataException("The zip entry's content does not match its CRC.");
        }

        return checked((int)total);
    }
}
