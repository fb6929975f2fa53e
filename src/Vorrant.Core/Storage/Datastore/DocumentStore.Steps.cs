using System.Globalization;
using LiteDB;

namespace Vorrant.Datastore;

/// <summary>
/// The chain-wide steps: many records changed in one transaction of the database instead of one each, which
/// is what made a clear or its undo of a long chain cost seconds.
/// </summary>
public partial class DocumentStore
{
    // inside a step a refused insert must be found before LiteDB throws, since its throw takes the whole step back
    private bool _inOneStep;

    // the tables as the step found them: no step makes or drops one, and reading the names costs a query each time
    private List<string>? _stepCollections;

    /// <summary>
    /// Runs <paramref name="steps"/> in one transaction; when they throw, none of their changes stay and the
    /// exception goes on. Within a step a record whose StringId is taken is refused as outside one.
    /// </summary>
    public void InOneStep(Action steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var access = Access;
        if (_inOneStep || !access.BeginTrans())
        {
            steps();
            return;
        }

        _inOneStep = true;
        try
        {
            steps();
            access.Commit();
        }
        catch
        {
            access.Rollback();
            throw;
        }
        finally
        {
            _inOneStep = false;
            _stepCollections = null;
        }
    }

    /// <summary>
    /// Stores <paramref name="models"/> in order under the Ids they have, as <see cref="InsertKeepingId"/> would one by
    /// one, and answers how many were stored from the first on. Into an empty table (a clear undone) the checks run
    /// in memory and the records go in as one bulk insert in one step, which costs a fraction of one insert each.
    /// It stops at the first model whose Id is not positive, not above the one before it, held by another table,
    /// or whose StringId one before it has. Into a table that holds records they go one by one through
    /// <see cref="InsertKeepingId"/>, up to the first it refuses.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName)
        where T : DataModel, new() => InsertAllKeepingId(models, tableName, model => InsertKeepingId(model, tableName));

    /// <summary>As <see cref="InsertAllKeepingId{T}(IReadOnlyList{T}, string)"/>, putting records back one by one through <paramref name="putBack"/>.</summary>
    public int InsertAllKeepingId<T>(IReadOnlyList<T> models, string tableName, Func<T, bool> putBack)
        where T : DataModel, new()
    {
        ArgumentNullException.ThrowIfNull(models);
        var table = ResolveTableName<T>(tableName);
        var access = Access;
        if (models.Count == 0)
        {
            return 0;
        }

        if (access.GetCollection(table).Count() > 0)
        {
            var stored = 0;
            while (stored < models.Count && putBack(models[stored]))
            {
                stored++;
            }

            return stored;
        }

        // the other tables are small (settings and the like): their ids are read once
        var heldElsewhere = new HashSet<long>();
        foreach (var name in access.GetCollectionNames())
        {
            if (!name.StartsWith('_') && name != table)
            {
                heldElsewhere.UnionWith(access.GetCollection(name).FindAll().Select(static d => d["_id"].AsInt64));
            }
        }

        var stringIds = new HashSet<string>(StringComparer.Ordinal);
        var kept = 0;
        var previous = 0L;
        foreach (var model in models)
        {
            if (model.Id <= previous || heldElsewhere.Contains(model.Id))
            {
                break;
            }

            if (string.IsNullOrWhiteSpace(model.StringId))
            {
                model.StringId = string.Create(CultureInfo.InvariantCulture, $"Id_{model.Id}");
            }

            if (!stringIds.Add(model.StringId!))
            {
                break;
            }

            previous = model.Id;
            kept++;
        }

        var storing = kept == models.Count ? models : models.Take(kept).ToList();
        foreach (var model in storing)
        {
            model.BeforeSave();
        }

        if (kept > 0)
        {
            NoteChange(table, storing[0].Id);
            InOneStep(() => access.GetCollection<T>(table).InsertBulk(storing));
            CountPast(previous);
        }

        return kept;
    }

    /// <summary>
    /// Removes every record of the table by dropping it and declaring its indexes again, which costs its pages,
    /// not a walk of every index per record (within a step, where no drop can run, they are deleted one by one);
    /// answers how many went.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public int DeleteAll<T>(string tableName)
        where T : DataModel, new()
    {
        var table = ResolveTableName<T>(tableName);
        var access = Access;
        var count = access.GetCollection(table).Count();
        if (count == 0)
        {
            return 0;
        }

        var indexes = access.GetCollection("$indexes").Find(Query.EQ("collection", table))
            .Where(static i => i["name"].AsString != "_id")
            .Select(static i => (Name: i["name"].AsString, Expression: i["expression"].AsString, Unique: i["unique"].AsBoolean))
            .ToList();
        NoteRemoval();
        NoteChange(table, long.MinValue);

        // a drop is a transaction of its own, which LiteDB refuses within another
        if (_inOneStep)
        {
            return access.GetCollection(table).DeleteAll();
        }

        access.DropCollection(table);
        foreach (var index in indexes)
        {
            Database.EnsureIndex(table, index.Name, BsonExpression.Create(index.Expression), index.Unique);
        }

        return count;
    }

    private IEnumerable<string> CollectionNames() =>
        _inOneStep ? _stepCollections ??= [.. Access.GetCollectionNames()] : Access.GetCollectionNames();

    // true when the step would meet a duplicate StringId: the insert is then refused as LiteDB's refusal would be
    private bool StringIdTakenInStep<T>(string table, T model)
        where T : DataModel, new() =>
        _inOneStep && FindByStringId<T>(table, model.StringId!) is not null;
}
