using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using LiteDB;

namespace Vorrant.Datastore;

public partial class DocumentStore
{
    /// <summary>The name of the one entry of the zipped image.</summary>
    public const string ImageEntryName = "zipped.txt";

    /// <summary>
    /// The Deflate level of the zipped image: the best compression .NET offers. SmallestSize is zlib's level 9;
    /// Optimal, despite its name, is the balanced level 6.
    /// </summary>
    public const CompressionLevel ImageCompression = CompressionLevel.SmallestSize;

    /// <summary>How many times its zipped size a stored image may inflate to, above <see cref="MinInflateLimit"/>.</summary>
    public const int MaxInflateRatio = 64;

    /// <summary>
    /// What any stored image may inflate to whatever its zipped size: the free pages of a small database are
    /// zeros, which the piecewise zipper packs far tighter than the ratio, so small stores need this room.
    /// </summary>
    public const long MinInflateLimit = 8L * 1024 * 1024;

    // a LiteDB data file: whole 8 KB pages, the first of them the header page with its signature and file version
    private const int PageSize = 8192;
    private const int PageTypeOffset = 4;
    private const byte HeaderPageType = 1;
    private const int SignatureOffset = 32;
    private const int FileVersionOffset = 59;
    private const byte FileVersion = 8;
    private static readonly byte[] Signature = Encoding.ASCII.GetBytes("** This is a LiteDB file **");

    /// <summary>
    /// A fingerprint of the database image last loaded or handed out by <see cref="SaveBytes"/>; two equal
    /// fingerprints mean the same database, whatever the zip around it. Null while nothing was loaded or saved.
    /// </summary>
    public UInt128? ImageFingerprint => Fingerprint;

    // a load's fingerprint is taken from the zipper when first asked for: the loaded pieces may still be hashed then
    private UInt128? Fingerprint
    {
        get
        {
            if (_fingerprintOfLoad)
            {
                _fingerprint = _zipper.LastFingerprint;
                _fingerprintOfLoad = false;
            }

            return _fingerprint;
        }

        set
        {
            _fingerprint = value;
            _fingerprintOfLoad = false;
        }
    }

    private UInt128? _fingerprint;
    private bool _fingerprintOfLoad;

    // a save follows every change and a change touches a few pages: only those parts of the image are deflated anew
    private readonly ImageZipper _zipper = new(ImageEntryName, ImageCompression);

    /// <summary>The whole database, with every change and the id counter, as a one-entry zip archive (entry "zipped.txt", Deflate).</summary>
    /// <exception cref="InvalidOperationException">The datastore is closed.</exception>
    public byte[] SaveBytes()
    {
        UpdateZipper(TakeImage());
        var zipped = _zipper.Archive();

        // the zipper hashes only the pieces that changed; a save no longer hashes the whole image
        Fingerprint = _zipper.LastFingerprint;
        return zipped;
    }

    /// <summary>
    /// The fingerprint of the database as it is now, as <see cref="ImageFingerprint"/> would be after a save, taken
    /// without zipping anything: lets a caller see that a save would store nothing new.
    /// </summary>
    /// <exception cref="InvalidOperationException">The datastore is closed.</exception>
    public UInt128? CurrentFingerprint() =>
        !_writtenSinceOpen && Fingerprint is { } loaded ? loaded : ImageZipper.FingerprintOf(TakeImage());

    /// <summary>Where the zip entry's time comes from.</summary>
    public TimeProvider ZipTime
    {
        get => _zipper.Time;
        set => _zipper.Time = value;
    }

    /// <summary>
    /// Replaces the open database with the one in the zipped image; an empty array gives a new, empty database with
    /// the declared tables. On failure the datastore is left closed.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a zip archive, the archive has no entry or an empty one, or the entry is not a readable database.</exception>
    public void LoadBytes(byte[] databaseBytes) => LoadBytes(databaseBytes, null);

    /// <summary>
    /// As <see cref="LoadBytes(byte[])"/>, then applies the records of the change log that follows the image, as far
    /// as they are sound; <see cref="LastLogOutcome"/> tells what became of them.
    /// </summary>
    /// <exception cref="InvalidDataException">As <see cref="LoadBytes(byte[])"/>: the image itself is not sound.</exception>
    internal void LoadBytes(byte[] databaseBytes, ImageLog.Parsed? log) => LoadBytes(databaseBytes, databaseBytes.Length, log);

    /// <summary>
    /// As <see cref="LoadBytes(byte[], ImageLog.Parsed?)"/>, for a zipped image in the first <paramref name="length"/>
    /// bytes of the buffer. A buffer <paramref name="handedOver"/> may be kept, as the deflated pieces of the image,
    /// and must not be changed afterwards.
    /// </summary>
    /// <exception cref="InvalidDataException">As <see cref="LoadBytes(byte[])"/>: the image itself is not sound.</exception>
    internal void LoadBytes(byte[] databaseBytes, int length, ImageLog.Parsed? log, bool handedOver = false)
    {
        LastLogOutcome = default;
        Close();
        if (length == 0)
        {
            Open("");
            return;
        }

        // an archive this store's zipper wrote inflates piece by piece on every core; anything else, or anything
        // that does not inflate so, takes the one-stream inflate, which tells what is wrong with it
        var limit = InflateLimit(length);
        var pieces = ImageZipper.TryUnzipPieces(databaseBytes, length, limit, static capacity => new WriteTrackingStream(capacity), handedOver);
        var image = pieces?.Image;
        try
        {
            image ??= ZipHelper.UnzipToStream(databaseBytes, length, limit, static capacity => new WriteTrackingStream(capacity));
        }
        catch (InvalidDataException error)
        {
            throw new InvalidDataException("The stored image is not a sound zip archive: " + error.Message, error);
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

        if (log is { BaseFingerprint: not null })
        {
            LastLogOutcome = ApplyLog(image, log);
        }

        // the inflated entry itself becomes the database's data stream: no copy of the image is made
        var content = image.GetBuffer().AsSpan(0, checked((int)image.Length));

        // LiteDB takes a stream shorter than a page for a new database; nothing but its own header is trusted
        CheckDatabaseHeader(content);

        // the first save after a load costs what any save costs: the archive's own pieces become the zipper's, and
        // an image inflated as one stream, or one the log changed, has its pieces deflated again in the background;
        // either way the fingerprint comes from the same per-piece hashes a save makes
        if (pieces is not null && LastLogOutcome.Applied == 0)
        {
            // the pieces are still being hashed: nothing writes to the image until they are
            _zipper.Adopt(pieces);
            (image as WriteTrackingStream)?.HoldWritesFor(pieces.Hashing);
        }
        else
        {
            _zipper.Prime(content);
        }

        (image as WriteTrackingStream)?.Forget();
        try
        {
            OpenOn(image);
            _loadedStream = LastLogOutcome.Applied == 0 ? image : null;
            _zipperFollowsWrites = image is WriteTrackingStream;
        }
        catch
        {
            _zipper.Reset();
            throw;
        }

        _fingerprintOfLoad = true;
    }

    /// <summary>How many documents the table holds in a zipped image, checked as a load checks it, without opening it as this datastore.</summary>
    /// <exception cref="InvalidDataException">The image is not a sound zipped database.</exception>
    public static int CountRecords(byte[] zippedImage, string table) => Summarize(zippedImage, table, null).Records;

    /// <summary>
    /// How many documents the table holds in a zipped image and the text field <paramref name="textField"/> of the
    /// one with the highest Id (null when there is none, or no field is asked for), checked as a load checks it.
    /// </summary>
    /// <exception cref="InvalidDataException">The image is not a sound zipped database.</exception>
    public static (int Records, string? LastText) Summarize(byte[] zippedImage, string table, string? textField) =>
        Summarize(new ArraySegment<byte>(zippedImage), table, textField);

    /// <summary>As <see cref="Summarize(byte[], string, string?)"/>, for a zipped image at the start of a buffer.</summary>
    /// <exception cref="InvalidDataException">The image is not a sound zipped database.</exception>
    public static (int Records, string? LastText) Summarize(ArraySegment<byte> zippedImage, string table, string? textField)
    {
        // the inflated entry is the database's own stream: a large image is held once, not copied again
        var zipped = zippedImage.Offset == 0 ? zippedImage.Array! : zippedImage.ToArray();
        using var stream = ZipHelper.UnzipToStream(zipped, zippedImage.Count, InflateLimit(zippedImage.Count), null)
            ?? throw new InvalidDataException("The zip archive holds no entry.");
        CheckDatabaseHeader(stream.GetBuffer().AsSpan(0, checked((int)stream.Length)));
        try
        {
            using var database = new LiteDB.LiteDatabase(stream);
            return SummarizeDatabase(database, table, textField);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            throw new InvalidDataException("The byte image is not a readable database.", error);
        }
    }

    /// <summary>What <see cref="Summarize(byte[], string, string?)"/> tells of a zipped image, read from the open database instead: no zipping, no inflating.</summary>
    public (int Records, string? LastText) SummarizeOpen(string table, string? textField) => SummarizeDatabase(Access, table, textField);

    private static (int Records, string? LastText) SummarizeDatabase(LiteDatabase database, string table, string? textField)
    {
        if (!database.CollectionExists(table))
        {
            return (0, null);
        }

        var collection = database.GetCollection(table);
        var records = collection.Count();
        if (textField is null || records == 0)
        {
            return (records, null);
        }

        var last = collection.FindById(collection.Max());
        return (records, last is not null ? TextOf(last, textField) : null);
    }

    private static string? TextOf(BsonDocument document, string textField) =>
        document.TryGetValue(textField, out var text) && text.IsString ? text.AsString : null;

    /// <summary>The most a stored image of <paramref name="zippedLength"/> bytes may inflate to.</summary>
    public static long InflateLimit(long zippedLength) =>
        Math.Min(ZipHelper.MaxEntryLength, Math.Max(MinInflateLimit, zippedLength * MaxInflateRatio));

    /// <exception cref="InvalidDataException">The bytes do not start as a LiteDB data file does.</exception>
    private static void CheckDatabaseHeader(ReadOnlySpan<byte> image)
    {
        if (image.Length < PageSize || image.Length % PageSize != 0)
        {
            throw new InvalidDataException($"The zip entry is {image.Length} bytes long, not a whole number of database pages.");
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(image) != 0
            || image[PageTypeOffset] != HeaderPageType
            || !image.Slice(SignatureOffset, Signature.Length).SequenceEqual(Signature)
            || image[FileVersionOffset] != FileVersion)
        {
            throw new InvalidDataException("The zip entry does not start with a database header.");
        }
    }

    /// <summary>The database's byte image, taken after a checkpoint; a view of the data stream, valid until the next change.</summary>
    private ReadOnlySpan<byte> TakeImage()
    {
        StoreCounter();

        // committed changes wait in the write-ahead log until a checkpoint copies them into the data stream
        Access.Checkpoint();
        CompactIfMostlyFree();
        var stream = _dataStream!;
        return stream.GetBuffer().AsSpan(0, checked((int)stream.Length));
    }

    // true while the zipper's pieces are the data stream as it was when its writes were last forgotten: only then
    // do the stream's touched pieces tell everything that changed
    private bool _zipperFollowsWrites;

    private void UpdateZipper(ReadOnlySpan<byte> image)
    {
        var tracking = _dataStream as WriteTrackingStream;
        _zipper.Update(image, _zipperFollowsWrites ? tracking?.Touched : null);
        _unstoredPieces.UnionWith(_zipper.ChangedPieces);
        tracking?.Forget();
        _zipperFollowsWrites = tracking is not null;
    }
}
