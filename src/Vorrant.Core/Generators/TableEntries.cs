namespace Vorrant.Generators;

/// <summary>How the built-in tables are written down: entries with their weights, in table order.</summary>
public static class TableEntries
{
    /// <summary>One entry of weight 1 per text, in order: for a die table the face is the entry's position, for a card table the rank.</summary>
    public static IReadOnlyList<(int Weight, string Value)> OneEach(params string[] entries) => [.. entries.Select(e => (1, e))];
}
