using System.IO.Compression;
using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>
/// A stored image whose zip, CRC, header page and collections are sound but one page of documents is not:
/// what the checks before a frame cannot see, and only reading every document finds.
/// </summary>
public static class BrokenDocuments
{
    private const int PageSize = 8192;
    private const int PageTypeOffset = 4;
    private const byte DataPageType = 4;

    // past the page's own header, where the documents and the table of their places lie
    private const int PageHeaderSize = 32;

    /// <summary>
    /// The zipped image with the page of documents that holds <paramref name="marker"/> overwritten, zipped again
    /// with a right CRC: every other page, and every document elsewhere, reads as before.
    /// </summary>
    public static byte[] Of(byte[] zippedImage, string marker)
    {
        var image = ZipHelper.UnzipByteArray(zippedImage, DocumentStore.InflateLimit(zippedImage.Length))
            ?? throw new InvalidDataException("The image holds no entry.");
        var at = image.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(marker));
        var start = at / PageSize * PageSize;
        if (at < 0 || image[start + PageTypeOffset] != DataPageType)
        {
            throw new InvalidOperationException($"No page of documents holds \"{marker}\".");
        }

        image.AsSpan(start + PageHeaderSize, PageSize - PageHeaderSize).Fill(0xFF);
        return Zip(image);
    }

    /// <summary>A save file's Base64 text with the page holding <paramref name="marker"/> broken as <see cref="Of"/> breaks it.</summary>
    public static string OfText(string saveText, string marker) =>
        Convert.ToBase64String(Of(Convert.FromBase64String(saveText), marker));

    private static byte[] Zip(byte[] image)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var stream = archive.CreateEntry(DocumentStore.ImageEntryName).Open();
            stream.Write(image);
        }

        return buffer.ToArray();
    }
}
