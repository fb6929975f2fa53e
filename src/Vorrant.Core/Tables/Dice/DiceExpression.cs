using Vorrant.Services;

namespace Vorrant.Dice;

/// <summary>
/// A dice expression that has been read and can be rolled any number of times. Read one with
/// <see cref="TryParse"/>; <see cref="IsDiceExpression"/> tells whether a text is one at all.
/// </summary>
public sealed class DiceExpression
{
    private DiceExpression(string text, IReadOnlyList<DiceTerm> terms, DiceNode root)
    {
        Text = text;
        Terms = terms;
        Root = root;
        IsPool = terms.Any(t => t.IsPool);
    }

    /// <summary>The expression as typed, without surrounding blanks.</summary>
    public string Text { get; }

    /// <summary>The terms in the order typed.</summary>
    public IReadOnlyList<DiceTerm> Terms { get; }

    /// <summary>Whether some term counts successes, so the total is a number of successes.</summary>
    public bool IsPool { get; }

    /// <summary>How the terms are joined: sums, products and groups.</summary>
    internal DiceNode Root { get; }

    /// <summary>Reads <paramref name="text"/>; on failure <paramref name="error"/> names the column and the reason, and nothing is rolled.</summary>
    public static bool TryParse(string? text, out DiceExpression? expression, out DiceError? error)
    {
        var (terms, root, fault) = DiceParser.ParseTree(text);
        if (fault is not null)
        {
            expression = null;
            error = fault;
            return false;
        }

        expression = new DiceExpression(text!.Trim(), terms!, root!);
        error = null;
        return true;
    }

    /// <summary>Whether <paramref name="text"/> as a whole is a valid dice expression with at least one die (so "12" or "hello" is not).</summary>
    public static bool IsDiceExpression(string? text) => DiceParser.Parse(text).Error is null;

    /// <summary>
    /// Rolls every die from <paramref name="random"/>, term by term and die by die in the order typed; a die
    /// of n sides takes one draw in [0, n), a fudge die one in [0, 3); a reroll or an explosion takes its draw
    /// right after the face that asked for it.
    /// </summary>
    public DiceRoll Roll(IRandomSource random)
    {
        var results = new TermResult[Terms.Count];
        var capped = false;
        for (var i = 0; i < Terms.Count; i++)
        {
            results[i] = DiceRules.RollTerm(Terms[i], random, ref capped);
        }

        return new DiceRoll(this, results, Evaluate(Root, results), capped);
    }

    /// <summary>Reads and rolls in one step: the roll, or null with the reason in <paramref name="error"/>.</summary>
    public static DiceRoll? Roll(string? text, IRandomSource random, out DiceError? error) =>
        TryParse(text, out var expression, out error) ? expression!.Roll(random) : null;

    // a leaf's result already carries its sign when it stands alone in a sum, so a sum adds the others' values signed
    private static int Evaluate(DiceNode node, IReadOnlyList<TermResult> results) => node switch
    {
        DiceNode.Leaf leaf => results[leaf.Index].Total * leaf.Term.Sign,
        DiceNode.Group group => Evaluate(group.Inner, results),
        DiceNode.Product product => Clamp(product.Factors.Aggregate(1L, (total, factor) => total * Evaluate(factor, results))),
        DiceNode.Sum sum => Clamp(sum.Parts.Sum(part => (long)part.Sign * Evaluate(part.Node, results))),
        _ => 0,
    };

    // products of large numbers may pass what an int holds; the total stops at its edge rather than wrapping round
    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
