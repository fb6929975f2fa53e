using Vorrant.Services;
using Vorrant.Tables;

namespace Vorrant.Lists;

/// <summary>
/// The open items of one list as a table of equal chances, so a roll on the list is made, carded and checked
/// like one of the player's own tables. An item's name is taken as it is: it can hold no [[reference]].
/// </summary>
public sealed class ListTable : ITable
{
    public ListTable(ListItem.Kind list, IReadOnlyList<ListItem> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        List = list;
        Items = open;
        Entries = [.. open.Select(static i => new TableEntry(i.Name ?? "", 1))];
    }

    /// <summary>The palette's and the card's title of a roll on <paramref name="list"/>: "Random thread".</summary>
    public static string CommandName(ListItem.Kind list) => "Random " + ListNames.Singular(list);

    /// <summary>What a roll on an empty list says instead of a card.</summary>
    public static string EmptyNotice(ListItem.Kind list) =>
        $"{ListNames.Title(list)} has no open {ListNames.Singular(list)} to pick from. Add one in the Lists window.";

    /// <summary>The list rolled.</summary>
    public ListItem.Kind List { get; }

    /// <summary>The items picked among, in the order of the entries.</summary>
    public IReadOnlyList<ListItem> Items { get; }

    public string Name => CommandName(List);

    public string Origin => ListNames.Title(List);

    // taken as written: a built-in table's entries are not searched for references
    public bool IsBuiltIn => true;

    public IReadOnlyList<TableEntry> Entries { get; }

    public int TotalWeight => Entries.Count;

    public TablePick Roll(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (Entries.Count == 0)
        {
            throw new InvalidOperationException("An empty list has nothing to pick.");
        }

        var index = random.Range(0, Entries.Count);
        return new TablePick(index, null, Entries[index].Text);
    }
}
