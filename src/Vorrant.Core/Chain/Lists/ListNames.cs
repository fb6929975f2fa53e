namespace Vorrant.Lists;

/// <summary>What the lists are called and how long their items' words may be.</summary>
public static class ListNames
{
    /// <summary>The longest name an item may have.</summary>
    public const int MaxNameLength = 80;

    /// <summary>The longest note an item may have.</summary>
    public const int MaxNoteLength = 400;

    /// <summary>The list's title: "Threads", "Characters" or "Places".</summary>
    public static string Title(ListItem.Kind list) => list.ToString();

    /// <summary>The word for one item of a list: "thread", "character" or "place".</summary>
    public static string Singular(ListItem.Kind list) => list switch
    {
        ListItem.Kind.Characters => "character",
        ListItem.Kind.Places => "place",
        _ => "thread",
    };
}
