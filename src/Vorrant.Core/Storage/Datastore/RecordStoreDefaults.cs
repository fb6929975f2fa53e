namespace Vorrant.Datastore;

/// <summary>
/// The record operations a datastore that has no faster way answers from its simpler ones: the newest records and
/// those before an Id, found in every record; a run of inserts keeping Ids, and a clear, one record at a time.
/// </summary>
public static class RecordStoreDefaults
{
    /// <summary>The <paramref name="count"/> records of <paramref name="all"/> with the highest Ids, in ascending Id order; sorts <paramref name="all"/>.</summary>
    public static List<T> Latest<T>(List<T> all, int count)
        where T : DataModel
    {
        ArgumentNullException.ThrowIfNull(all);
        InIdOrder(all);
        return all.GetRange(Math.Max(0, all.Count - count), Math.Min(count, all.Count));
    }

    /// <summary>The records of <paramref name="all"/> whose Id is below <paramref name="id"/>, in ascending Id order; <paramref name="all"/> becomes that list.</summary>
    public static List<T> Before<T>(List<T> all, long id)
        where T : DataModel
    {
        ArgumentNullException.ThrowIfNull(all);
        all.RemoveAll(m => m.Id >= id);
        return InIdOrder(all);
    }

    /// <summary>Stores the models in order with <paramref name="insertKeepingId"/>, up to the first it cannot keep; answers how many were stored.</summary>
    public static int InsertAllKeepingId<T>(IReadOnlyList<T> models, Func<T, bool> insertKeepingId)
    {
        ArgumentNullException.ThrowIfNull(models);
        ArgumentNullException.ThrowIfNull(insertKeepingId);
        var stored = 0;
        while (stored < models.Count && insertKeepingId(models[stored]))
        {
            stored++;
        }

        return stored;
    }

    /// <summary>Removes the records one by one with <paramref name="delete"/>; answers how many went.</summary>
    public static int DeleteAll<T>(IEnumerable<T> records, Func<T, bool> delete)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(delete);
        var removed = 0;
        foreach (var record in records)
        {
            removed += delete(record) ? 1 : 0;
        }

        return removed;
    }

    private static List<T> InIdOrder<T>(List<T> records)
        where T : DataModel
    {
        records.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return records;
    }
}
