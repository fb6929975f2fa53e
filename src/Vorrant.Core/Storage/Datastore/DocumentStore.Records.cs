using System.Globalization;
using LiteDB;

namespace Vorrant.Datastore;

public partial class DocumentStore
{
    // the shared id counter lives in the database itself, so it travels with the image; the leading
    // underscore keeps it apart from every record table, whose names must start with a letter
    private const string CounterTable = "_counters";
    private const long CounterNumber = 0;
    private const long IdStep = 1;
    private const string CounterValue = "Value";

    // the last id issued, once read from the database; null until the first insert after an open
    private long? _lastId;
    private bool _counterChanged;

    /// <summary>
    /// Stores <paramref name="model"/> as a new record: a fresh Id from the shared counter (also when it had one),
    /// "Id_" + Id as StringId when blank, then BeforeSave. False, with a warning, when the table already holds its StringId.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public virtual bool Insert<T>(T model, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        model.Id = NextId();
        if (string.IsNullOrWhiteSpace(model.StringId))
        {
            model.StringId = string.Create(CultureInfo.InvariantCulture, $"Id_{model.Id}");
        }

        model.BeforeSave();
        NoteChange(table, model.Id);
        try
        {
            if (StringIdTakenInStep(table, model))
            {
                throw new LiteException(LiteException.INDEX_DUPLICATE_KEY, "duplicate StringId");
            }

            Access.GetCollection<T>(table).Insert(model);
            return true;
        }
        catch (LiteException error) when (error.ErrorCode == LiteException.INDEX_DUPLICATE_KEY)
        {
            Warn?.Invoke($"{DatastoreName}: {table} already holds a record with StringId \"{model.StringId}\"; record {model.Id} was not stored.");
            return false;
        }
    }

    /// <summary>
    /// Stores each of <paramref name="models"/> as <see cref="Insert{T}(T, string)"/> does, in one step of the
    /// database, which costs far less than one insert each; answers how many were stored.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    /// <exception cref="LiteException">The table already holds one of their StringIds; none of them is stored.</exception>
    public int InsertRecords<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel
    {
        ArgumentNullException.ThrowIfNull(models);
        var table = ResolveTableName<T>(tableName);
        foreach (var model in models)
        {
            model.Id = NextId();
            if (string.IsNullOrWhiteSpace(model.StringId))
            {
                model.StringId = string.Create(CultureInfo.InvariantCulture, $"Id_{model.Id}");
            }

            model.BeforeSave();
            NoteChange(table, model.Id);
        }

        return Access.GetCollection<T>(table).Insert(models);
    }

    /// <summary>
    /// Stores <paramref name="model"/> under the Id it has: a record deleted earlier and put back, so it keeps its
    /// place in Id order. "Id_" + Id as StringId when blank, then BeforeSave. False, and nothing stored, when the Id is
    /// not positive, any table holds it, or the table holds its StringId. An Id above the counter moves the counter
    /// up, so it is never issued again.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public virtual bool InsertKeepingId<T>(T model, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        if (model.Id <= 0 || IdInUse(model.Id))
        {
            return false;
        }

        if (string.IsNullOrWhiteSpace(model.StringId))
        {
            model.StringId = string.Create(CultureInfo.InvariantCulture, $"Id_{model.Id}");
        }

        model.BeforeSave();
        NoteChange(table, model.Id);
        try
        {
            if (StringIdTakenInStep(table, model))
            {
                throw new LiteException(LiteException.INDEX_DUPLICATE_KEY, "duplicate StringId");
            }

            Access.GetCollection<T>(table).Insert(model);
        }
        catch (LiteException error) when (error.ErrorCode == LiteException.INDEX_DUPLICATE_KEY)
        {
            Warn?.Invoke($"{DatastoreName}: {table} already holds a record with StringId \"{model.StringId}\"; record {model.Id} was not put back.");
            return false;
        }

        CountPast(model.Id);
        return true;
    }

    /// <summary>Every record of the table in the database's order, each after AfterLoad; empty when there are none.</summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public List<T> GetAll<T>(string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        if (TakeReadDocuments(table, long.MaxValue) is { } documents)
        {
            return Prepared(documents.Select(_mapper.ToObject<T>));
        }

        return Prepared(Access.GetCollection<T>(table).FindAll());
    }

    /// <summary>
    /// The <paramref name="count"/> records of the table with the highest Ids, in ascending Id order, each after
    /// AfterLoad: what the end of a long table needs, read without the rest.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public List<T> GetLatest<T>(int count, string tableName)
        where T : DataModel, new()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var table = ResolveTableName<T>(tableName);
        var latest = Prepared(Access.GetCollection<T>(table).Find(Query.All(Query.Descending), limit: count));
        latest.Reverse();
        return latest;
    }

    /// <summary>
    /// Every record of the table whose Id is below <paramref name="id"/>, in ascending Id order, each after AfterLoad.
    /// The documents a load read are used when no change since touched an Id below <paramref name="id"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public List<T> GetBefore<T>(long id, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        if (TakePreparedBefore<T>(table, id) is { } prepared)
        {
            return prepared;
        }

        if (TakeReadDocuments(table, id) is { } documents)
        {
            return Below<T>(documents, id);
        }

        var before = Prepared(Access.GetCollection<T>(table).Find(Query.LT("_id", id)));
        before.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return before;
    }

    /// <summary>The record with that Id after AfterLoad, or null (and no hook runs).</summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public T? GetExact<T>(long id, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        var model = Access.GetCollection<T>(table).FindById(id);
        model?.AfterLoad();
        return model;
    }

    /// <summary>The first record of the table whose StringId equals <paramref name="stringId"/>, after AfterLoad, or null.</summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public T? GetExact<T>(string stringId, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        var model = FindByStringId<T>(table, stringId);
        model?.AfterLoad();
        return model;
    }

    /// <summary>
    /// The records matching a condition in LiteDB's SQL (a WHERE clause, with or without a leading "where "),
    /// each after AfterLoad. The clause is query text by contract: never build it from the player's input.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    /// <exception cref="LiteException">The clause is not valid LiteDB SQL.</exception>
    public List<T> GetWhere<T>(string whereClause, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        var clause = whereClause.StartsWith("where ", StringComparison.Ordinal) ? whereClause : "where " + whereClause;
        var result = new List<T>();
        using (var reader = Access.Execute("SELECT $ FROM " + table + " " + clause))
        {
            while (reader.Read())
            {
                result.Add(_mapper.ToObject<T>(reader.Current.AsDocument));
            }
        }

        foreach (var model in result)
        {
            model.AfterLoad();
        }

        return result;
    }

    /// <summary>Calls BeforeSave and writes the record over the stored one with its Id; false when there is none or its StringId is taken.</summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public bool UpdateRecord<T>(T model, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        model.BeforeSave();
        NoteChange(table, model.Id);
        try
        {
            return Access.GetCollection<T>(table).Update(model);
        }
        catch (LiteException error) when (error.ErrorCode == LiteException.INDEX_DUPLICATE_KEY)
        {
            Warn?.Invoke($"{DatastoreName}: {table} already holds another record with StringId \"{model.StringId}\"; record {model.Id} was not updated.");
            return false;
        }
    }

    /// <summary>
    /// Calls BeforeSave on each of <paramref name="models"/> and writes them over the stored records with their Ids in
    /// one step of the database, which costs far less than one update each; answers how many were replaced.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public int UpdateRecords<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel
    {
        ArgumentNullException.ThrowIfNull(models);
        var table = ResolveTableName<T>(tableName);
        foreach (var model in models)
        {
            model.BeforeSave();
            NoteChange(table, model.Id);
        }

        return Access.GetCollection<T>(table).Update(models);
    }

    /// <summary>Removes the stored record whose Id is the model's; no hook runs. True when a record was removed.</summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public bool Delete<T>(T model, string tableName)
        where T : DataModel, new()
        => Delete<T>(model.Id, tableName);

    /// <summary>Removes the stored record with that Id; true when a record was removed.</summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public bool Delete<T>(long id, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        NoteRemoval();
        NoteChange(table, id);
        return Access.GetCollection<T>(table).Delete(id);
    }

    /// <summary>Removes the record of the table whose StringId equals <paramref name="stringId"/>; false when there is none.</summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public bool Delete<T>(string stringId, string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        var found = FindByStringId<T>(table, stringId);
        if (found is null)
        {
            return false;
        }

        NoteRemoval();
        NoteChange(table, found.Id);
        return Access.GetCollection<T>(table).Delete(found.Id);
    }

    /// <summary>The table a record operation uses: <paramref name="tableName"/>, or T's simple class name when it is blank.</summary>
    /// <exception cref="ArgumentException">The name is not a plain identifier (an ASCII letter, then letters, digits or underscores).</exception>
    internal static string ResolveTableName<T>(string? tableName)
    {
        var table = string.IsNullOrWhiteSpace(tableName) ? typeof(T).Name : tableName!;
        CheckTableName(table);
        return table;
    }

    /// <summary>True for an ASCII letter followed by ASCII letters, digits and underscores.</summary>
    internal static bool IsPlainIdentifier(string? name)
    {
        if (string.IsNullOrEmpty(name) || !char.IsAsciiLetter(name[0]))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    // the name goes into query text and collection lookups, so it is checked before anything is built from it
    private static void CheckTableName(string tableName)
    {
        if (!IsPlainIdentifier(tableName))
        {
            throw new ArgumentException($"The table name \"{tableName}\" is not a plain identifier.", nameof(tableName));
        }
    }

    // the string id reaches LiteDB only as a parameter of the expression, never as part of its text
    private T? FindByStringId<T>(string table, string stringId)
        where T : DataModel, new() =>
        Access.GetCollection<T>(table)
            .Find(BsonExpression.Create("$." + nameof(DataModel.StringId) + " = @0", new BsonValue(stringId)), limit: 1)
            .FirstOrDefault();

    // the counter is read from the database once per open and written back only when an image is taken:
    // an insert then costs one database operation, and every image still carries the counter it was taken with
    private long NextId()
    {
        if (_lastId is null)
        {
            var counter = Access.GetCollection(CounterTable).FindById(CounterNumber);
            _lastId = counter is null ? 0 : counter[CounterValue].AsInt64;
        }

        _lastId += IdStep;
        _counterChanged = true;
        return _lastId.Value;
    }

    // the ids come from one counter shared by every table, so an id is taken when any record table holds it
    private bool IdInUse(long id)
    {
        foreach (var name in CollectionNames())
        {
            if (!name.StartsWith('_') && Access.GetCollection(name).FindById(id) is not null)
            {
                return true;
            }
        }

        return false;
    }

    private void CountPast(long id)
    {
        if (_lastId is null)
        {
            var counter = Access.GetCollection(CounterTable).FindById(CounterNumber);
            _lastId = counter is null ? 0 : counter[CounterValue].AsInt64;
        }

        if (id > _lastId)
        {
            _lastId = id;
            _counterChanged = true;
        }
    }

    private void StoreCounter()
    {
        if (!_counterChanged)
        {
            return;
        }

        Access.GetCollection(CounterTable).Upsert(new BsonDocument { ["_id"] = CounterNumber, [CounterValue] = _lastId!.Value });
        _counterChanged = false;
    }

    private static List<T> Prepared<T>(IEnumerable<T> records)
        where T : DataModel
    {
        var result = records.ToList();
        foreach (var model in result)
        {
            model.AfterLoad();
        }

        return result;
    }
}
