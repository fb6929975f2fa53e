using Vorrant.Engine.Services;

namespace Vorrant.Dice;

/// <summary>
/// A dice expression that has been read and can be rolled any number of times. Read one with
/// <see cref="TryParse"/>; <see cref="IsDiceExpression"/> tells whether a text is one at all.
/// </summary>
public sealed class DiceExpression
{
    private DiceExpression(string text, IReadOnlyList<DiceTerm> terms)
    {
        Text = text;
        Terms = terms;
    }

    /// <summary>The expression as typed, without surrounding blanks.</summary>
    public string Text { get; }

    /// <summary>The terms in the order typed.</summary>
    public IReadOnlyList<DiceTerm> Terms { get; }

    /// <summary>Reads <paramref name="text"/>; on failure <paramref name="error"/> names the column and the reason, and nothing is rolled.</summary>
    public static bool TryParse(string? text, out DiceExpression? expression, out DiceError? error)
    {
        var (terms, fault) = DiceParser.Parse(text);
        if (fault is not null)
        {
            expression = null;
            error = fault;
            return false;
        }

        expression = new DiceExpression(text!.Trim(), terms!);
        error = null;
        return true;
    }

    /// <summary>Whether <paramref name="text"/> as a whole is a valid dice expression with at least one die (so "12" or "hello" is not).</summary>
    public static bool IsDiceExpression(string? text) => DiceParser.Parse(text).Error is null;

    /// <summary>
    /// Rolls every die from <paramref name="random"/>, term by term and die by die in the order typed; a die
    /// of n sides takes one draw in [0, n), a fudge die one in [0, 3).
    /// </summary>
    public DiceRoll Roll(IRandomSource random)
    {
        var results = new List<TermResult>(Terms.Count);
        var total = 0;
        var capped = false;
        foreach (var term in Terms)
        {
            var result = RollTerm(term, random, ref capped);
            results.Add(result);
            total += result.Total;
        }

        return new DiceRoll(this, results, total, capped);
    }

    /// <summary>Reads and rolls in one step: the roll, or null with the reason in <paramref name="error"/>.</summary>
    public static DiceRoll? Roll(string? text, IRandomSource random, out DiceError? error) =>
        TryParse(text, out var expression, out error) ? expression!.Roll(random) : null;

    private static TermResult RollTerm(DiceTerm term, IRandomSource random, ref bool capped)
    {
        if (term.Kind == DiceTerm.TermKind.Number)
        {
            return new TermResult(term, [], term.Sign * term.Count);
        }

        var dice = new DieResult[term.Count];
        for (var i = 0; i < term.Count; i++)
        {
            dice[i] = RollDie(term, random, ref capped);
        }

        if (term.Keep != DiceTerm.KeepRule.All)
        {
            // ties go to the die rolled first, so the same faces always keep the same dice
            var order = Enumerable.Range(0, dice.Length);
            var ranked = term.Keep == DiceTerm.KeepRule.Highest
                ? order.OrderByDescending(i => dice[i].Value).ThenBy(i => i)
                : order.OrderBy(i => dice[i].Value).ThenBy(i => i);
            var kept = ranked.Take(term.KeepCount).ToHashSet();
            for (var i = 0; i < dice.Length; i++)
            {
                dice[i].Kept = kept.Contains(i);
            }
        }

        var sum = 0;
        foreach (var die in dice)
        {
            if (die.Kept)
            {
                sum += die.Value;
            }
        }

        return new TermResult(term, dice, term.Sign * sum);
    }

    private static DieResult RollDie(DiceTerm term, IRandomSource random, ref bool capped)
    {
        if (term.Kind == DiceTerm.TermKind.Fudge)
        {
            return new DieResult([random.Range(0, 3) - 1], kept: true, fudge: true);
        }

        var face = random.Range(0, term.Sides) + 1;
        if (!term.Explodes)
        {
            return new DieResult([face], kept: true, fudge: false);
        }

        var faces = new List<int> { face };
        while (face == term.Sides)
        {
            if (faces.Count > DiceLimits.MaxExplosions)
            {
                capped = true;
                break;
            }

            face = random.Range(0, term.Sides) + 1;
            faces.Add(face);
        }

        return new DieResult(faces, kept: true, fudge: false);
    }
}
