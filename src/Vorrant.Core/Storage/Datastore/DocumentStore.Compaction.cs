using LiteDB;
using LiteDB.Engine;

namespace Vorrant.Datastore;

public partial class DocumentStore
{
    /// <summary>
    /// Below this many free pages an image is never compacted: a small store's slack is not worth a copy.
    /// </summary>
    public const int CompactMinimumFreePages = 16;

    // LiteDB's empty pages: freed whole when their last record or index node went; a data page's type byte
    private const byte EmptyPageType = 0;

    // set by every removal; only then can the image have grown free pages worth a look
    private bool _removedSinceImage;

    /// <summary>How many times the database was copied into a fresh, compact one.</summary>
    public int Compactions { get; private set; }

    /// <summary>Notes a removal: the next image looks for free space to give back.</summary>
    internal void NoteRemoval() => _removedSinceImage = true;

    /// <summary>
    /// Whether an image holds more free pages than used ones, and at least <see cref="CompactMinimumFreePages"/>:
    /// what a clear or a heavy deletion leaves. LiteDB keeps freed pages for reuse and never shortens its file.
    /// </summary>
    internal static bool IsMostlyFree(ReadOnlySpan<byte> image)
    {
        var pages = image.Length / PageSize;
        var free = 0;
        for (var page = 1; page < pages; page++)
        {
            if (image[(page * PageSize) + PageTypeOffset] == EmptyPageType)
            {
                free++;
            }
        }

        return free >= CompactMinimumFreePages && free > pages - free;
    }

    /// <summary>
    /// After removals, replaces a database that is mostly free pages with a fresh copy of its records, indexes
    /// and counter, so the image, and the memory behind it, are as small as a new store holding the same records.
    /// </summary>
    private void CompactIfMostlyFree()
    {
        if (!_removedSinceImage)
        {
            return;
        }

        _removedSinceImage = false;
        var stream = _dataStream!;
        if (!IsMostlyFree(stream.GetBuffer().AsSpan(0, checked((int)stream.Length))))
        {
            return;
        }

        var old = Access;
        var collections = old.GetCollectionNames().ToList();
        var indexes = old.GetCollection("$indexes").FindAll()
            .Where(static i => i["name"].AsString != "_id")
            .Select(static i => (Collection: i["collection"].AsString, Name: i["name"].AsString, Expression: i["expression"].AsString, Unique: i["unique"].AsBoolean))
            .ToList();

        var oldDb = _db!;
        var oldData = _dataStream;
        var oldLog = _logStream;
        var oldTemp = _tempStream;
        _dataStream = new WriteTrackingStream(0);
        _logStream = new MemoryStream();
        _tempStream = new MemoryStream();
        try
        {
            _db = new LiteEngine(new EngineSettings { DataStream = _dataStream, LogStream = _logStream, TempStream = _tempStream });
            DeclareTables();
            foreach (var index in indexes)
            {
                _db.EnsureIndex(index.Collection, index.Name, BsonExpression.Create(index.Expression), index.Unique);
            }

            foreach (var name in collections)
            {
                _db.Insert(name, old.GetCollection(name).FindAll(), BsonAutoId.Int64);
            }

            _access = new LiteDatabase(_db, _mapper, disposeOnClose: false);
            _db.Checkpoint();
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // the copy failed: the store goes on with the database it had, free pages and all
            try
            {
                _db?.Dispose();
            }
            catch (Exception)
            {
            }

            _db = oldDb;
            _access = old;
            _dataStream?.Dispose();
            _logStream?.Dispose();
            _tempStream?.Dispose();
            (_dataStream, _logStream, _tempStream) = (oldData, oldLog, oldTemp);
            return;
        }

        oldDb.Dispose();
        oldData!.Dispose();
        oldLog!.Dispose();
        oldTemp!.Dispose();
        _zipper.Reset();
        _zipperFollowsWrites = false;
        Compactions++;
    }
}
