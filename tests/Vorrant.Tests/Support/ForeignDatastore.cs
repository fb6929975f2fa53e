/*
 * Gives tests a datastore of another kind that can still be brought up and closed. Opening,
 * closing and loading do nothing, and listing or saving returns something empty, while calls that
 * touch single records or filter them throw, so a test that reaches one fails visibly.
 */
using Vorrant.Datastore;

namespace Vorrant.Tests.Support;

/// <summary>A datastore component that is not a document datastore: it holds no records and stores nothing.</summary>
public sealed class ForeignDatastore : BaseDatastore
{
    public override string DatastoreName => "Foreign";

    /// <summary>
    /// Registers one upgrade step under version 1, the target version that BareStore uses by
    /// default.
    /// </summary>
    public override void DefineUpgradePath() => Upgraders.Add(1, new Vorrant.Data.Version1());

    public override void Close()
    {
    }

    public override void Open(string connectionString)
    {
    }

    public override List<T> GetAll<T>(string tableName) => [];

    public override byte[] SaveBytes() => [];

    public override void LoadBytes(byte[] databaseBytes)
    {
    }

    public override bool Insert<T>(T model, string tableName) => throw new NotSupportedException();

    public override bool UpdateRecord<T>(T model, string tableName) => throw new NotSupportedException();

    public override bool Delete<T>(T model, string tableName) => throw new NotSupportedException();

    public override bool Delete<T>(long id, string tableName) => throw new NotSupportedException();

    public override bool Delete<T>(string stringId, string tableName) => throw new NotSupportedException();

    /// <summary>
    /// The constraint is repeated because without it the compiler would read "T?" in an override as
    /// a nullable value type.
    /// </summary>
    public override T? GetExact<T>(long id, string tableName)
        where T : class => throw new NotSupportedException();

    public override T? GetExact<T>(string stringId, string tableName)
        where T : class => throw new NotSupportedException();

    public override List<T> GetWhere<T>(string whereClause, string tableName) => throw new NotSupportedException();
}
