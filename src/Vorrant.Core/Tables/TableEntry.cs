namespace Vorrant.Tables;

/// <summary>
/// One entry of a table: its text as written, its weight (how many rolls of the table's total it takes), and
/// for an entry given as a die range its lowest and highest face.
/// </summary>
public sealed class TableEntry
{
    public TableEntry(string text, int weight, int? low = null, int? high = null, int line = 0)
    {
        Text = text;
        Weight = weight;
        Low = low;
        High = high;
        Line = line;
        Segments = TableText.Split(text);
    }

    /// <summary>The entry as written, including any [[...]] references.</summary>
    public string Text { get; }

    /// <summary>At least 1; for a range, its width.</summary>
    public int Weight { get; }

    /// <summary>The lowest face of a die range; null for a weighted entry.</summary>
    public int? Low { get; }

    /// <summary>The highest face of a die range; null for a weighted entry.</summary>
    public int? High { get; }

    /// <summary>1-based line in its file; 0 for a built-in entry.</summary>
    public int Line { get; }

    /// <summary>The text split into plain parts and [[...]] references, in order.</summary>
    internal IReadOnlyList<TableText.Segment> Segments { get; }

    /// <summary>The range as written for showing beside the entry: "1-2", "5", or null for a weighted entry.</summary>
    public string? RangeText => Low is null ? null
        : Low == High ? Low.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : FormattableString.Invariant($"{Low}-{High}");
}
