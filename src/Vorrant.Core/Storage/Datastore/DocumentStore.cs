using LiteDB;
using LiteDB.Engine;

namespace Vorrant.Datastore;

/// <summary>
/// A store on an embedded LiteDB database held wholly in memory: one table per record class keyed on
/// <see cref="DataModel.Id"/> with a unique <see cref="DataModel.StringId"/>, ids from one counter shared by
/// every table and kept inside the database, and the whole database handed out as a zipped byte image.
/// </summary>
public partial class DocumentStore : IRecordStore
{
    /// <summary>The open database; subclasses declare their tables on it. Null while the datastore is closed.</summary>
    private LiteEngine? _db;

    /// <summary>The record-access handle opened on <see cref="_db"/>; every record operation goes through it. Null while closed.</summary>
    private LiteDatabase? _access;

    // the database's data file, its write-ahead log and its sort space: all in memory, all owned here
    private MemoryStream? _dataStream;
    private MemoryStream? _logStream;
    private MemoryStream? _tempStream;

    // each datastore maps its records with a mapper of its own, so nothing depends on LiteDB's global settings
    private readonly BsonMapper _mapper = NewMapper();

    private static BsonMapper NewMapper() => new()
    {
        // a message is stored exactly as given: a result may end in a blank, a player may confirm an empty text
        TrimWhitespace = false,
        EmptyStringToNull = false,
        IncludeFields = false,
    };

    /// <summary>True while the database is open.</summary>
    public bool IsOpen => _access is not null;

    // declares the owner's tables and indexes on the database when no subclass does
    private readonly Action? _declareTables;

    /// <summary>
    /// A store named <paramref name="name"/> whose tables <paramref name="declareTables"/> declares with
    /// <see cref="DeclareTable{T}"/> and <see cref="DeclareUniqueIndex{T}"/>, or a subclass in <see cref="DeclareTables"/>.
    /// </summary>
    public DocumentStore(Func<string> name, Action? declareTables = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
        _declareTables = declareTables;
    }

    private readonly Func<string> _name;

    /// <summary>The name the store's warnings begin with.</summary>
    public string DatastoreName => _name();

    /// <summary>Declares the store's tables and indexes; called by <see cref="Open"/> before the access handle opens, and again by a compaction.</summary>
    protected virtual void DeclareTables() => _declareTables?.Invoke();

    /// <summary>Waits for store work running on a worker, if any: every way into the database calls it first.</summary>
    public Action? WaitAside { get; set; }

    /// <summary>Where a record refused for its StringId is told.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>
    /// Opens the database: a new, empty one for an empty or white-space text, otherwise the one whose byte image
    /// <paramref name="connectionString"/> holds as Base64. Does not close a database that is already open.
    /// </summary>
    /// <exception cref="FormatException">The text is not Base64; nothing has changed.</exception>
    /// <exception cref="InvalidDataException">The image is not a readable database; the datastore is left closed.</exception>
    public void Open(string connectionString)
    {
        var image = string.IsNullOrWhiteSpace(connectionString) ? [] : Convert.FromBase64String(connectionString);
        ForgetPreviousDatabase();
        var dataStream = new WriteTrackingStream(image.Length);
        dataStream.Write(image);
        dataStream.Position = 0;
        OpenOn(dataStream);
    }

    // the stream becomes the database's data file and is owned from here on; an empty one is a new database
    private void OpenOn(MemoryStream dataStream)
    {
        var loaded = dataStream.Length > 0;
        _dataStream = dataStream;
        _logStream = new MemoryStream();
        _tempStream = new MemoryStream();
        try
        {
            _db = new LiteEngine(new EngineSettings
            {
                DataStream = _dataStream,
                LogStream = _logStream,
                TempStream = _tempStream,
            });
            DeclareTables();
            Configure();
            _access = new LiteDatabase(_db, _mapper, disposeOnClose: false);
            if (loaded)
            {
                ReadEveryCollection();
            }
        }
        catch (Exception error) when (loaded)
        {
            CloseQuietly();
            throw new InvalidDataException("The byte image is not a readable database.", error);
        }
    }

    /// <summary>Releases the database and its memory; closing a closed datastore does nothing.</summary>
    public virtual void Close()
    {
        ForgetPreviousDatabase();
        _access = null;
        _db?.Dispose();
        _db = null;
        ReleaseStreams();
    }

    /// <summary>Declares a table for records of type T, keyed on <paramref name="keyField"/>, which must be "Id".</summary>
    /// <exception cref="ArgumentException">The key is not Id, or the name is not a plain identifier.</exception>
    public void DeclareTable<T>(string tableName, string keyField)
        where T : DataModel
    {
        CheckTableName(tableName);
        if (keyField != nameof(DataModel.Id))
        {
            throw new ArgumentException($"A table is keyed on {nameof(DataModel.Id)}, not on \"{keyField}\".", nameof(keyField));
        }

        // LiteDB keeps a collection's key in _id; the ids come from the shared counter, never from LiteDB
        _mapper.Entity<T>().Id(model => model.Id, autoId: false);
    }

    /// <summary>Declares a unique index on <paramref name="field"/> of the table; declaring it again changes nothing.</summary>
    /// <exception cref="ArgumentException">The table or field name is not a plain identifier.</exception>
    public void DeclareUniqueIndex<T>(string tableName, string field)
        where T : DataModel
    {
        CheckTableName(tableName);
        if (!IsPlainIdentifier(field))
        {
            throw new ArgumentException($"The field name \"{field}\" is not a plain identifier.", nameof(field));
        }

        // the index also makes the collection, so a declared table exists in the image from the start
        Database.EnsureIndex(tableName, field, BsonExpression.Create("$." + field), unique: true);
    }

    // LiteDB has nothing that matches a read-stream count, a minimal-memory preset or a storage growth step:
    // it reads the one in-memory data stream through its own pool, sizes its page cache itself and always
    // grows by whole 8 KB pages. So this step sets nothing; it stays as the point where such settings belong.
    private static void Configure()
    {
    }

    // the store is the worker's while work aside runs: every way in waits for it
    private LiteEngine Database
    {
        get
        {
            WaitAside?.Invoke();
            return _db ?? throw new InvalidOperationException("The datastore is closed.");
        }
    }

    private LiteDatabase Access
    {
        get
        {
            WaitAside?.Invoke();
            return _access ?? throw new InvalidOperationException("The datastore is closed.");
        }
    }

    private void CloseQuietly()
    {
        ForgetPreviousDatabase();
        _access = null;
        try
        {
            _db?.Dispose();
        }
        catch (Exception)
        {
            // a database that failed to open may fail again while shutting down; the first error is the one to report
        }

        _db = null;
        ReleaseStreams();
    }

    // ids issued since the last image die with the database they were issued in, like its records; the next
    // database's image shares nothing with this one's
    private void ForgetPreviousDatabase()
    {
        WaitAside?.Invoke();
        _lastId = null;
        _counterChanged = false;
        Fingerprint = null;
        ForgetReadDocuments();
        _zipperFollowsWrites = false;
        _unstoredPieces.Clear();
        _zipper.Reset();
    }

    private void ReleaseStreams()
    {
        _dataStream?.Dispose();
        _logStream?.Dispose();
        _tempStream?.Dispose();
        _dataStream = null;
        _logStream = null;
        _tempStream = null;
    }
}
