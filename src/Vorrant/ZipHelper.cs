using System.IO.Compression;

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

    // a damaged header may claim any length; beyond this the buffer grows as the content really arrives
    private const long MaxPresizedEntry = 64L * 1024 * 1024;

    /// <summary>Returns the content of the archive's first entry, whatever its name, or null when the archive has none.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a zip archive, or the entry cannot be inflated.</exception>
    public static byte[]? UnzipByteArray(byte[] zippedBuffer)
    {
        using var archive = new ZipArchive(new MemoryStream(zippedBuffer, writable: false), ZipArchiveMode.Read);
        if (archive.Entries.Count == 0)
        {
            return null;
        }

        var entry = archive.Entries[0];
        using var content = entry.Open();
        using var image = new MemoryStream(entry.Length is > 0 and <= MaxPresizedEntry ? (int)entry.Length : 0);
        content.CopyTo(image);
        return image.ToArray();
    }
}
