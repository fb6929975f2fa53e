using LiteDB;

namespace Vorrant.Datastore;

/// <summary>
/// The chain-wide steps: many records changed in one transaction of the database instead of one each, which
/// is what made a clear or its undo of a long chain cost seconds.
/// </summary>
public abstract partial class DocumentDatastore
{
    // inside a step a refused insert must be found before LiteDB throws, since its throw takes the whole step back
    private bool _inOneStep;

    // the tables as the step found them: no step makes or drops one, and reading the names costs a query each time
    private List<string>? _stepCollections;

    /// <summary>
    /// Runs <paramref name="steps"/> in one transaction; when they throw, none of their changes stay and the
    /// exception goes on. Within a step a record whose StringId is taken is refused as outside one.
    /// </summary>
    public override void InOneStep(Action steps)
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
    /// Removes every record of the table by dropping it and declaring its indexes again, which costs its pages,
    /// not a walk of every index per record (within a step, where no drop can run, they are deleted one by one);
    /// answers how many went.
    /// </summary>
    /// <exception cref="ArgumentException">The table name is not a plain identifier.</exception>
    public override int DeleteAll<T>(string tableName)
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
