using System.Globalization;
using System.Text;

namespace Vorrant.Dice;

/// <summary>
/// The outcome of rolling an expression. <see cref="Text"/> renders it as
/// "expression: dice = total", e.g. "2d6+3: [4, 2] + 3 = 9": each dice group in brackets with its dice in
/// the order rolled, a dropped die in parentheses ("4d6kh3: [6, (1), 4, 3] = 13"), an exploded die as its
/// chain of faces with "!" after each face that exploded ("d6!: [6!+6!+2] = 14"), fudge dice as +, - and 0
/// ("4dF: [+, 0, -, +] = 1"), a face rolled again before an arrow ("2d6r1: [1→4, 3] = 7"), numbers as typed,
/// all joined by the signs and parentheses typed. A pool counts successes: "6d10>=8f1: [10*, 8*, 3, 9*, 1f, 7] = 2 successes".
/// </summary>
public sealed class DiceRoll
{
    internal DiceRoll(DiceExpression expression, IReadOnlyList<TermResult> terms, int total, bool explosionCapped)
    {
        Expression = expression;
        Terms = terms;
        Total = total;
        ExplosionCapped = explosionCapped;
        Text = Render();
    }

    public DiceExpression Expression { get; }

    public IReadOnlyList<TermResult> Terms { get; }

    public int Total { get; }

    /// <summary>Whether some die reached the explosion cap and its chain was stopped there.</summary>
    public bool ExplosionCapped { get; }

    /// <summary>The whole roll as one line, in the form described on the type.</summary>
    public string Text { get; }

    public override string ToString() => Text;

    private string Render()
    {
        var text = new StringBuilder(Expression.Text).Append(": ");
        AppendNode(text, Expression.Root);
        text.Append(" = ").Append(Total.ToString(CultureInfo.InvariantCulture));
        if (Expression.IsPool)
        {
            text.Append(Total == 1 ? " success" : " successes");
        }

        return text.ToString();
    }

    private void AppendNode(StringBuilder text, DiceNode node)
    {
        switch (node)
        {
            case DiceNode.Leaf leaf:
                AppendTerm(text, Terms[leaf.Index]);
                break;
            case DiceNode.Group group:
                text.Append('(');
                AppendNode(text, group.Inner);
                text.Append(')');
                break;
            case DiceNode.Product product:
                for (var i = 0; i < product.Factors.Count; i++)
                {
                    if (i > 0)
                    {
                        text.Append(" * ");
                    }

                    AppendNode(text, product.Factors[i]);
                }

                break;
            case DiceNode.Sum sum:
                for (var i = 0; i < sum.Parts.Count; i++)
                {
                    var (sign, part) = sum.Parts[i];
                    if (i > 0)
                    {
                        text.Append(sign < 0 ? " - " : " + ");
                    }
                    else if (sign < 0)
                    {
                        text.Append('-');
                    }

                    AppendNode(text, part);
                }

                break;
        }
    }

    private static void AppendTerm(StringBuilder text, TermResult term)
    {
        if (term.Term.Kind == DiceTerm.TermKind.Number)
        {
            text.Append(term.Term.Count.ToString(CultureInfo.InvariantCulture));
            return;
        }

        text.Append('[');
        for (var d = 0; d < term.Dice.Count; d++)
        {
            if (d > 0)
            {
                text.Append(", ");
            }

            AppendDie(text, term.Term, term.Dice[d]);
        }

        text.Append(']');
    }

    // a face rolled again shows before an arrow ("1→4"); in a pool each counting face carries its mark: "*" for a
    // success, "**" for one that counts twice, "f" for a failure
    private static void AppendDie(StringBuilder text, DiceTerm term, DieResult die)
    {
        if (!die.Kept)
        {
            text.Append('(');
        }

        foreach (var face in die.Rerolled)
        {
            text.Append(face.ToString(CultureInfo.InvariantCulture)).Append('→');
        }

        if (die.Fudge)
        {
            text.Append(die.Value switch { > 0 => "+", < 0 => "-", _ => "0" });
            AppendMark(text, term, die.Value);
        }
        else
        {
            var mark = term.Compounds ? "!!" : "!";
            for (var f = 0; f < die.Faces.Count; f++)
            {
                if (f > 0)
                {
                    text.Append('+');
                }

                text.Append(die.Faces[f].ToString(CultureInfo.InvariantCulture));
                if (f < die.Faces.Count - 1)
                {
                    text.Append(mark);
                }

                if (!term.Compounds)
                {
                    AppendMark(text, term, die.Faces[f]);
                }
            }

            if (term.Compounds)
            {
                AppendMark(text, term, die.Value);
            }
        }

        if (!die.Kept)
        {
            text.Append(')');
        }
    }

    private static void AppendMark(StringBuilder text, DiceTerm term, int value)
    {
        if (!term.IsPool)
        {
            return;
        }

        var success = term.Success!.Value.Matches(value);
        if (success)
        {
            text.Append(term.Doubles is { } doubles && doubles.Matches(value) ? "**" : "*");
        }

        if (term.Failure is { } failure && failure.Matches(value))
        {
            text.Append('f');
        }
    }
}
