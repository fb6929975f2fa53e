using System.IO.Compression;
using Vorrant.Engine;

namespace Vorrant.Datastore;

/// <summary>
/// A datastore on an embedded LiteDB database held wholly in memory: one table per record class keyed on
/// <see cref="DataModel.Id"/> with a unique <see cref="DataModel.StringId"/>, ids from one counter shared by
/// every table and kept inside the database, and the whole database handed out as a zipped byte image.
/// The component owns a <see cref="DocumentStore"/>, which does the work, and hands it the persister's worker and the log.
/// </summary>
public abstract class DocumentDatastore : BaseDatastore
{
    /// <inheritdoc cref="DocumentStore.CompactMinimumFreePages"/>
    public const int CompactMinimumFreePages = DocumentStore.CompactMinimumFreePages;

    /// <inheritdoc cref="DocumentStore.ImageEntryName"/>
    public const string ImageEntryName = DocumentStore.ImageEntryName;

    /// <inheritdoc cref="DocumentStore.ImageCompression"/>
    public const CompressionLevel ImageCompression = DocumentStore.ImageCompression;

    /// <inheritdoc cref="DocumentStore.MaxInflateRatio"/>
    public const int MaxInflateRatio = DocumentStore.MaxInflateRatio;

    /// <inheritdoc cref="DocumentStore.MinInflateLimit"/>
    public const long MinInflateLimit = DocumentStore.MinInflateLimit;

    /// <summary>A datastore over a store of its own, whose tables <see cref="EnsureTableStructure"/> declares.</summary>
    protected DocumentDatastore()
    {
        Store = Attach(new DocumentStore(() => DatastoreName, EnsureTableStructure));
    }

    /// <summary>A datastore over <paramref name="store"/>, which declares its tables itself.</summary>
    protected DocumentDatastore(DocumentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = Attach(store);
    }

    // the store is the worker's while work aside runs, and the persister is found only once the object is set up
    private DocumentStore Attach(DocumentStore store)
    {
        store.WaitAside = () => Persister?.WaitAsideQuietly();
        store.Warn = static message => Platform.Log.Warning(message);
        return store;
    }

    /// <summary>The store that holds the records and makes the images.</summary>
    public DocumentStore Store { get; }

    /// <summary>Declares the datastore's tables and indexes; called by <see cref="Open"/> before the access handle opens. This base declares none.</summary>
    protected virtual void EnsureTableStructure()
    {
    }

    /// <inheritdoc cref="DocumentStore.DeclareTable{T}"/>
    protected void DeclareTable<T>(string tableName, string keyField)
        where T : DataModel => Store.DeclareTable<T>(tableName, keyField);

    /// <inheritdoc cref="DocumentStore.DeclareUniqueIndex{T}"/>
    protected void DeclareUniqueIndex<T>(string tableName, string field)
        where T : DataModel => Store.DeclareUniqueIndex<T>(tableName, field);

    /// <inheritdoc cref="DocumentStore.IsOpen"/>
    public bool IsOpen => Store.IsOpen;

    /// <inheritdoc cref="DocumentStore.Open"/>
    public override void Open(string connectionString) => Store.Open(connectionString);

    /// <inheritdoc cref="DocumentStore.Close"/>
    public override void Close() => Store.Close();

    /// <inheritdoc cref="DocumentStore.Compactions"/>
    public int Compactions => Store.Compactions;

    /// <inheritdoc cref="DocumentStore.ReadsNextLoadInBackground"/>
    public bool ReadsNextLoadInBackground
    {
        get => Store.ReadsNextLoadInBackground;
        set => Store.ReadsNextLoadInBackground = value;
    }

    /// <inheritdoc cref="DocumentStore.DocumentsBeingRead"/>
    public bool DocumentsBeingRead => Store.DocumentsBeingRead;

    /// <inheritdoc cref="DocumentStore.StartDocumentRead"/>
    public void StartDocumentRead() => Store.StartDocumentRead();

    /// <inheritdoc cref="DocumentStore.DocumentReadFailure"/>
    public string? DocumentReadFailure => Store.DocumentReadFailure;

    /// <inheritdoc cref="DocumentStore.PrepareBefore{T}"/>
    public void PrepareBefore<T>(long id, string tableName, Action<int, IReadOnlyList<T>>? eachPart = null, Action<List<T>>? allMade = null)
        where T : DataModel => Store.PrepareBefore(id, tableName, eachPart, allMade);

    /// <inheritdoc cref="DocumentStore.WaitForDocumentRead"/>
    public string? WaitForDocumentRead() => Store.WaitForDocumentRead();

    /// <inheritdoc cref="DocumentStore.ImageFingerprint"/>
    public override UInt128? ImageFingerprint => Store.ImageFingerprint;

    /// <inheritdoc cref="DocumentStore.SaveBytes"/>
    public override byte[] SaveBytes() => Store.SaveBytes();

    /// <inheritdoc cref="DocumentStore.CurrentFingerprint"/>
    public override UInt128? CurrentFingerprint() => Store.CurrentFingerprint();

    /// <inheritdoc cref="DocumentStore.ZipTime"/>
    public TimeProvider ZipTime
    {
        get => Store.ZipTime;
        set => Store.ZipTime = value;
    }

    /// <inheritdoc cref="DocumentStore.LoadBytes(byte[])"/>
    public override void LoadBytes(byte[] databaseBytes) => Store.LoadBytes(databaseBytes);

    internal void LoadBytes(byte[] databaseBytes, ImageLog.Parsed? log) => Store.LoadBytes(databaseBytes, log);

    internal void LoadBytes(byte[] databaseBytes, int length, ImageLog.Parsed? log, bool handedOver) => Store.LoadBytes(databaseBytes, length, log, handedOver);

    /// <inheritdoc cref="DocumentStore.CountRecords"/>
    public static int CountRecords(byte[] zippedImage, string table) => DocumentStore.CountRecords(zippedImage, table);

    /// <inheritdoc cref="DocumentStore.Summarize(byte[], string, string?)"/>
    public static (int Records, string? LastText) Summarize(byte[] zippedImage, string table, string? textField) =>
        DocumentStore.Summarize(zippedImage, table, textField);

    /// <inheritdoc cref="DocumentStore.SummarizeOpen"/>
    public (int Records, string? LastText) SummarizeOpen(string table, string? textField) => Store.SummarizeOpen(table, textField);

    /// <inheritdoc cref="DocumentStore.InflateLimit"/>
    public static long InflateLimit(long zippedLength) => DocumentStore.InflateLimit(zippedLength);

    internal int ImageLength => Store.ImageLength;

    internal UInt128 RefreshFingerprint() => Store.RefreshFingerprint();

    internal void MarkStored() => Store.MarkStored();

    internal DocumentStore.LogOutcome LastLogOutcome => Store.LastLogOutcome;

    internal byte[] ChangeRecord() => Store.ChangeRecord();

    internal static byte[]? ApplyLogTo(byte[] zippedBase, ImageLog.Parsed log) => DocumentStore.ApplyLogTo(zippedBase, log);

    internal static bool IsMostlyFree(ReadOnlySpan<byte> image) => DocumentStore.IsMostlyFree(image);

    /// <inheritdoc cref="DocumentStore.Insert{T}"/>
    public override bool Insert<T>(T model, string tableName) => Store.Insert(model, tableName);

    /// <inheritdoc cref="DocumentStore.InsertRecords{T}"/>
    public int InsertRecords<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel, new() => Store.InsertRecords(models, tableName);

    /// <inheritdoc cref="DocumentStore.InsertKeepingId{T}"/>
    public override bool InsertKeepingId<T>(T model, string tableName) => Store.InsertKeepingId(model, tableName);

    /// <inheritdoc cref="DocumentStore.GetAll{T}"/>
    public override List<T> GetAll<T>(string tableName) => Store.GetAll<T>(tableName);

    /// <inheritdoc cref="DocumentStore.GetLatest{T}"/>
    public override List<T> GetLatest<T>(int count, string tableName) => Store.GetLatest<T>(count, tableName);

    /// <inheritdoc cref="DocumentStore.GetBefore{T}"/>
    public override List<T> GetBefore<T>(long id, string tableName) => Store.GetBefore<T>(id, tableName);

    /// <inheritdoc cref="DocumentStore.GetExact{T}(long, string)"/>
    public override T? GetExact<T>(long id, string tableName)
        where T : class => Store.GetExact<T>(id, tableName);

    /// <inheritdoc cref="DocumentStore.GetExact{T}(string, string)"/>
    public override T? GetExact<T>(string stringId, string tableName)
        where T : class => Store.GetExact<T>(stringId, tableName);

    /// <inheritdoc cref="DocumentStore.GetWhere{T}"/>
    public override List<T> GetWhere<T>(string whereClause, string tableName) => Store.GetWhere<T>(whereClause, tableName);

    /// <inheritdoc cref="DocumentStore.UpdateRecord{T}"/>
    public override bool UpdateRecord<T>(T model, string tableName) => Store.UpdateRecord(model, tableName);

    /// <inheritdoc cref="DocumentStore.UpdateRecords{T}"/>
    public int UpdateRecords<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel, new() => Store.UpdateRecords(models, tableName);

    /// <inheritdoc cref="DocumentStore.Delete{T}(T, string)"/>
    public override bool Delete<T>(T model, string tableName) => Store.Delete(model, tableName);

    /// <inheritdoc cref="DocumentStore.Delete{T}(long, string)"/>
    public override bool Delete<T>(long id, string tableName) => Store.Delete<T>(id, tableName);

    /// <inheritdoc cref="DocumentStore.Delete{T}(string, string)"/>
    public override bool Delete<T>(string stringId, string tableName) => Store.Delete<T>(stringId, tableName);

    /// <inheritdoc cref="DocumentStore.InOneStep"/>
    public override void InOneStep(Action steps) => Store.InOneStep(steps);

    /// <summary>As <see cref="DocumentStore.InsertAllKeepingId{T}(IReadOnlyList{T}, string)"/>; into a table that holds records each goes through this datastore's own <see cref="InsertKeepingId{T}"/>.</summary>
    public override int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName) =>
        Store.InsertAllKeepingId(models, tableName, model => InsertKeepingId(model, tableName));

    /// <inheritdoc cref="DocumentStore.DeleteAll{T}"/>
    public override int DeleteAll<T>(string tableName) => Store.DeleteAll<T>(tableName);

    protected static string ResolveTableName<T>(string? tableName) => DocumentStore.ResolveTableName<T>(tableName);

    protected static bool IsPlainIdentifier(string? name) => DocumentStore.IsPlainIdentifier(name);
}
