using System.IO.Compression;

namespace Vorrant.Datastore;

public abstract partial class DocumentDatastore
{
    /// <summary>The name of the one entry of the zipped image.</summary>
    public const string ImageEntryName = "zipped.txt";

    /// <summary>
    /// The Deflate level of the zipped image: the best compression .NET offers. SmallestSize is zlib's level 9;
    /// Optimal, despite its name, is the balanced level 6.
    /// </summary>
    public const CompressionLevel ImageCompression = CompressionLevel.SmallestSize;

    // a save follows every change and a change touches a few pages: only those parts of the image are deflated anew
    private readonly ImageZipper _zipper = new(ImageEntryName, ImageCompression);

    /// <summary>The whole database, with every change and the id counter, as a one-entry zip archive (entry "zipped.txt", Deflate).</summary>
    /// <exception cref="InvalidOperationException">The datastore is closed.</exception>
    public override byte[] SaveBytes() => _zipper.Zip(TakeImage());

    /// <summary>
    /// Replaces the open database with the one in the zipped image; an empty array gives a new, empty database with
    /// the declared tables. On failure the datastore is left closed.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a zip archive, the archive has no entry or an empty one, or the entry is not a readable database.</exception>
    public override void LoadBytes(byte[] databaseBytes)
    {
        Close();
        if (databaseBytes.Length == 0)
        {
            Open("");
            return;
        }

        byte[]? image;
        try
        {
            image = ZipHelper.UnzipByteArray(databaseBytes);
        }
        catch (InvalidDataException error)
        {
            throw new InvalidDataException("The stored image is not a zip archive.", error);
        }

        if (image is null)
        {
            throw new InvalidDataException("The zip archive holds no entry.");
        }

        // an empty entry would open as a new database and be saved over whatever it replaced; no save writes one
        if (image.Length == 0)
        {
            throw new InvalidDataException("The zip archive's entry is empty.");
        }

        Open(Convert.ToBase64String(image));
    }

    /// <summary>The database's byte image, taken after a checkpoint; a view of the data stream, valid until the next change.</summary>
    private ReadOnlySpan<byte> TakeImage()
    {
        StoreCounter();

        // committed changes wait in the write-ahead log until a checkpoint copies them into the data stream
        Access.Checkpoint();
        var stream = _dataStream!;
        return stream.GetBuffer().AsSpan(0, checked((int)stream.Length));
    }

    // a damaged image can open and fail only when a page is read; reading every document now keeps that
    // failure at load time, where the caller can still fall back, instead of in the middle of a session
    private void ReadEveryCollection()
    {
        foreach (var name in Access.GetCollectionNames())
        {
            foreach (var document in Access.GetCollection(name).FindAll())
            {
                _ = document;
            }
        }
    }
}
