using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>
/// Records kept in a list and handed out in the order they were put in, which the contract allows; LiteDB always
/// answers in id order, so only a store like this shows whether a caller sorts.
/// </summary>
public sealed class MemoryRecords : IRecordStore
{
    private readonly List<DataModel> _records = [];
    private long _lastId;

    public string DatastoreName => "Default";

    /// <summary>Puts a record in as if it had been stored earlier with that id.</summary>
    public void Seed(DataModel model)
    {
        model.BeforeSave();
        _records.Add(model);
        _lastId = Math.Max(_lastId, model.Id);
    }

    public void Open(string connectionString)
    {
    }

    public bool Insert<T>(T model, string tableName)
        where T : DataModel, new()
    {
        model.Id = ++_lastId;
        model.StringId ??= "Id_" + model.Id;
        model.BeforeSave();
        _records.Add(model);
        return true;
    }

    public List<T> GetAll<T>(string tableName)
        where T : DataModel, new()
    {
        var all = _records.OfType<T>().ToList();
        all.ForEach(static r => r.AfterLoad());
        return all;
    }

    public bool UpdateRecord<T>(T model, string tableName)
        where T : DataModel, new() => true;

    public bool Delete<T>(T model, string tableName)
        where T : DataModel, new() => _records.RemoveAll(r => r.GetType() == typeof(T) && r.Id == model.Id) > 0;

    public int DeleteAll<T>(string tableName)
        where T : DataModel, new() => _records.RemoveAll(static r => r.GetType() == typeof(T));

    public void InOneStep(Action steps) => steps();

    public int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel, new()
    {
        var stored = 0;
        while (stored < models.Count && ((IRecordStore)this).InsertKeepingId(models[stored], tableName))
        {
            stored++;
        }

        return stored;
    }

    public byte[] SaveBytes() => [];

    public void LoadBytes(byte[] databaseBytes)
    {
    }
}
