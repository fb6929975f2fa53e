namespace Vorrant.Journal;

/// <summary>
/// Gives each command button its own Alt+letter, chosen from the letters of its label: first the letter a
/// command asks for, then for every label in turn its first letter, then the first letters of its other words,
/// then any of its letters, left to right. Each round serves the labels in the order given before the next
/// round starts, so one label's fallback never takes another's first letter. The same labels always get the same
/// letters. Accented letters count as their base letter (É is E); only A to Z are keys.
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
