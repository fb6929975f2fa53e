/*
 * Lets a scene use an in-memory record set wherever it expects a datastore component. Record and
 * byte-image calls go straight to one private record set, while Initialize hands over to the
 * persister and upgrade path on the same object, so both must be attached before it is called.
 */
using Vorrant.Datastore;
using Vorrant.Engine;

namespace Vorrant.Tests.Support;

/// <summary>
/// A datastore component over <see cref="MemoryRecords"/>: records handed out in the order they were put in, so a
/// scene's caller that does not sort shows it.
/// </summary>
public sealed class MemoryDatastore : Component, IDatastore
{
    private readonly MemoryRecords _records = new();

    public string DatastoreName => _records.DatastoreName;

    /// <summary>
    /// Enumerates by ascending key, whatever order the steps were added in.
    /// </summary>
    public SortedDictionary<int, IVersionUpgrade> Upgraders { get; } = [];

    /// <summary>
    /// Looked up on each read, so it may be attached after this component; until then this gives
    /// null despite the non-null type.
    /// </summary>
    public Persister Persister => GetComponent<Persister>()!;

    public UpgradePath UpgradePath => GetComponent<UpgradePath>()!;

    /// <inheritdoc cref="MemoryRecords.Seed"/>
    public void Seed(DataModel model) => _records.Seed(model);

    public void Initialize()
    {
        Persister.Initialize();
        UpgradePath.Initialize();
    }

    public void Open(string connectionString) => _records.Open(connectionString);

    public bool Insert<T>(T model, string tableName)
        where T : DataModel, new() => _records.Insert(model, tableName);

    public List<T> GetAll<T>(string tableName)
        where T : DataModel, new() => _records.GetAll<T>(tableName);

    public bool UpdateRecord<T>(T model, string tableName)
        where T : DataModel, new() => _records.UpdateRecord(model, tableName);

    public bool Delete<T>(T model, string tableName)
        where T : DataModel, new() => _records.Delete(model, tableName);

    public int DeleteAll<T>(string tableName)
        where T : DataModel, new() => _records.DeleteAll<T>(tableName);

    public void InOneStep(Action steps) => _records.InOneStep(steps);

    public int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel, new() => _records.InsertAllKeepingId(models, tableName);

    /// <summary>
    /// The image comes from the record set alone; the registered Upgraders are not in it.
    /// </summary>
    public byte[] SaveBytes() => _records.SaveBytes();

    public void LoadBytes(byte[] databaseBytes) => _records.LoadBytes(databaseBytes);
}
