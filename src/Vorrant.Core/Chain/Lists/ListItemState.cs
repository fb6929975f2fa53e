namespace Vorrant.Lists;

/// <summary>A detached copy of everything an item says, the form the history keeps to write it back.</summary>
public sealed record ListItemState(
    string ItemId, ListItem.Kind List, string Name, string Note, bool Closed, bool Deleted,
    string MadeAt, string EditedAt, string Machine, IReadOnlyList<string> FormerNames)
{
    /// <summary>The state of <paramref name="item"/> as stored.</summary>
    public static ListItemState Of(ListItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new ListItemState(
            item.ItemId ?? "", item.ListKind, item.Name ?? "", item.Note ?? "", item.Closed, item.Deleted,
            item.MadeAt ?? "", item.EditedAt ?? "", item.Machine ?? "", [.. item.FormerNames]);
    }

    /// <summary>Writes this state into <paramref name="item"/>.</summary>
    public void CopyTo(ListItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.ItemId = ItemId;
        item.ListKind = List;
        item.Name = Name;
        item.Note = Note;
        item.Closed = Closed;
        item.Deleted = Deleted;
        item.MadeAt = MadeAt;
        item.EditedAt = EditedAt;
        item.Machine = Machine;
        item.FormerNames = [.. FormerNames];
    }
}
