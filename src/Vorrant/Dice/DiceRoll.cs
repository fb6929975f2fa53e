using System.Globalization;
using System.Text;

namespace Vorrant.Dice;

/// <summary>
/// The outcome of rolling an expression. <see cref="Text"/> renders it as
/// "expression: dice = total", e.g. "2d6+3: [4, 2] + 3 = 9": each dice group in brackets with its dice in
/// the order rolled, a dropped die in parentheses ("4d6kh3: [6, (1), 4, 3] = 13"), an exploded die as its
/// chain of faces with "!" after each face that exploded ("d6!: [6!+6!+2] = 14"), fudge dice as +, - and 0
/// ("4dF: [+, 0, -, +] = 1"), and numbers as typed, all joined by the signs typed.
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
        for (var i = 0; i < Terms.Count; i++)
        {
            var term = Terms[i];
            if (i > 0)
            {
                text.Append(term.Term.Sign < 0 ? " - " : " + ");
            }
            else if (term.Term.Sign < 0)
            {
                text.Append('-');
            }

            if (term.Term.Kind == DiceTerm.TermKind.Number)
            {
                text.Append(term.Term.Count.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            text.Append('[');
            for (var d = 0; d < term.Dice.Count; d++)
            {
                if (d > 0)
                {
                    text.Append(", ");
                }

                AppendDie(text, term.Dice[d]);
            }

            text.Append(']');
        }

        return text.Append(" = ").Append(Total.ToString(CultureInfo.InvariantCulture)).ToString();
    }

    private static void AppendDie(StringBuilder text, DieResult die)
    {
        if (!die.Kept)
        {
            text.Append('(');
        }

        if (die.Fudge)
        {
            text.Append(die.Value switch { > 0 => "+", < 0 => "-", _ => "0" });
        }
        else
        {
            for (var f = 0; f < die.Faces.Count; f++)
            {
                if (f > 0)
                {
                    text.Append('+');
                }

                text.Append(die.Faces[f].ToString(CultureInfo.InvariantCulture));
                if (f < die.Faces.Count - 1)
                {
                    text.Append('!');
                }
            }
        }

        if (!die.Kept)
        {
            text.Append(')');
        }
    }
}
