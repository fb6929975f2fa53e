using Vorrant.Datastore;

namespace Vorrant.Journals;

/// <summary>
/// The journal's own record, in a table of its own inside the journal's datastore: its display name. Kept inside
/// the file so that the name travels with it, whatever a sync tool or the player does to the files around it.
/// A journal without the record (the first journal, as earlier versions wrote it) is called
/// <see cref="JournalNames.FirstJournalName"/>.
/// </summary>
public sealed class JournalInfo : DataModel
{
    /// <summary>The table the record lives in.</summary>
    public const string TableName = "Journal";

    /// <summary>The journal's display name.</summary>
    public string? Name { get; set; }

    /// <summary>The stored display name, or null when the journal has none.</summary>
    public static string? GetName(IDatastore datastore) =>
        datastore.GetAll<JournalInfo>(TableName).MaxBy(static info => info.Id)?.Name;

    /// <summary>Stores <paramref name="name"/> as the journal's display name; the caller saves the datastore.</summary>
    public static void SetName(IDatastore datastore, string name)
    {
        var current = datastore.GetAll<JournalInfo>(TableName).MaxBy(static info => info.Id);
        if (current is null)
        {
            datastore.Insert(new JournalInfo { Name = name }, TableName);
            return;
        }

        current.Name = name;
        datastore.UpdateRecord(current, TableName);
    }
}
