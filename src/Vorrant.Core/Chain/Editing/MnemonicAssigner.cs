namespace Vorrant.Editing;

/// <summary>
/// Gives each command button its own Alt+letter, chosen from the letters of its label: first the letter a
/// command asks for, then for every label in turn its first letter, then the first letters of its other words,
/// then any of its letters, left to right. Each round serves the labels in the order given before the next
/// round starts, so one label's fallback never takes another's first letter. A label still without a letter then
/// gets one by the shortest chain of other labels moving on to further letters of theirs. The same labels always
/// get the same letters. Accented letters count as their base letter (É is E); only A to Z are keys.
/// </summary>
public static class MnemonicAssigner
{
    /// <summary>
    /// The mnemonic of each label, in order; null for a label none of whose letters is free. Letters in
    /// <paramref name="reserved"/> are never given; <paramref name="preferred"/>, when given, holds per label a
    /// letter to try first (or null).
    /// </summary>
    public static IReadOnlyList<Mnemonic?> Assign(
        IReadOnlyList<string> labels, IEnumerable<char>? reserved = null, IReadOnlyList<char?>? preferred = null)
    {
        ArgumentNullException.ThrowIfNull(labels);
        if (preferred is not null && preferred.Count != labels.Count)
        {
            throw new ArgumentException("There must be one preferred letter (or null) per label.", nameof(preferred));
        }

        var taken = new HashSet<char>();
        foreach (var letter in reserved ?? [])
        {
            if (KeyOf(letter) is { } key)
            {
                taken.Add(key);
            }
        }

        var result = new Mnemonic?[labels.Count];
        if (preferred is not null)
        {
            for (var i = 0; i < labels.Count; i++)
            {
                if (preferred[i] is { } wanted && KeyOf(wanted) is { } key && !taken.Contains(key)
                    && IndexOfLetter(labels[i], key) is var index and >= 0)
                {
                    result[i] = new Mnemonic(key, index);
                    taken.Add(key);
                }
            }
        }

        Round(labels, result, taken, static label => FirstLetters(label).Take(1));
        Round(labels, result, taken, static label => FirstLetters(label).Skip(1));
        Round(labels, result, taken, static label => Enumerable.Range(0, label.Length));
        Rearrange(labels, result, taken);
        return result;
    }

    /// <summary>The index in <paramref name="label"/> of the first character whose key is <paramref name="letter"/>, or -1.</summary>
    public static int IndexOfLetter(string label, char letter)
    {
        ArgumentNullException.ThrowIfNull(label);
        var key = KeyOf(letter);
        for (var i = 0; i < label.Length && key is not null; i++)
        {
            if (KeyOf(label[i]) == key)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The key a character stands for: its base letter in upper case, or null when that is not A to Z.</summary>
    public static char? KeyOf(char character)
    {
        var folded = FoldedText.Fold(character.ToString());
        if (folded.Length != 1)
        {
            return null;
        }

        var upper = char.ToUpperInvariant(folded[0]);
        return upper is >= 'A' and <= 'Z' ? upper : null;
    }

    private static void Round(IReadOnlyList<string> labels, Mnemonic?[] result, HashSet<char> taken, Func<string, IEnumerable<int>> candidates)
    {
        for (var i = 0; i < labels.Count; i++)
        {
            if (result[i] is not null)
            {
                continue;
            }

            foreach (var index in candidates(labels[i]))
            {
                if (KeyOf(labels[i][index]) is { } key && taken.Add(key))
                {
                    result[i] = new Mnemonic(key, index);
                    break;
                }
            }
        }
    }

    // A label left without a letter may still get one when other labels move on to further letters of their
    // own. The shortest such chain of moves is taken, sparing labels that hold their first letter when it can:
    // a chain of one move before one of two, each label trying its letters in its order of preference.
    private static void Rearrange(IReadOnlyList<string> labels, Mnemonic?[] result, HashSet<char> taken)
    {
        var owners = new Dictionary<char, int>();
        for (var i = 0; i < labels.Count; i++)
        {
            if (result[i] is { } mnemonic)
            {
                owners[mnemonic.Letter] = i;
            }
        }

        for (var i = 0; i < labels.Count; i++)
        {
            if (result[i] is not null)
            {
                continue;
            }

            var done = false;
            foreach (var spareFirstLetters in new[] { true, false })
            {
                for (var moves = 1; moves <= labels.Count && !done; moves++)
                {
                    done = MoveInto(i, moves, spareFirstLetters, labels, result, owners, taken, []);
                }
            }
        }
    }

    private static bool MoveInto(
        int label, int moves, bool spareFirstLetters, IReadOnlyList<string> labels, Mnemonic?[] result,
        Dictionary<char, int> owners, HashSet<char> taken, HashSet<char> visited)
    {
        foreach (var (key, index) in Candidates(labels[label]))
        {
            if (!taken.Contains(key))
            {
                Take(label, key, index, result, owners, taken);
                return true;
            }
        }

        if (moves == 0)
        {
            return false;
        }

        foreach (var (key, index) in Candidates(labels[label]))
        {
            // a taken letter that no label holds is reserved
            if (!owners.TryGetValue(key, out var owner) || owner == label || !visited.Add(key))
            {
                continue;
            }

            if (spareFirstLetters && result[owner]!.Value.Index == FirstLetters(labels[owner]).FirstOrDefault(-1))
            {
                continue;
            }

            if (MoveInto(owner, moves - 1, spareFirstLetters, labels, result, owners, taken, visited))
            {
                Take(label, key, index, result, owners, taken);
                return true;
            }
        }

        return false;
    }

    private static void Take(int label, char key, int index, Mnemonic?[] result, Dictionary<char, int> owners, HashSet<char> taken)
    {
        result[label] = new Mnemonic(key, index);
        owners[key] = label;
        taken.Add(key);
    }

    // every letter of a label once, in the order of preference: its first letter, its words' first letters, the rest
    private static IEnumerable<(char Key, int Index)> Candidates(string label)
    {
        var seen = new HashSet<char>();
        foreach (var index in FirstLetters(label).Concat(Enumerable.Range(0, label.Length)))
        {
            if (KeyOf(label[index]) is { } key && seen.Add(key))
            {
                yield return (key, index);
            }
        }
    }

    // the index of the first letter of every word: a letter after a non-letter, or the label's first letter
    private static IEnumerable<int> FirstLetters(string label)
    {
        for (var i = 0; i < label.Length; i++)
        {
            if (char.IsLetter(label[i]) && (i == 0 || !char.IsLetter(label[i - 1])))
            {
                yield return i;
            }
        }
    }
}
