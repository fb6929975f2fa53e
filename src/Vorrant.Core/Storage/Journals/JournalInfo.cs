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

        var first = datastore.GetAll<Data.StoryBlock>("").MinBy(static b => b.Id);
        return JournalIdentity.Derive(fileName, first is null ? null : new JournalBlock(first.ParsedBlockType, first.Message ?? "", Data.CardData.Of(first)));
    }

    /// <summary>Stores <paramref name="identity"/> as the journal's, its name left as it is; the caller saves.</summary>
    public static void SetIdentity(IRecordStore datastore, JournalIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(datastore);
        ArgumentNullException.ThrowIfNull(identity);
        var current = Of(datastore);
        if (current is null)
        {
            datastore.Insert(new JournalInfo { JournalId = identity.Id, MadeOn = identity.MadeOn, MadeAt = identity.MadeAt }, TableName);
            return;
        }

        current.JournalId = identity.Id;
        current.MadeOn = identity.MadeOn;
        current.MadeAt = identity.MadeAt;
        datastore.UpdateRecord(current, TableName);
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
