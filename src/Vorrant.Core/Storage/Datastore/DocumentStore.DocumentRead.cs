using LiteDB;
using LiteDB.Engine;

namespace Vorrant.Datastore;

public partial class DocumentStore
{
    // the documents the load's reading pass found, per table; a reading of a table that no change has touched
    // since takes them instead of reading the database a second time
    private Dictionary<string, List<BsonDocument>>? _readDocuments;

    // the reading pass of a load that left it to a background thread, until its outcome is taken; it waits to be
    // started, so that the first frame has the machine to itself
    private Task<ReadOutcome>? _documentRead;

    // what a background reading is handed back: every table's documents but the prepared one's, that table's
    // records, and per table the count and the last document, as a summary of the image would tell them
    private sealed record ReadOutcome(
        Dictionary<string, List<BsonDocument>> Documents,
        PreparedBefore? Prepared,
        Dictionary<string, (int Records, BsonDocument? Last)> Tallies);

    // the tallies of a reading of the data stream the load opened: a table no change touched before the reading
    // began holds there the very documents of the loaded image (a page holds one table's documents only)
    private Dictionary<string, (int Records, BsonDocument? Last)>? _loadedImageTallies;
    private bool _readsLoadedImage;
    private HashSet<string> _changedBeforeRead = new(StringComparer.OrdinalIgnoreCase);

    // the data stream the last load opened, while it is the zipped image itself (no change log applied over it)
    private MemoryStream? _loadedStream;

    // records the background reading makes of one table's documents below an Id, as it reads them, so the frame
    // that takes them converts nothing; asked for before the reading starts, taken once by GetBefore
    private RecordPreparation? _prepareOnRead;
    private PreparedBefore? _preparedBefore;

    private sealed record PreparedBefore(string Table, long Below, System.Collections.IList Records);
    private bool _documentReadWaits;
    private string? _documentReadFailure;

    // per table, the lowest Id written or removed since the load: the documents read below it still stand
    private readonly Dictionary<string, long> _changedFrom = new(StringComparer.OrdinalIgnoreCase);

    // nothing was written since the database was opened, so its image is still the one loaded
    private bool _writtenSinceOpen;

    /// <summary>
    /// When set, the next load that opens stored documents returns once the image, its header and the database
    /// have been checked, and leaves the reading of every document to a background thread, started by
    /// <see cref="StartDocumentRead"/> or by whatever waits for it; the load clears it. Until that reading has
    /// passed, <see cref="DocumentsBeingRead"/> is true and <see cref="DocumentReadFailure"/> tells how it ended.
    /// </summary>
    public bool ReadsNextLoadInBackground { get; set; }

    /// <summary>
    /// Called once a background reading of a load's documents has ended, passed or failed, on the thread that ended
    /// it, with <see cref="DocumentsBeingRead"/> already false: whoever waits for the reading by looking now and
    /// then can look at once instead. It must not touch the store.
    /// </summary>
    public Action? DocumentReadEnded { get; set; }

    /// <summary>True while the background reading of the last load's documents waits to start or is still running.</summary>
    public bool DocumentsBeingRead => _documentReadWaits || _documentRead is { IsCompleted: false };

    /// <summary>
    /// Starts the background reading of the last load's documents if it waits to be started; does nothing otherwise.
    /// It reads the database as it is now: anything changed since the load stands in the log, or has already been
    /// written over the pages it replaced.
    /// </summary>
    public void StartDocumentRead()
    {
        if (!_documentReadWaits)
        {
            return;
        }

        WaitAside?.Invoke();
        _documentReadWaits = false;
        var prepare = _prepareOnRead;
        _prepareOnRead = null;

        // the reading shares the data stream's bytes; a write meanwhile gives the stream bytes of its own first
        var stream = _dataStream!;
        _readsLoadedImage = stream is WriteTrackingStream && ReferenceEquals(stream, _loadedStream);
        _changedBeforeRead = new HashSet<string>(_changedFrom.Keys, StringComparer.OrdinalIgnoreCase);
        ArraySegment<byte> image;
        try
        {
            image = stream is WriteTrackingStream tracking ? tracking.Share() : new ArraySegment<byte>(stream.ToArray());
        }
        catch (ObjectDisposedException error)
        {
            // a page the first reads met closed the database with its stream: the reading fails as it would have
            // there, and the image is handled as damaged
            _documentRead = Task.FromException<ReadOutcome>(error);
            return;
        }

        _documentRead = Task.Run(() =>
        {
            try
            {
                return ReadInParts(image, prepare);
            }
            finally
            {
                (stream as WriteTrackingStream)?.EndShare(image);
            }
        });
        if (DocumentReadEnded is { } ended)
        {
            // a continuation, not the reading's own last step: the task counts as ended by the time it is called
            _documentRead.ContinueWith(_ => ended(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Asks the background reading of the last load's documents, while it waits to start, to make the records of
    /// the table below <paramref name="id"/> too, as <see cref="GetBefore{T}"/> would, on its own threads; that call
    /// with the same bound then takes them as made, unless a change since touched an Id below it. Does nothing when
    /// no reading waits to start. The reading reads the table in parts, several at once: <paramref name="eachPart"/>,
    /// when given, is handed each part's records as they are made, on the thread that made them, with the part's
    /// place (the parts in the order of their places are the records in Id order; they come in any order, several
    /// at once), and <paramref name="allMade"/> all of them once they are, in Id order, before anything can take
    /// them, for work of the caller's own that reads them (it must not change them); should either fail, the
    /// records are not kept and that call reads the database.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public void PrepareBefore<T>(long id, string tableName, Action<int, IReadOnlyList<T>>? eachPart = null, Action<List<T>>? allMade = null)
        where T : DataModel
    {
        if (!_documentReadWaits)
        {
            return;
        }

        _prepareOnRead = new RecordPreparation<T>(ResolveTableName<T>(tableName), id, eachPart, allMade);
    }

    // the records of a table's documents below the Id, as read; each document is let go once it is a record
    private List<T> Below<T>(List<BsonDocument> documents, long id)
        where T : DataModel
    {
        // the load read each table in Id order
        var end = documents.Count;
        while (end > 0 && documents[end - 1]["_id"].AsInt64 >= id)
        {
            end--;
        }

        var records = new List<T>(end);
        for (var i = 0; i < end; i++)
        {
            var record = _mapper.ToObject<T>(documents[i]);
            record.AfterLoad();
            records.Add(record);
            documents[i] = null!;
        }

        return records;
    }

    // the records the reading made for GetBefore with this bound, when no change since has touched an Id below it.
    // Taken once: the reading already let go of the table's documents, so anything else reads the database
    private List<T>? TakePreparedBefore<T>(string table, long below)
    {
        WaitAside?.Invoke();
        TakeDocumentRead();
        if (_preparedBefore is not { } prepared || !string.Equals(prepared.Table, table, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        _preparedBefore = null;
        var changed = _changedFrom.TryGetValue(table, out var from) && from < below;
        return !changed && prepared.Below == below && prepared.Records is List<T> records ? records : null;
    }

    /// <summary>
    /// Why a document of the last load could not be read, once its background reading found it; null while that
    /// reading runs, when it passed, and when the load read every document before it returned.
    /// </summary>
    public string? DocumentReadFailure
    {
        get
        {
            TakeDocumentRead();
            return _documentReadFailure;
        }
    }

    /// <summary>Waits for the background reading of the last load's documents, if one runs, and answers <see cref="DocumentReadFailure"/>.</summary>
    public string? WaitForDocumentRead()
    {
        StartDocumentRead();
        if (_documentRead is { } reading)
        {
            ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
        }

        return DocumentReadFailure;
    }

    // a damaged image can open and fail only when a page is read; reading every document keeps that failure at
    // load time, where the caller can still fall back, instead of in the middle of a session. In the background
    // the reading opens the image as it is on engines of its own, and the image it reads is never written, so
    // nothing the session does to the database meanwhile can meet it half-way
    private void ReadEveryCollection()
    {
        _changedFrom.Clear();
        if (!ReadsNextLoadInBackground)
        {
            _readDocuments = ReadAll(Access);
            return;
        }

        ReadsNextLoadInBackground = false;
        _documentReadWaits = true;
    }

    private static Dictionary<string, List<BsonDocument>> ReadAll(LiteDatabase database)
    {
        var read = new Dictionary<string, List<BsonDocument>>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in database.GetCollectionNames())
        {
            read[name] = [.. database.GetCollection(name).FindAll()];
        }

        return read;
    }

    // the outcome of a finished background reading: its documents, or why it failed
    private void TakeDocumentRead()
    {
        if (_documentRead is not { IsCompleted: true } reading)
        {
            return;
        }

        _documentRead = null;
        if (reading.IsCompletedSuccessfully)
        {
            (_readDocuments, _preparedBefore, var tallies) = reading.Result;
            _loadedImageTallies = _readsLoadedImage ? tallies : null;
            return;
        }

        var error = reading.Exception?.GetBaseException();
        _documentReadFailure = "a stored document cannot be read: " + (error?.Message ?? "the reading was stopped");
    }

    // the documents of a table as the load read them, when no change since has touched an Id below the bound;
    // none while a background reading still runs (the database answers meanwhile). Taken once: the caller holds
    // them from here on
    private List<BsonDocument>? TakeReadDocuments(string table, long below)
    {
        // the documents a change on the worker may be about to set aside
        WaitAside?.Invoke();
        TakeDocumentRead();
        if (_readDocuments is not { } read || (_changedFrom.TryGetValue(table, out var from) && from < below))
        {
            return null;
        }

        return read.Remove(table, out var documents) ? documents : null;
    }

    // a change to a record: the documents read of its table from its Id on no longer stand
    private void NoteChange(string table, long id)
    {
        _writtenSinceOpen = true;
        _changedFrom[table] = _changedFrom.TryGetValue(table, out var from) ? Math.Min(from, id) : id;
    }

    /// <summary>
    /// What <see cref="Summarize(byte[], string, string?)"/> would tell of the image the last load opened, taken
    /// from the background reading of its documents once it passed, with nothing inflated or read again; null while
    /// that reading runs or failed, when the load read its documents itself, or when the image was written before
    /// the reading began: a change to the table, a change log applied at load, or a compaction.
    /// </summary>
    public (int Records, string? LastText)? SummaryOfLoadedImage(string table, string? textField)
    {
        TakeDocumentRead();
        if (_documentReadFailure is not null || _loadedImageTallies is not { } tallies || _changedBeforeRead.Contains(table))
        {
            return null;
        }

        if (!tallies.TryGetValue(table, out var tally))
        {
            return (0, null);
        }

        return (tally.Records, textField is null || tally.Last is null ? null : TextOf(tally.Last, textField));
    }

    private void ForgetReadDocuments()
    {
        _loadedImageTallies = null;
        _readsLoadedImage = false;
        _loadedStream = null;
        _readDocuments = null;
        _documentRead = null;
        _prepareOnRead = null;
        _preparedBefore = null;
        _documentReadWaits = false;
        _documentReadFailure = null;
        _changedFrom.Clear();
        _writtenSinceOpen = false;
    }
}
