using Vorrant.Datastore;

namespace Vorrant.Lists;

/// <summary>
/// The stored record of one item of a journal's lists: a thread, a character or a place. It has an identity no
/// other copy of the app hands out and the time of its last change, so two machines' edits meet by identity and
/// the newer one wins; a deleted item stays as a tombstone, so a delete travels like any other change.
/// </summary>
public sealed class ListItem : DataModel
{
    /// <summary>The lists a journal keeps.</summary>
    public enum Kind
    {
        Threads = 0,
        Characters = 1,
        Places = 2,
    }

    /// <summary>32 hexadecimal digits; never changes.</summary>
    public string? ItemId { get; set; }

    /// <summary>The stored name of the list ("Threads", "Characters" or "Places").</summary>
    public string? List { get; set; }

    /// <summary>The item's name, as typed; what a card's [[link]] names.</summary>
    public string? Name { get; set; }

    /// <summary>A short note, as typed; may be empty.</summary>
    public string? Note { get; set; }

    /// <summary>Whether the item is closed (a thread that was resolved); a closed item is not rolled.</summary>
    public bool Closed { get; set; }

    /// <summary>Whether the item was deleted: a tombstone kept so the delete merges by identity.</summary>
    public bool Deleted { get; set; }

    /// <summary>When the item was made, UTC in the cards' stored form.</summary>
    public string? MadeAt { get; set; }

    /// <summary>When the item last changed (its delete counts), in the same form.</summary>
    public string? EditedAt { get; set; }

    /// <summary>The machine the item was made on.</summary>
    public string? Machine { get; set; }

    /// <summary>Names the item had before a rename, so links written with an old name still find it.</summary>
    public List<string> FormerNames { get; set; } = [];

    /// <summary>The working form of <see cref="List"/>; a name that is not one of the lists reads as threads.</summary>
    [LiteDB.BsonIgnore]
    public Kind ListKind
    {
        get => Enum.TryParse<Kind>(List, ignoreCase: false, out var kind) && Enum.IsDefined(kind) ? kind : Kind.Threads;
        set => List = value.ToString();
    }

    /// <summary>Whether the item has the name <paramref name="name"/>, now or before a rename, ignoring case.</summary>
    public bool IsNamed(string name) =>
        string.Equals(Name, name, StringComparison.OrdinalIgnoreCase)
        || FormerNames.Exists(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
