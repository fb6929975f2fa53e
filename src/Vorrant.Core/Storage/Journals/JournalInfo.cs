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

    /// <summary>When the name was last set, UTC in the stored form of card times; null in a journal written before names had times.</summary>
    public string? NamedAt { get; set; }

    /// <summary>The journal's own record, the newest; null when it has none.</summary>
    public static JournalInfo? Of(IRecordStore datastore) => datastore.GetAll<JournalInfo>(TableName).MaxBy(static info => info.Id);

    /// <summary>The stored display name, or null when the journal has none.</summary>
    public static string? GetName(IRecordStore datastore) =>
        datastore.GetAll<JournalInfo>(TableName).MaxBy(static info => info.Id)?.Name;

    /// <summary>
    /// Stores <paramref name="name"/> as the journal's display name, set at <paramref name="at"/> (the store's clock
    /// now when not given), so a merge with another machine's version knows which name is newer; the caller saves
    /// the datastore.
    /// </summary>
    public static void SetName(IRecordStore datastore, string name, string? at = null)
    {
        at ??= (datastore as Data.IStampedStore)?.Stamps.Now() ?? Data.CardStamps.System.Now();
        var current = Of(datastore);
        if (current is null)
        {
            datastore.Insert(new JournalInfo { Name = name, NamedAt = at }, TableName);
            return;
        }

        current.Name = name;
        current.NamedAt = at;
        datastore.UpdateRecord(current, TableName);
    }
}
