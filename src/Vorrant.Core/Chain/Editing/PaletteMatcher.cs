namespace Vorrant.Editing;

/// <summary>
/// Ranks commands for a few typed letters, without regard to case or accents. A better kind of match always
/// comes first: the command's own mnemonic letter typed alone, then the name's start, then the start of a later
/// word, then starts of several words in turn ("sts" for "Set the Scene"), then the letters anywhere in order,
/// then the category. Within a kind, an earlier word or a tighter run of letters wins; a full tie keeps the
/// order of the list given.
/// </summary>
public static class PaletteMatcher
{
    /// <summary>How a command matched, best first.</summary>
    public enum Kind
    {
        Mnemonic = 0,
        NameStart = 1,
        WordStart = 2,
        WordStarts = 3,
        Letters = 4,
        Category = 5,
    }

    /// <summary>The items matching <paramref name="query"/>, best first, each read as the command <paramref name="describe"/> makes of it; a blank query keeps them all in order.</summary>
    public static List<T> Keep<T>(IReadOnlyList<T> items, Func<T, PaletteCommand> describe, string query)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(describe);
        var commands = new PaletteCommand[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            commands[i] = describe(items[i]);
        }

        return [.. Match(commands, query).Select(m => items[m.Index])];
    }

    /// <summary>The commands matching <paramref name="query"/>, best first; a blank query keeps them all in order.</summary>
    public static IReadOnlyList<PaletteMatch> Match(IReadOnlyList<PaletteCommand> commands, string query)
    {
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentNullException.ThrowIfNull(query);
        var folded = Compact(FoldedText.Fold(query));
        var matches = new List<PaletteMatch>();
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            if (folded.Length == 0)
            {
                matches.Add(new PaletteMatch(command, i, Kind.NameStart, 0, []));
                continue;
            }

            if (MatchOne(command, i, folded) is { } match)
            {
                matches.Add(match);
            }
        }

        // List.Sort is not stable, so the list's order is the last key
        matches.Sort(static (a, b) =>
        {
            var byKind = a.Kind.CompareTo(b.Kind);
            if (byKind != 0)
            {
                return byKind;
            }

            var byRank = a.Rank.CompareTo(b.Rank);
            return byRank != 0 ? byRank : a.Index.CompareTo(b.Index);
        });
        return matches;
    }

    private static PaletteMatch? MatchOne(PaletteCommand command, int index, string query)
    {
        if (query.Length == 1 && command.Mnemonic is { } letter && FoldedText.Fold(letter.ToString()) == query)
        {
            var position = MnemonicAssigner.IndexOfLetter(command.Name, letter);
            return new PaletteMatch(command, index, Kind.Mnemonic, 0, position >= 0 ? [position] : []);
        }

        var name = FoldedText.Create(command.Name);
        var words = Words(name.Folded);
        if (words.Count > 0)
        {
            for (var w = 0; w < words.Count; w++)
            {
                if (StartsWithAt(name.Folded, words[w].Start, words[w].Length, query))
                {
                    var kind = w == 0 ? Kind.NameStart : Kind.WordStart;
                    return new PaletteMatch(command, index, kind, w, Positions(name, words[w].Start, query.Length));
                }
            }

            var chain = new List<int>();
            if (WordChain(name.Folded, words, query, 0, 0, chain))
            {
                return new PaletteMatch(command, index, Kind.WordStarts, 0, Original(name, chain));
            }

            if (Subsequence(name.Folded, query) is { } letters)
            {
                var span = letters[^1] - letters[0];
                return new PaletteMatch(command, index, Kind.Letters, span, Original(name, letters));
            }
        }

        if (command.Category is { } category)
        {
            var folded = Compact(FoldedText.Fold(category));
            if (folded.Contains(query, StringComparison.Ordinal) || Subsequence(folded, query) is not null)
            {
                return new PaletteMatch(command, index, Kind.Category, 0, []);
            }
        }

        return null;
    }

    // a word is a run of letters or digits; the query's blanks and marks do not count
    private static List<(int Start, int Length)> Words(string text)
    {
        var words = new List<(int, int)>();
        var i = 0;
        while (i < text.Length)
        {
            if (!char.IsLetterOrDigit(text[i]))
            {
                i++;
                continue;
            }

            var start = i;
            while (i < text.Length && char.IsLetterOrDigit(text[i]))
            {
                i++;
            }

            words.Add((start, i - start));
        }

        return words;
    }

    private static string Compact(string text) => string.Concat(text.Where(char.IsLetterOrDigit));

    private static bool StartsWithAt(string text, int start, int length, string query) =>
        query.Length <= length && string.CompareOrdinal(text, start, query, 0, query.Length) == 0;

    // the query as a prefix of one word, then of a later one, and so on: "setsc" is "set" + "sc(ene)"
    private static bool WordChain(string text, List<(int Start, int Length)> words, string query, int from, int word, List<int> positions)
    {
        if (from == query.Length)
        {
            return true;
        }

        for (var w = word; w < words.Count; w++)
        {
            var (start, length) = words[w];
            var common = 0;
            while (common < length && from + common < query.Length && text[start + common] == query[from + common])
            {
                common++;
            }

            for (var take = common; take >= 1; take--)
            {
                var mark = positions.Count;
                for (var k = 0; k < take; k++)
                {
                    positions.Add(start + k);
                }

                if (WordChain(text, words, query, from + take, w + 1, positions))
                {
                    return true;
                }

                positions.RemoveRange(mark, positions.Count - mark);
            }
        }

        return false;
    }

    private static List<int>? Subsequence(string text, string query)
    {
        var positions = new List<int>(query.Length);
        var q = 0;
        for (var i = 0; i < text.Length && q < query.Length; i++)
        {
            if (text[i] == query[q])
            {
                positions.Add(i);
                q++;
            }
        }

        return q == query.Length ? positions : null;
    }

    private static List<int> Positions(FoldedText name, int start, int length) =>
        Original(name, Enumerable.Range(start, length).ToList());

    private static List<int> Original(FoldedText name, List<int> folded)
    {
        var original = new List<int>(folded.Count);
        foreach (var position in folded)
        {
            var (start, _) = name.ToOriginal(position, 1);
            if (original.Count == 0 || original[^1] != start)
            {
                original.Add(start);
            }
        }

        return original;
    }
}
