namespace Vorrant.Datastore;

/// <summary>
/// The records of a datastore, which is all the app's logic needs of one. Every record operation takes a table
/// name; an absent, empty or white-space name means the table named after the record's class. A store never saves
/// by itself: its owner saves it after a change.
/// </summary>
public interface IRecordStore
{
    /// <summary>The name under which the registry lists the datastore; fixed for its lifetime.</summary>
    string DatastoreName { get; }

    /// <summary>Opens the store; an empty connection string opens a new, empty store with the datastore's tables.</summary>
    void Open(string connectionString);

    /// <summary>Stores a new record: a new Id (and StringId if blank), then BeforeSave; true when stored.</summary>
    bool Insert<T>(T model, string tableName)
        where T : DataModel, new();

    /// <summary>
    /// Stores a record under the Id it already has (one deleted earlier, put back), then BeforeSave; false when the
    /// Id is not positive or is taken, or the store cannot keep a given Id. Ids are never issued twice, so an Id
    /// once deleted is free for its own record.
    /// </summary>
    bool InsertKeepingId<T>(T model, string tableName)
        where T : DataModel, new() => false;

    /// <summary>
    /// Runs <paramref name="steps"/>, the store's changes of one chain-wide step (a clear, its undo), as one change
    /// of the store where it can: far cheaper than one per record, and when a step throws none of its changes stay.
    /// </summary>
    void InOneStep(Action steps);

    /// <summary>
    /// Stores <paramref name="models"/> in order, each under the Id it has, as <see cref="InsertKeepingId"/> would one
    /// by one, and answers how many were stored from the first on: it stops at the first it cannot keep.
    /// </summary>
    int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel, new();

    /// <summary>
    /// Removes every record of the table at once and answers how many went.
    /// </summary>
    int DeleteAll<T>(string tableName)
        where T : DataModel, new();

    /// <summary>Every record of the table, each after AfterLoad; empty when there are none.</summary>
    List<T> GetAll<T>(string tableName)
        where T : DataModel, new();

    /// <summary>The <paramref name="count"/> records with the highest Ids, in ascending Id order, each after AfterLoad.</summary>
    List<T> GetLatest<T>(int count, string tableName)
        where T : DataModel, new() => RecordStoreDefaults.Latest(GetAll<T>(tableName), count);

    /// <summary>Every record whose Id is below <paramref name="id"/>, in ascending Id order, each after AfterLoad.</summary>
    List<T> GetBefore<T>(long id, string tableName)
        where T : DataModel, new() => RecordStoreDefaults.Before(GetAll<T>(tableName), id);

    /// <summary>Calls BeforeSave and writes the record over the stored one with the same Id; true when replaced.</summary>
    bool UpdateRecord<T>(T model, string tableName)
        where T : DataModel, new();

    /// <summary>Removes the stored record whose Id is the model's; true when removed.</summary>
    bool Delete<T>(T model, string tableName)
        where T : DataModel, new();

    /// <summary>The whole content of the store as one byte image.</summary>
    byte[] SaveBytes();

    /// <summary>Replaces the whole content of the store by the image; an empty array leaves a new, empty store.</summary>
    void LoadBytes(byte[] databaseBytes);
}
