using Vorrant.Services;

namespace Vorrant.Tables;

/// <summary>A table the player can see, roll and check: one of their own or a built-in one.</summary>
public interface ITable
{
    /// <summary>The table's name, unique among tables of its kind; the title of its results.</summary>
    string Name { get; }

    /// <summary>Where it comes from: the file name (as "weather.md") for the player's own tables, "Built-in" otherwise.</summary>
    string Origin { get; }

    /// <summary>Whether it is a built-in table.</summary>
    bool IsBuiltIn { get; }

    /// <summary>The entries in table order; a table that loaded has at least one.</summary>
    IReadOnlyList<TableEntry> Entries { get; }

    /// <summary>The sum of the entries' weights.</summary>
    int TotalWeight { get; }

    /// <summary>How much of <see cref="TotalWeight"/> entry <paramref name="index"/> takes: its weight, or for a table with a die the ways the die reaches its faces.</summary>
    int WeightOf(int index) => Entries[index].Weight;

    /// <summary>How much of <see cref="TotalWeight"/> finds no entry: a table whose die reaches faces it has no entry for; 0 otherwise.</summary>
    int MissWeight => 0;

    /// <summary>Rolls the table once through its own roller and says which entry came up (index -1 when the die found none).</summary>
    TablePick Roll(IRandomSource random);
}
