namespace Vorrant.Dice;

/// <summary>A term as rolled: its dice in the order rolled (an explosion's extra die right after the die that exploded) and its signed total.</summary>
public sealed class TermResult
{
    internal TermResult(DiceTerm term, IReadOnlyList<DieResult> dice, int total)
    {
        Term = term;
        Dice = dice;
        Total = total;
    }

    public DiceTerm Term { get; }

    /// <summary>Empty for a number term.</summary>
    public IReadOnlyList<DieResult> Dice { get; }

    /// <summary>The kept dice (or the number) with the term's sign applied.</summary>
    public int Total { get; }
}
