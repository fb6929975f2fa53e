using Vorrant.Engine;

namespace Vorrant.Datastore;

/// <summary>
/// The scene component every datastore derives from: it finds and initialises the persister and the upgrade
/// path on its own object, keeps the upgrade steps, and closes the store when it is destroyed. The storage
/// operations are left to the concrete datastore.
/// </summary>
public abstract class BaseDatastore : Component, IDatastore
{
    /// <summary>The persister on the datastore's own object; set by <see cref="Initialize"/>.</summary>
    public Persister Persister { get; private set; } = null!;

    /// <summary>The upgrade path on the datastore's own object; set by <see cref="Initialize"/>.</summary>
    public UpgradePath UpgradePath { get; private set; } = null!;

    /// <summary>The upgrade steps by the version they lead to, iterated in ascending order; made empty by <see cref="Initialize"/>.</summary>
    public SortedDictionary<int, IVersionUpgrade> Upgraders { get; protected set; } = [];

    /// <summary>The name under which the registry lists the datastore; fixed for its lifetime.</summary>
    public abstract string DatastoreName { get; }

    /// <summary>Finds and initialises the persister, then the upgrade path, then registers the upgrade steps afresh.</summary>
    /// <exception cref="InvalidOperationException">The datastore's object lacks a Persister or an UpgradePath.</exception>
    public void Initialize()
    {
        Persister = GetComponent<Persister>()
            ?? throw new InvalidOperationException($"The datastore object '{GameObject.Name}' has no Persister component.");
        UpgradePath = GetComponent<UpgradePath>()
            ?? throw new InvalidOperationException($"The datastore object '{GameObject.Name}' has no UpgradePath component.");
        Persister.Initialize();
        UpgradePath.Initialize();
        Upgraders = [];
        DefineUpgradePath();
    }

    protected override void OnDestroy()
    {
        // a change log beside the save is written into it while the image is still there to write
        Persister?.SaveWhole();
        Close();
    }

    /// <summary>Releases the store; a closed datastore stays closed.</summary>
    public abstract void Close();

    /// <summary>
    /// Called by a persister before it stores a change of the datastore: the moment to drop what is no longer worth
    /// keeping, so nothing is written for that alone. True when the datastore changed.
    /// </summary>
    public virtual bool BeforeStore() => false;

    /// <summary>Adds the datastore's upgrade steps to <see cref="Upgraders"/>.</summary>
    public abstract void DefineUpgradePath();

    /// <summary>Removes the stored record whose Id is the model's; true when removed.</summary>
    public abstract bool Delete<T>(T model, string tableName)
        where T : DataModel, new();

    /// <summary>Removes the stored record with that Id; true when removed.</summary>
    public abstract bool Delete<T>(long id, string tableName)
        where T : DataModel, new();

    /// <summary>Removes the record of the table with that StringId; false when there is none.</summary>
    public abstract bool Delete<T>(string stringId, string tableName)
        where T : DataModel, new();

    /// <summary>Every record of the table, each after AfterLoad; empty when there are none.</summary>
    public abstract List<T> GetAll<T>(string tableName)
        where T : DataModel, new();

    /// <summary>The <paramref name="count"/> records with the highest Ids, in ascending Id order, each after AfterLoad; this base reads every record to find them.</summary>
    public virtual List<T> GetLatest<T>(int count, string tableName)
        where T : DataModel, new() => RecordStoreDefaults.Latest(GetAll<T>(tableName), count);

    /// <summary>Every record whose Id is below <paramref name="id"/>, in ascending Id order, each after AfterLoad; this base reads every record to find them.</summary>
    public virtual List<T> GetBefore<T>(long id, string tableName)
        where T : DataModel, new() => RecordStoreDefaults.Before(GetAll<T>(tableName), id);

    /// <summary>The record with that Id after AfterLoad, or null.</summary>
    public abstract T? GetExact<T>(long id, string tableName)
        where T : DataModel, new();

    /// <summary>The first record of the table with that StringId after AfterLoad, or null.</summary>
    public abstract T? GetExact<T>(string stringId, string tableName)
        where T : DataModel, new();

    /// <summary>The records that match a condition in the store's query language, each after AfterLoad.</summary>
    public abstract List<T> GetWhere<T>(string whereClause, string tableName)
        where T : DataModel, new();

    /// <summary>Stores a new record: a new Id (and StringId if blank), then BeforeSave; true when stored.</summary>
    public abstract bool Insert<T>(T model, string tableName)
        where T : DataModel, new();

    /// <summary>Stores a record under the Id it already has; this base keeps no given Ids and answers false.</summary>
    public virtual bool InsertKeepingId<T>(T model, string tableName)
        where T : DataModel, new() => false;

    /// <summary>Runs the steps as one change of the store; this base has no such change and runs them as they come.</summary>
    public virtual void InOneStep(Action steps) => steps();

    /// <summary>Stores the models under their Ids in order, one by one, up to the first that cannot keep its Id.</summary>
    public virtual int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel, new() => RecordStoreDefaults.InsertAllKeepingId(models, model => InsertKeepingId(model, tableName));

    /// <summary>Removes every record of the table; this base removes them one by one.</summary>
    public virtual int DeleteAll<T>(string tableName)
        where T : DataModel, new() => RecordStoreDefaults.DeleteAll(GetAll<T>(tableName), record => Delete(record, tableName));

    /// <summary>Replaces the whole content of the store by the image; an empty array leaves a new, empty store.</summary>
    public abstract void LoadBytes(byte[] databaseBytes);

    /// <summary>Opens the store; an empty connection string opens a new, empty store with the datastore's tables.</summary>
    public abstract void Open(string connectionString);

    /// <summary>The whole content of the store as one byte image.</summary>
    public abstract byte[] SaveBytes();

    /// <summary>
    /// A fingerprint of the content last loaded or saved, equal for equal content; the persister skips a save that
    /// would store what is already stored. Null when the datastore cannot tell, and then every save writes.
    /// </summary>
    public virtual UInt128? ImageFingerprint => null;

    /// <summary>
    /// What a loaded store lacks of the records every stored image of this datastore holds, in a few words for the
    /// log, or null when nothing is missing. A store that lacks them was not written by this app and is refused.
    /// </summary>
    public virtual string? MissingRecords() => null;

    /// <summary>What <see cref="ImageFingerprint"/> would be after saving the current content, or null when the datastore cannot tell without saving.</summary>
    public virtual UInt128? CurrentFingerprint() => null;

    /// <summary>Calls BeforeSave and writes the record over the stored one with the same Id; true when replaced.</summary>
    public abstract bool UpdateRecord<T>(T model, string tableName)
        where T : DataModel, new();
}
