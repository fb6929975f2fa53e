using System.Globalization;

namespace Vorrant.Dice;

/// <summary>Which faces a rule applies to: a comparison with a number, as typed after !, r, ro, f or a success target (">=8", "=1").</summary>
public readonly record struct DiceCondition(DiceCondition.Comparison Compare, int Value)
{
    /// <summary>How a face is held against <see cref="Value"/>.</summary>
    public enum Comparison
    {
        Equal,
        Greater,
        GreaterOrEqual,
        Less,
        LessOrEqual,
    }

    /// <summary>Whether <paramref name="face"/> meets the condition.</summary>
    public bool Matches(int face) => Compare switch
    {
        Comparison.Greater => face > Value,
        Comparison.GreaterOrEqual => face >= Value,
        Comparison.Less => face < Value,
        Comparison.LessOrEqual => face <= Value,
        _ => face == Value,
    };

    /// <summary>How many of the faces 1 to <paramref name="sides"/> meet the condition.</summary>
    public int CountIn(int sides)
    {
        var count = 0;
        for (var face = 1; face <= sides; face++)
        {
            if (Matches(face))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The condition as notation: ">=8", "1" for equality.</summary>
    public override string ToString() => Compare switch
    {
        Comparison.Greater => ">",
        Comparison.GreaterOrEqual => ">=",
        Comparison.Less => "<",
        Comparison.LessOrEqual => "<=",
        _ => "",
    } + Value.ToString(CultureInfo.InvariantCulture);
}
