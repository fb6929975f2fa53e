using Vorrant.Datastore;

namespace Vorrant.Journals;

/// <summary>
/// What is left of a deleted card inside its journal: its identity and when it went, so that a merge with another
/// machine's version, which may still hold the card, does not bring it back. Kept for <see cref="JournalMerge.TombstoneDays"/>.
/// </summary>
public sealed class CardTombstone : DataModel
{
    /// <summary>The table the records live in.</summary>
    public const string TableName = "Tombstone";

    /// <summary>The deleted card's identity.</summary>
    public string? CardId { get; set; }

    /// <summary>When it was deleted, UTC in the stored form of card times.</summary>
    public string? DeletedAt { get; set; }
}
