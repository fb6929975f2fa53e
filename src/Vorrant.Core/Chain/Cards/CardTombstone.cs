using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>
/// What is left of a deleted card inside its journal: its identity and when it went, so that a merge with another
/// machine's version, which may still hold the card, does not bring it back. Kept for <see cref="Journals.JournalMerge.TombstoneDays"/>.
/// </summary>
public sealed class CardTombstone : DataModel
{
    /// <summary>The table the records live in.</summary>
    public const string TableName = "Tombstone";

    /// <summary>The deleted cards' identities, separated by spaces: one record for all the cards one step deleted.</summary>
    public string? CardIds { get; set; }

    /// <summary>When they were deleted, UTC in the stored form of card times.</summary>
    public string? DeletedAt { get; set; }

    /// <summary>The identities this record holds.</summary>
    public IEnumerable<string> Identities => (CardIds ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Remembers that the cards <paramref name="cardIds"/> were deleted at <paramref name="at"/> (now by the store's clock when not given); the caller saves.</summary>
    public static void Bury(IRecordStore store, IEnumerable<string?> cardIds, string? at = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(cardIds);
        var ids = string.Join(' ', cardIds.Where(static id => !string.IsNullOrEmpty(id)));
        if (ids.Length > 0)
        {
            at ??= ((store as IStampedStore)?.Stamps ?? CardStamps.System).Now();
            store.Insert(new CardTombstone { CardIds = ids, DeletedAt = at }, TableName);
        }
    }

    /// <summary>
    /// Forgets the tombstones of deletes before <paramref name="horizon"/>, in the stored form of card times: by then
    /// the delete has reached every machine. Answers how many records went; the caller saves.
    /// </summary>
    public static int Prune(IRecordStore store, string horizon)
    {
        ArgumentNullException.ThrowIfNull(store);
        var gone = 0;
        foreach (var tomb in store.GetAll<CardTombstone>(TableName))
        {
            if (tomb.DeletedAt is null || string.CompareOrdinal(tomb.DeletedAt, horizon) < 0)
            {
                store.Delete(tomb, TableName);
                gone++;
            }
        }

        return gone;
    }

    /// <summary>Forgets the tombstones of cards put back here; the caller saves.</summary>
    public static void Unbury(IRecordStore store, IEnumerable<string?> cardIds)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(cardIds);
        var back = cardIds.Where(static id => !string.IsNullOrEmpty(id)).ToHashSet(StringComparer.Ordinal);
        if (back.Count == 0)
        {
            return;
        }

        foreach (var tomb in store.GetAll<CardTombstone>(TableName))
        {
            var ids = tomb.Identities.ToList();
            var left = ids.Where(id => !back.Contains(id)).ToList();
            if (left.Count == ids.Count)
            {
                continue;
            }

            if (left.Count == 0)
            {
                store.Delete(tomb, TableName);
                continue;
            }

            tomb.CardIds = string.Join(' ', left);
            store.UpdateRecord(tomb, TableName);
        }
    }
}
