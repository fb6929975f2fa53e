namespace Vorrant.Dice;

/// <summary>
/// One term of an expression: a plain number, or a group of like dice with its keep rule and whether it
/// explodes. Terms are added or subtracted by their sign.
/// </summary>
public sealed class DiceTerm
{
    internal DiceTerm(int sign, int count, int sides, TermKind kind, KeepRule keep, int keepCount, bool explodes, string text)
    {
        Sign = sign;
        Count = count;
        Sides = sides;
        Kind = kind;
        Keep = keep;
        KeepCount = keepCount;
        Explodes = explodes;
        Text = text;
    }

    /// <summary>What a term rolls.</summary>
    public enum TermKind
    {
        /// <summary>No dice: <see cref="Count"/> is the number.</summary>
        Number,

        /// <summary>Dice numbered 1 to <see cref="Sides"/>; d% is a 100-sided die.</summary>
        Standard,

        /// <summary>Fudge dice: -1, 0 or +1 each.</summary>
        Fudge,
    }

    /// <summary>Which dice of a group count towards the total.</summary>
    public enum KeepRule
    {
        All,
        Highest,
        Lowest,
    }

    /// <summary>+1 or -1.</summary>
    public int Sign { get; }

    /// <summary>The number of dice, or the value of a number term.</summary>
    public int Count { get; }

    /// <summary>Sides of each die; 3 for fudge dice, 0 for a number.</summary>
    public int Sides { get; }

    public TermKind Kind { get; }

    public KeepRule Keep { get; }

    /// <summary>How many dice are kept under <see cref="Keep"/>; the whole group for <see cref="KeepRule.All"/>.</summary>
    public int KeepCount { get; }

    /// <summary>Whether a die showing its highest face is rolled again and added.</summary>
    public bool Explodes { get; }

    /// <summary>The term as typed, without its sign.</summary>
    public string Text { get; }
}
