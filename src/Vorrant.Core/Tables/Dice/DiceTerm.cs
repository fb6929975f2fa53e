namespace Vorrant.Dice;

/// <summary>
/// One term of an expression: a plain number, or a group of like dice with its rules: which dice are kept,
/// which faces explode (added on, or compounded into one die), which are rolled again, and for a pool which
/// faces are successes, count twice, or take a success away.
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
        Rules = new DieRules { Explosion = explodes ? new DiceCondition(DiceCondition.Comparison.Equal, sides) : null };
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

    /// <summary>What happens to each die beyond its face: explosions, rerolls and a pool's counting.</summary>
    internal DieRules Rules { get; init; }

    /// <summary>The rules of a die written after its sides, as read.</summary>
    internal readonly record struct DieRules(
        DiceCondition? Explosion,
        bool Compounds,
        DiceCondition? Reroll,
        bool RerollsOnce,
        DiceCondition? Success,
        DiceCondition? Failure,
        DiceCondition? Doubles);

    /// <summary>+1 or -1: the sign typed before the term when it stands alone between + and -; +1 inside a product.</summary>
    public int Sign { get; }

    /// <summary>The number of dice, or the value of a number term.</summary>
    public int Count { get; }

    /// <summary>Sides of each die; 3 for fudge dice, 0 for a number.</summary>
    public int Sides { get; }

    public TermKind Kind { get; }

    public KeepRule Keep { get; }

    /// <summary>How many dice are kept under <see cref="Keep"/>; the whole group for <see cref="KeepRule.All"/>.</summary>
    public int KeepCount { get; }

    /// <summary>Whether some face makes the die roll again and add on.</summary>
    public bool Explodes => Explosion is not null;

    /// <summary>The faces that explode ("!" alone: the highest); null when the dice do not explode.</summary>
    public DiceCondition? Explosion => Rules.Explosion;

    /// <summary>Whether an explosion's faces are added into the one die ("!!") rather than counted as dice of their own.</summary>
    public bool Compounds => Rules.Compounds;

    /// <summary>The faces rolled again ("r1"); null when none are.</summary>
    public DiceCondition? Reroll => Rules.Reroll;

    /// <summary>Whether <see cref="Reroll"/> rolls again only once ("ro") rather than until another face comes up.</summary>
    public bool RerollsOnce => Rules.RerollsOnce;

    /// <summary>The target of a pool (">=8"): the term then counts successes, not faces. Null for a sum of faces.</summary>
    public DiceCondition? Success => Rules.Success;

    /// <summary>The faces that take a success away ("f1"); only in a pool.</summary>
    public DiceCondition? Failure => Rules.Failure;

    /// <summary>The successes that count twice ("d10" after the target); only in a pool.</summary>
    public DiceCondition? Doubles => Rules.Doubles;

    /// <summary>Whether the term counts successes.</summary>
    public bool IsPool => Success is not null;

    /// <summary>The term as typed, without its sign.</summary>
    public string Text { get; }

    /// <summary>The same term with another sign.</summary>
    internal DiceTerm WithSign(int sign) => new(sign, Count, Sides, Kind, Keep, KeepCount, explodes: false, Text) { Rules = Rules };

    /// <summary>What one face adds to a pool's count: 1 for a success, 2 when it also doubles, less 1 when it is a failure.</summary>
    internal int Contribution(int face)
    {
        var value = 0;
        if (Success is { } success && success.Matches(face))
        {
            value = Doubles is { } doubles && doubles.Matches(face) ? 2 : 1;
        }

        if (Failure is { } failure && failure.Matches(face))
        {
            value--;
        }

        return value;
    }
}
