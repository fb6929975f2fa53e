using Vorrant.Data;
using Vorrant.Datastore;

namespace Vorrant.Lists;

/// <summary>
/// A journal's threads, characters and places, kept in the journal's own datastore beside its cards, so they are
/// saved, backed up, carried and switched with it. Every change is made as a <see cref="ListChange"/> the chain's
/// history runs, so it is undone like a card; nothing here saves by itself.
/// </summary>
public sealed class StoryLists
{
    /// <summary>The longest name an item may have.</summary>
    public const int MaxNameLength = ListNames.MaxNameLength;

    /// <summary>The longest note an item may have.</summary>
    public const int MaxNoteLength = ListNames.MaxNoteLength;

    private readonly Func<IRecordStore?> _store;

    /// <summary>Lists over the datastore <paramref name="store"/> answers at each call (the open journal's), stamped with <paramref name="stamps"/>.</summary>
    public StoryLists(Func<IRecordStore?> store, CardStamps? stamps = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        Stamps = stamps ?? CardStamps.System;
    }

    /// <summary>Lists over one datastore.</summary>
    public StoryLists(IRecordStore store, CardStamps? stamps = null)
        : this(() => store, stamps)
    {
        ArgumentNullException.ThrowIfNull(store);
    }

    /// <summary>Where new items get their identity, times and machine.</summary>
    public CardStamps Stamps { get; }

    /// <summary>The display name of a list: "Threads", "Characters" or "Places".</summary>
    public static string Title(ListItem.Kind list) => ListNames.Title(list);

    /// <summary>The word for one item of a list: "thread", "character" or "place".</summary>
    public static string Singular(ListItem.Kind list) => ListNames.Singular(list);

    /// <summary>Every record, tombstones included, in the order the items were made.</summary>
    public IReadOnlyList<ListItem> Records()
    {
        if (_store() is not { } store)
        {
            return [];
        }

        var all = store.GetAll<ListItem>(nameof(ListItem));
        all.Sort(static (a, b) =>
        {
            var made = string.CompareOrdinal(a.MadeAt, b.MadeAt);
            return made != 0 ? made : a.Id.CompareTo(b.Id);
        });
        return all;
    }

    /// <summary>The living items of <paramref name="list"/>, oldest first.</summary>
    public IReadOnlyList<ListItem> Items(ListItem.Kind list) =>
        [.. Records().Where(i => !i.Deleted && i.ListKind == list)];

    /// <summary>The open living items of <paramref name="list"/>, oldest first: what a roll picks among.</summary>
    public IReadOnlyList<ListItem> OpenItems(ListItem.Kind list) => [.. Items(list).Where(static i => !i.Closed)];

    /// <summary>The record with identity <paramref name="itemId"/>, a tombstone too; null when there is none.</summary>
    public ListItem? Find(string itemId) =>
        Records().FirstOrDefault(i => string.Equals(i.ItemId, itemId, StringComparison.Ordinal));

    /// <summary>The living item a link names: by its name first, then by a name it had; null when none has it.</summary>
    public ListItem? Named(string name)
    {
        var living = Records().Where(static i => !i.Deleted).ToList();
        return living.Find(i => string.Equals(i.Name, name, StringComparison.OrdinalIgnoreCase))
            ?? living.Find(i => i.IsNamed(name));
    }

    /// <summary>
    /// Why <paramref name="name"/> cannot name an item of <paramref name="list"/>, or null when it can: it must
    /// have a letter, fit on a line without brackets (a link closes at "]]"), and be new in its list (the item
    /// <paramref name="exceptId"/>, being renamed, aside).
    /// </summary>
    public string? Problem(ListItem.Kind list, string name, string? exceptId = null)
    {
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0)
        {
            return "Type a name first.";
        }

        if (trimmed.Length > MaxNameLength)
        {
            return $"A name has at most {MaxNameLength} characters.";
        }

        if (trimmed.AsSpan().IndexOfAny("[]\r\n") >= 0)
        {
            return "A name cannot hold [ ] or a line break.";
        }

        if (Items(list).Any(i => i.Name is { } other && string.Equals(other.Trim(), trimmed, StringComparison.OrdinalIgnoreCase)
            && !string.Equals(i.ItemId, exceptId, StringComparison.Ordinal)))
        {
            return $"{Title(list)} already has {trimmed}.";
        }

        return null;
    }

    /// <summary>The change that adds an item named <paramref name="name"/> to <paramref name="list"/>; null with <paramref name="problem"/> when the name cannot be.</summary>
    public ListChange? Add(ListItem.Kind list, string name, string? note, out string? problem)
    {
        problem = Problem(list, name);
        if (problem is not null)
        {
            return null;
        }

        var now = Stamps.Now();
        var state = new ListItemState(CardStamps.NewIdentity(), list, name.Trim(), Note(note), false, false, now, now, Stamps.Machine, []);
        return new ListChange(this, "Add to " + Title(list).ToLowerInvariant(), null, state);
    }

    /// <summary>The change that renames <paramref name="item"/>, keeping its old name for the links that use it; null with <paramref name="problem"/>.</summary>
    public ListChange? Rename(ListItem item, string name, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(item);
        problem = Problem(item.ListKind, name, item.ItemId);
        if (problem is not null)
        {
            return null;
        }

        var before = ListItemState.Of(item);
        var trimmed = name.Trim();
        var former = before.FormerNames.Where(n => !string.Equals(n, trimmed, StringComparison.OrdinalIgnoreCase)).ToList();
        if (!string.Equals(before.Name, trimmed, StringComparison.OrdinalIgnoreCase))
        {
            former.Add(before.Name);
        }

        return new ListChange(this, "Rename " + Singular(item.ListKind), before, before with { Name = trimmed, FormerNames = former });
    }

    /// <summary>The change that gives <paramref name="item"/> the note <paramref name="note"/>.</summary>
    public ListChange SetNote(ListItem item, string note)
    {
        ArgumentNullException.ThrowIfNull(item);
        var before = ListItemState.Of(item);
        return new ListChange(this, "Change note", before, before with { Note = Note(note) });
    }

    /// <summary>The change that closes (true) or reopens (false) <paramref name="item"/>.</summary>
    public ListChange SetClosed(ListItem item, bool closed)
    {
        ArgumentNullException.ThrowIfNull(item);
        var before = ListItemState.Of(item);
        return new ListChange(this, (closed ? "Close " : "Reopen ") + Singular(item.ListKind), before, before with { Closed = closed });
    }

    /// <summary>The change that deletes <paramref name="item"/>, leaving its tombstone.</summary>
    public ListChange Delete(ListItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var before = ListItemState.Of(item);
        return new ListChange(this, "Delete " + Singular(item.ListKind), before, before with { Deleted = true });
    }

    /// <summary>
    /// Writes <paramref name="state"/> over the record of its identity (or as a new record), stamped as changed
    /// now unless <paramref name="stamp"/> is false (an item that travelled keeps its times); false when the store
    /// refused it or no journal is open.
    /// </summary>
    public bool Write(ListItemState state, bool stamp = true)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_store() is not { } store)
        {
            return false;
        }

        var stamped = stamp ? state with { EditedAt = Later(Stamps.Now(), state.EditedAt) } : state;
        var record = store.GetAll<ListItem>(nameof(ListItem)).Find(i => string.Equals(i.ItemId, state.ItemId, StringComparison.Ordinal));
        if (record is null)
        {
            record = new ListItem();
            stamped.CopyTo(record);
            return store.Insert(record, nameof(ListItem));
        }

        stamped.CopyTo(record);
        return store.UpdateRecord(record, nameof(ListItem));
    }

    // a clock set back never makes a change older than the one it follows, so a merge by time keeps it
    private static string Later(string now, string before) => string.CompareOrdinal(now, before) > 0 ? now : before;

    private static string Note(string? note)
    {
        var text = (note ?? "").Trim();
        return text.Length > MaxNoteLength ? text[..MaxNoteLength] : text;
    }
}
