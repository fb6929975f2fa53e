using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>
/// The app's one store, "Default": the metadata, story block and settings tables. Every story block stored gets
/// what it lacks of an identity, times and machine.
/// </summary>
public class DefaultStore : DocumentStore, IStampedStore
{
    /// <summary>A store named "Default", closed.</summary>
    public DefaultStore()
        : base(static () => "Default")
    {
    }

    /// <summary>The version the app's stores are brought to.</summary>
    public const int CurrentVersion = 2;

    /// <summary>Where new cards get their identity, their times and their machine.</summary>
    public CardStamps Stamps { get; set; } = CardStamps.System;

    /// <summary>Stores a record as <see cref="DocumentStore.Insert{T}"/> does; a story block is stamped first.</summary>
    public override bool Insert<T>(T model, string tableName)
    {
        StampIfCard(model);
        return base.Insert(model, tableName);
    }

    /// <summary>Stores a record under its Id as <see cref="DocumentStore.InsertKeepingId{T}"/> does; a story block is stamped first.</summary>
    public override bool InsertKeepingId<T>(T model, string tableName)
    {
        StampIfCard(model);
        return base.InsertKeepingId(model, tableName);
    }

    /// <summary>Every image this app stores went through the upgrade to version 1, which writes the version and the settings.</summary>
    public string? MissingRecords()
    {
        var version = Metadata.GetLatest(this);
        if (version.Id == 0)
        {
            return "it holds no version record";
        }

        return version.VersionNumber >= 1 && GetAll<UserSettings>("").Count == 0 ? "it holds no settings record" : null;
    }

    // a card put back keeps its identity; only one that has none yet is given one
    private void StampIfCard<T>(T model)
    {
        if (model is StoryBlock block)
        {
            Stamps.Stamp(block);
        }
    }

    // when the tombstones were last pruned: once a day of the store's clock, and at the first save after a load
    private DateTimeOffset? _prunedAt;

    /// <summary>
    /// Drops the tombstones older than <see cref="Journals.JournalMerge.TombstoneDays"/> with the first change saved
    /// after a load and then once a day, so a journal that merges with no other keeps no delete past the window either.
    /// </summary>
    public bool BeforeStore()
    {
        if (!IsOpen)
        {
            return false;
        }

        var now = Stamps.Time.GetUtcNow();
        if (_prunedAt is { } last && now - last < TimeSpan.FromDays(1) && now >= last)
        {
            return false;
        }

        _prunedAt = now;
        return CardTombstone.Prune(this, CardStamps.Format(now.AddDays(-Journals.JournalMerge.TombstoneDays))) > 0;
    }

    /// <summary>Closes the database as <see cref="DocumentStore.Close"/> does; the next store loaded is pruned at its first save.</summary>
    public override void Close()
    {
        _prunedAt = null;
        base.Close();
    }

    /// <summary>Declares each record table, keyed on Id, with a unique index on StringId; the names come from the record types.</summary>
    protected override void DeclareTables()
    {
        DeclareTable<Metadata>(typeof(Metadata).Name, "Id");
        DeclareUniqueIndex<Metadata>(typeof(Metadata).Name, "StringId");
        DeclareTable<StoryBlock>(typeof(StoryBlock).Name, "Id");
        DeclareUniqueIndex<StoryBlock>(typeof(StoryBlock).Name, "StringId");
        DeclareTable<UserSettings>(typeof(UserSettings).Name, "Id");
        DeclareUniqueIndex<UserSettings>(typeof(UserSettings).Name, "StringId");
    }
}
