/*
 * Turns dice notation into a flat list of terms and a tree whose leaves point into that list by
 * index. ParseTree rejects blank or overlong text, then a recursive descent runs from
 * ParseExpression through ParseSum, ParseProduct and ParseFactor, which returns to ParseSum for a
 * parenthesis or goes down to ParseTerm for a number or die. The methods share one cursor, so each
 * starts where the last one stopped. Faults travel up as return values with a one-based column,
 * and the first one ends the parse.
 */
using System.Globalization;

namespace Vorrant.Dice;

/// <summary>
/// Reads dice notation in one left-to-right pass: terms such as 3, d20, 2d6, 4d6kh3, 4d6dl1, 2d20kl1, d%, 4dF,
/// d6!, d6!!, d10!>8, 2d6r1, d20ro1 and pools such as 6d10>=8f1d10, joined by + and -, multiplied by *, and
/// grouped in parentheses, with blanks allowed between terms. Stops at the first fault.
/// </summary>
internal sealed partial class DiceParser
{
    private readonly string _text;
    /// <summary>
    /// Terms in the order read. A leaf's index is its place here, so entries may be replaced but
    /// not removed or reordered.
    /// </summary>
    private readonly List<DiceTerm> _terms = [];
    private int _position;
    /// <summary>
    /// Parentheses open around the cursor; ParseFactor checks it to bound the recursion through
    /// ParseSum.
    /// </summary>
    private int _depth;

    private DiceParser(string text)
    {
        _text = text;
    }

    /// <summary>The terms of <paramref name="text"/>, or the first fault found in it.</summary>
    public static (List<DiceTerm>? Terms, DiceError? Error) Parse(string? text)
    {
        var (terms, _, error) = ParseTree(text);
        return (terms, error);
    }

    /// <summary>The terms of <paramref name="text"/> and the shape that joins them, or the first fault found in it.</summary>
    public static (List<DiceTerm>? Terms, DiceNode? Root, DiceError? Error) ParseTree(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, null, new DiceError(1, "Type a dice expression such as 2d6+3."));
        }

        // Measured on the raw text, surrounding blanks included; the column is that of the first
        // character too many.
        if (text.Length > DiceLimits.MaxLength)
        {
            return (null, null, new DiceError(DiceLimits.MaxLength + 1, Invariant($"The expression is longer than {DiceLimits.MaxLength} characters.")));
        }

        var parser = new DiceParser(text);
        var (root, error) = parser.ParseExpression();
        // On a fault the half-filled term list is withheld, so callers get either terms and a root
        // or an error alone.
        return error is null ? (parser._terms, root, null) : (null, null, error);
    }

    private (DiceNode?, DiceError?) ParseExpression()
    {
        SkipBlanks();
        var (root, error) = ParseSum();
        if (error is not null)
        {
            return (null, error);
        }

        // ParseSum stops at whatever it cannot join, so a stray character surfaces here: "2d6)"
        // faults in column 4.
        if (!AtEnd)
        {
            return (null, new DiceError(ColumnOf(_position), $"Unexpected \"{Peek()}\"; terms are joined by +, - or *."));
        }

        // Judged over the complete list, so 3+(4*2) is refused while 3+d6 passes; column 1 stands
        // for the expression as a whole.
        if (_terms.TrueForAll(t => t.Kind == DiceTerm.TermKind.Number))
        {
            return (null, new DiceError(1, "The expression rolls no dice; add one such as d6."));
        }

        return (root, null);
    }

    // parts joined by + and -, up to the end or a closing parenthesis; a sum may begin with a sign
    private (DiceNode?, DiceError?) ParseSum()
    {
        var parts = new List<(int, DiceNode)>();
        var sign = 1;
        if (Peek() is '+' or '-')
        {
            sign = Peek() == '-' ? -1 : 1;
            _position++;
            SkipBlanks();
        }

        while (true)
        {
            var (part, error) = ParseProduct(sign);
            if (error is not null)
            {
                return (null, error);
            }

            parts.Add((sign, part!));
            SkipBlanks();
            // A closing parenthesis also ends the loop here, unread, because ParseFactor has to
            // consume it.
            if (Peek() is not ('+' or '-'))
            {
                break;
            }

            var op = Peek();
            sign = op == '-' ? -1 : 1;
            _position++;
            SkipBlanks();
            if (AtEnd)
            {
                return (null, new DiceError(ColumnOf(_position), $"A number or a die must follow \"{op}\"."));
            }
        }

        // A single positive part needs no wrapper, but -d6 stays a Sum of one part because that
        // part holds the minus.
        return (parts.Count == 1 && parts[0].Item1 > 0 ? parts[0].Item2 : new DiceNode.Sum(parts), null);
    }

    /// <summary>
    /// Reads factors joined by * or ×, which makes multiplication bind tighter than + and -: 2+d6*3
    /// becomes a sum of 2 and a product. The sign goes to the first factor only.
    /// </summary>
    private (DiceNode?, DiceError?) ParseProduct(int sign)
    {
        var (first, error) = ParseFactor(sign);
        if (error is not null)
        {
            return (null, error);
        }

        var factors = new List<DiceNode> { first! };
        while (true)
        {
            var before = _position;
            SkipBlanks();
            if (Peek() is not ('*' or '×'))
            {
                // Blanks are given back when no multiplication follows; ParseSum skips them
                // itself.
                _position = before;
                break;
            }

            var op = Peek();
            _position++;
            SkipBlanks();
            if (AtEnd)
            {
                return (null, new DiceError(ColumnOf(_position), $"A number or a die must follow \"{op}\"."));
            }

            var (next, fault) = ParseFactor(1);
            if (fault is not null)
            {
                return (null, fault);
            }

            factors.Add(next!);
        }

        if (factors.Count > 1 && factors[0] is DiceNode.Leaf { Term.Sign: < 0 } leaf)
        {
            // a signed factor inside a product: the product carries the sign, so the leaf itself counts as positive
            var term = leaf.Term;
            // The list entry and the leaf are replaced together so both hold the same term under
            // the same index. For -2d6*3 the sum part keeps -1 while 2d6 and 3 both end with +1,
            // so the minus is recorded once.
            _terms[leaf.Index] = term.WithSign(1);
            factors[0] = new DiceNode.Leaf(_terms[leaf.Index], leaf.Index);
        }

        return (factors.Count == 1 ? first : new DiceNode.Product(factors), null);
    }

    /// <summary>
    /// Reads a number or die as a leaf, or a parenthesized sum as a group. The sign is used for a
    /// leaf only: in -(d6+1) the enclosing sum part holds the minus and d6 keeps +1.
    /// </summary>
    private (DiceNode?, DiceError?) ParseFactor(int sign)
    {
        if (Peek() != '(')
        {
            var start = _position;
            var (term, error) = ParseTerm(sign);
            if (error is not null)
            {
                return (null, error);
            }

            _terms.Add(term!);
            // Checked after the add, so exactly MaxTerms terms pass; the column is where the extra
            // term begins.
            if (_terms.Count > DiceLimits.MaxTerms)
            {
                return (null, new DiceError(ColumnOf(start), Invariant($"An expression has at most {DiceLimits.MaxTerms} terms.")));
            }

            return (new DiceNode.Leaf(term!, _terms.Count - 1), null);
        }

        var open = _position;
        // Tested before the depth goes up, so MaxNesting open parentheses are accepted and the
        // next one is refused.
        if (_depth >= DiceLimits.MaxNesting)
        {
            return (null, new DiceError(ColumnOf(open), Invariant($"Parentheses nest at most {DiceLimits.MaxNesting} deep.")));
        }

        _position++;
        _depth++;
        SkipBlanks();
        if (AtEnd)
        {
            return (null, new DiceError(ColumnOf(_position), "A number or a die must follow \"(\"."));
        }

        var (inner, fault) = ParseSum();
        _depth--;
        if (fault is not null)
        {
            return (null, fault);
        }

        SkipBlanks();
        // At the end of the text the message also names the opening column: "(2d6" faults in
        // column 5 and points back to column 1.
        if (Peek() != ')')
        {
            return (null, AtEnd
                ? new DiceError(ColumnOf(_position), Invariant($"The \"(\" in column {ColumnOf(open)} is not closed."))
                : new DiceError(ColumnOf(_position), $"Unexpected \"{Peek()}\"; terms are joined by +, - or *."));
        }

        _position++;
        return (new DiceNode.Group(inner!), null);
    }

    /// <summary>
    /// Digits may start a number or a dice group, so the character after them decides: 3 is a
    /// number, 3d6 is three dice, and d6 is one die through the default count.
    /// </summary>
    private (DiceTerm?, DiceError?) ParseTerm(int sign)
    {
        var start = _position;
        var count = 1;
        var hasCount = false;
        if (IsDigit(Peek()))
        {
            var (number, error) = ParseNumber();
            if (error is not null)
            {
                return (null, error);
            }

            count = number;
            hasCount = true;
        }

        if (Peek() is not ('d' or 'D'))
        {
            if (!hasCount)
            {
                return (null, AtEnd
                    ? new DiceError(ColumnOf(_position), "A number or a die such as d6 is missing here.")
                    : new DiceError(ColumnOf(_position), $"Unexpected \"{Peek()}\"; expected a number or a die such as d6."));
            }

            return (new DiceTerm(sign, count, 0, DiceTerm.TermKind.Number, DiceTerm.KeepRule.All, 0, false, Slice(start)), null);
        }

        // Zero is refused only once a d follows, so a plain 0 remains a valid number.
        if (hasCount && count == 0)
        {
            return (null, new DiceError(ColumnOf(start), "Roll at least one die."));
        }

        if (count > DiceLimits.MaxDice)
        {
            return (null, new DiceError(ColumnOf(start), Invariant($"At most {DiceLimits.MaxDice} dice in one group; this asks for {count:N0}.")));
        }

        _position++; // the d
        // Taken after the d, so faults in the size point at the sides: 2d0 faults in column 3.
        var sidesColumn = ColumnOf(_position);
        int sides;
        var kind = DiceTerm.TermKind.Standard;
        if (Peek() == '%')
        {
            sides = 100;
            _position++;
        }
        else if (Peek() is 'F' or 'f')
        {
            sides = 3;
            kind = DiceTerm.TermKind.Fudge;
            _position++;
        }
        else if (IsDigit(Peek()))
        {
            var (number, error) = ParseNumber();
            if (error is not null)
            {
                return (null, error);
            }

            sides = number;
            if (sides == 0)
            {
                return (null, new DiceError(sidesColumn, "A die needs at least one side."));
            }

            if (sides > DiceLimits.MaxSides)
            {
                return (null, new DiceError(sidesColumn, Invariant($"A die has at most {DiceLimits.MaxSides:N0} sides; this one has {sides:N0}.")));
            }
        }
        else
        {
            return (null, new DiceError(sidesColumn, "The die needs a number of sides, \"%\" or \"F\" after \"d\"."));
        }

        return ParseModifiers(new TermBuilder(start, sign, count, sides, kind));
    }

    /// <summary>
    /// Expects the cursor on a digit, which callers check first, since an empty run would read as
    /// 0.
    /// </summary>
    private (int, DiceError?) ParseNumber()
    {
        var start = _position;
        long value = 0;
        while (IsDigit(Peek()))
        {
            // Clamping at ten times the limit keeps a long run of digits from overflowing, yet
            // leaves the value above the limit so the check below still fails. The loop runs to
            // the last digit so the message can quote the whole number.
            value = Math.Min(value * 10 + (Peek() - '0'), (long)DiceLimits.MaxNumber * 10);
            _position++;
        }

        if (value > DiceLimits.MaxNumber)
        {
            return (0, new DiceError(ColumnOf(start), Invariant($"The number {Slice(start)} is larger than {DiceLimits.MaxNumber:N0}.")));
        }

        return ((int)value, null);
    }

    private bool AtEnd => _position >= _text.Length;

    /// <summary>
    /// Returns '\0' past the end, so callers can compare characters without a bounds check; AtEnd
    /// tells that apart from a '\0' in the text.
    /// </summary>
    private char Peek() => AtEnd ? '\0' : _text[_position];

    private char PeekAt(int offset) => _position + offset < _text.Length ? _text[_position + offset] : '\0';

    /// <summary>
    /// Accepts ASCII digits only, because ParseNumber subtracts '0' to get the value.
    /// </summary>
    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private void SkipBlanks()
    {
        while (!AtEnd && char.IsWhiteSpace(_text[_position]))
        {
            _position++;
        }
    }

    /// <summary>
    /// Ends just before the cursor, so call it after the characters wanted have been consumed.
    /// </summary>
    private string Slice(int start) => _text[start.._position];

    private static int ColumnOf(int index) => index + 1;

    /// <summary>
    /// Keeps the N0 group separators in messages the same whatever the current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
