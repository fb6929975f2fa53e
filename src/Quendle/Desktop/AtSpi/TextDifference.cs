namespace Quendle.Desktop.AtSpi;

/// <summary>How one text became another, as one run taken out and one put in at the same place.</summary>
public static class TextDifference
{
    /// <summary>
    /// Where <paramref name="before"/> and <paramref name="after"/> part (a UTF-16 index), what of
    /// <paramref name="before"/> went and what came in its place; two equal texts give two empty runs. A surrogate
    /// pair is never split.
    /// </summary>
    public static (int Start, string Removed, string Inserted) Between(string before, string after)
    {
        var prefix = 0;
        var shorter = Math.Min(before.Length, after.Length);
        while (prefix < shorter && before[prefix] == after[prefix])
        {
            prefix++;
        }

        if (prefix > 0 && prefix < before.Length && char.IsLowSurrogate(before[prefix]))
        {
            prefix--;
        }

        var suffix = 0;
        while (suffix < shorter - prefix && before[before.Length - 1 - suffix] == after[after.Length - 1 - suffix])
        {
            suffix++;
        }

        if (suffix > 0 && before.Length - suffix > prefix && char.IsHighSurrogate(before[before.Length - suffix - 1]))
        {
            suffix--;
        }

        return (prefix, before[prefix..(before.Length - suffix)], after[prefix..(after.Length - suffix)]);
    }
}
