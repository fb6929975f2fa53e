namespace Vorrant.Editing;

/// <summary>
/// Writes the filter's own words into a find query, as the filter's pickers do: one word per condition, put in
/// place of the one already there, the player's other words kept as typed.
/// </summary>
public static class FilterQuery
{
    /// <summary>The word that asks for a card type.</summary>
    public const string TypePrefix = "type:";

    /// <summary>The word that asks for a linked list item.</summary>
    public const string ItemPrefix = "@";

    /// <summary>The word that asks for a scene or session.</summary>
    public const string WithinPrefix = "in:";

    /// <summary>
    /// <paramref name="query"/> with its word of <paramref name="prefix"/> set to <paramref name="value"/> (quoted when
    /// it has blanks), or taken out for a null or blank value. Any other word is left as it was.
    /// </summary>
    public static string With(string query, string prefix, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        var words = Words(query ?? "").Where(w => !Starts(w, prefix)).ToList();
        var clean = value?.Replace("\"", "", StringComparison.Ordinal).Trim();
        if (!string.IsNullOrEmpty(clean))
        {
            words.Add(prefix + (clean.Any(char.IsWhiteSpace) ? "\"" + clean + "\"" : clean));
        }

        return string.Join(' ', words);
    }

    /// <summary>The option after <paramref name="current"/> among <paramref name="options"/> (null for any), wrapping back to null after the last.</summary>
    public static string? Next(IReadOnlyList<string> options, string? current)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (current is null)
        {
            return options.Count > 0 ? options[0] : null;
        }

        var at = -1;
        for (var i = 0; i < options.Count; i++)
        {
            if (string.Equals(options[i], current, StringComparison.OrdinalIgnoreCase))
            {
                at = i;
                break;
            }
        }

        return at + 1 < options.Count ? options[at + 1] : null;
    }

    // "@" alone, or "type:" alone, is a plain word to the filter and stays one
    private static bool Starts(string word, string prefix) =>
        word.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && word.Length > prefix.Length;

    // words split at blanks, a quoted stretch kept whole with its quotes, so the other words come back as typed
    private static List<string> Words(string query)
    {
        var words = new List<string>();
        var current = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var c in query)
        {
            if (c == '"')
            {
                quoted = !quoted;
            }

            if (char.IsWhiteSpace(c) && !quoted)
            {
                if (current.Length > 0)
                {
                    words.Add(current.ToString());
                    current.Clear();
                }
            }
            else
            {
                current.Append(c);
            }
        }

        if (current.Length > 0)
        {
            words.Add(current.ToString());
        }

        return words;
    }
}
