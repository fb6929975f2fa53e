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

    /// <summary>The journal's identity (see <see cref="JournalIdentity"/>); null in a journal written before journals had one.</summary>
    public string? JournalId { get; set; }

    /// <summary>The machine the journal was made on; null when not known.</summary>
    public string? MadeOn { get; set; }

    /// <summary>When the journal was made, in the stored form of card times; null when not known.</summary>
    public string? MadeAt { get; set; }

    /// <summary>
    /// The file name the journal was written under when this file was made, and when (see <see cref="JournalFiling"/>):
    /// a copy made outside the app, or a sync tool's rename, carries the name of the file it came from. Null in a
    /// journal written before files recorded it.
    /// </summary>
    public string? FiledAs { get; set; }

    /// <summary>When the file <see cref="FiledAs"/> names was made, in the stored form of card times; null when not known.</summary>
    public string? FiledAt { get; set; }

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
        Change(datastore, info =>
        {
            info.Name = name;
            info.NamedAt = at;
        });
    }

    // the one record changed in place, or made with only what is set when the journal has none
    private static void Change(IRecordStore datastore, Action<JournalInfo> set)
    {
        var current = Of(datastore);
        if (current is null)
        {
            var made = new JournalInfo();
            set(made);
            datastore.Insert(made, TableName);
            return;
        }

        set(current);
        datastore.UpdateRecord(current, TableName);
    }

    /// <summary>The identity stored in the journal; null when it has none.</summary>
    public static JournalIdentity? StoredIdentity(IRecordStore datastore) =>
        Of(datastore) is { JournalId: { } id } info && JournalIdentity.IsWellFormed(id) ? new JournalIdentity(id, info.MadeOn, info.MadeAt) : null;

    /// <summary>
    /// The journal's identity: the stored one, or for a journal in the file <paramref name="fileName"/> written before
    /// journals had one, the one that follows from the file (see <see cref="JournalIdentity.Derive"/>).
    /// </summary>
    public static JournalIdentity IdentityOf(IRecordStore datastore, string fileName)
    {
        ArgumentNullException.ThrowIfNull(datastore);
        if (StoredIdentity(datastore) is { } stored)
        {
            return stored;
        }

        var first = EarliestCard(datastore);
        return JournalIdentity.Derive(fileName, first is null ? null : new JournalBlock(first.ParsedBlockType, first.Message ?? "", Data.CardData.Of(first)));
    }

    /// <summary>
    /// The card with the lowest Id, or null for none. The Ids below a bound come through the store's index: the bound
    /// doubles from the lowest Ids up, so a journal whose first cards stand reads a handful of them, where reading every
    /// card of a long chain to find the first held a start for seconds.
    /// </summary>
    public static Data.StoryBlock? EarliestCard(IRecordStore datastore)
    {
        ArgumentNullException.ThrowIfNull(datastore);
        var newest = datastore.GetLatest<Data.StoryBlock>(1, "");
        if (newest.Count == 0)
        {
            return null;
        }

        var last = newest[0].Id;
        var bound = Math.Min(2L, last);
        while (true)
        {
            if (datastore.GetBefore<Data.StoryBlock>(bound, "") is [var earliest, ..])
            {
                return earliest;
            }

            if (bound >= last)
            {
                return newest[0];
            }

            bound = bound > last / 2 ? last : bound * 2;
        }
    }

    /// <summary>Stores <paramref name="identity"/> as the journal's, its name left as it is; the caller saves.</summary>
    public static void SetIdentity(IRecordStore datastore, JournalIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(datastore);
        ArgumentNullException.ThrowIfNull(identity);
        Change(datastore, info =>
        {
            info.JournalId = identity.Id;
            info.MadeOn = identity.MadeOn;
            info.MadeAt = identity.MadeAt;
        });
    }

    /// <summary>Records that the journal is being written as the new file <paramref name="fileName"/>, now; the caller writes it.</summary>
    public static void SetFiling(IRecordStore datastore, string fileName)
    {
        ArgumentNullException.ThrowIfNull(datastore);
        var at = (datastore as Data.IStampedStore)?.Stamps.Now() ?? Data.CardStamps.System.Now();
        Change(datastore, info =>
        {
            info.FiledAs = fileName;
            info.FiledAt = at;
        });
    }

    /// <summary>
    /// The identity to give a journal that has none stored, so it travels from then on: a journal with cards takes
    /// the one that follows from its file, so two machines upgrading one file agree; an empty one has nothing to tell
    /// it from another machine's empty first journal, and is given a new one (two machines that gave one to the same
    /// file keep the lesser when their versions merge). Null when it has one.
    /// </summary>
    public static JournalIdentity? IdentityToGive(IRecordStore datastore, string fileName)
    {
        if (StoredIdentity(datastore) is not null)
        {
            return null;
        }

        var empty = datastore.GetLatest<Data.StoryBlock>(1, "").Count == 0;
        return empty ? JournalIdentity.New((datastore as Data.IStampedStore)?.Stamps ?? Data.CardStamps.System) : IdentityOf(datastore, fileName);
    }
}
