/*
 * Turns typed dice notation into a list of terms, or into one error carrying a column and a
 * reason. Parse screens out blank and overlong text, then makes a fresh instance whose cursor
 * moves through the text. ParseExpression handles signs and blanks between terms, and ParseTerm
 * reads one number or dice group and leaves the cursor just behind it. Exactly one half of the
 * returned pair is null, and DiceExpression depends on that when it tests only the error.
 */
using System.Globalization;

namespace Vorrant.Dice;

/// <summary>
/// Reads dice notation in one left-to-right pass: terms such as 3, d20, 2d6, 4d6kh3, 2d20kl1, d%, 4dF and
/// d6!, joined by + and -, with blanks allowed between terms. Stops at the first fault.
/// </summary>
internal sealed class DiceParser
{
    private readonly string _text;
    /// <summary>
    /// Index of the next unread character. It only moves forward, so a method that needs an earlier
    /// place, for a column or a slice, must save it before reading on.
    /// </summary>
    private int _position;

    private DiceParser(string text)
    {
        _text = text;
    }

    /// <summary>The terms of <paramref name="text"/>, or the first fault found in it.</summary>
    public static (List<DiceTerm>? Terms, DiceError? Error) Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, new DiceError(1, "Type a dice expression such as 2d6+3."));
        }

        // The length includes surrounding blanks, because columns are counted in the text as
        // typed. The column given is the first character past the limit, 201 for a limit of 200.
        if (text.Length > DiceLimits.MaxLength)
        {
            return (null, new DiceError(DiceLimits.MaxLength + 1, Invariant($"The expression is longer than {DiceLimits.MaxLength} characters.")));
        }

        return new DiceParser(text).ParseExpression();
    }

    private (List<DiceTerm>?, DiceError?) ParseExpression()
    {
        var terms = new List<DiceTerm>();
        SkipBlanks();
        var sign = 1;
        if (Peek() is '+' or '-')
        {
            sign = Peek() == '-' ? -1 : 1;
            _position++;
            SkipBlanks();
        }

        while (true)
        {
            var (term, error) = ParseTerm(sign);
            if (error is not null)
            {
                return (null, error);
            }

            terms.Add(term!);
            // Checked after adding, so the term that breaks the limit has been read and the cursor
            // stands right behind it. Stepping back by the length of its text, which holds neither
            // sign nor blanks, gives the column where it starts.
            if (terms.Count > DiceLimits.MaxTerms)
            {
                return (null, new DiceError(ColumnOf(_position - term!.Text.Length), Invariant($"An expression has at most {DiceLimits.MaxTerms} terms.")));
            }

            SkipBlanks();
            if (AtEnd)
            {
                break;
            }

            var op = Peek();
            // Blanks do not join terms: "2d6 3" stops at column 5, on the 3.
            if (op is not ('+' or '-'))
            {
                return (null, new DiceError(ColumnOf(_position), $"Unexpected \"{op}\"; terms are joined by + or -."));
            }

            sign = op == '-' ? -1 : 1;
            _position++;
            SkipBlanks();
            // Caught here so that the message can name the operator; ParseTerm would only say that
            // something is missing. "2d6+" gives column 5.
            if (AtEnd)
            {
                return (null, new DiceError(ColumnOf(_position), $"A number or a die must follow \"{op}\"."));
            }
        }

        // Runs only once the whole text has been read, so a fault in the notation is reported
        // ahead of the lack of dice.
        if (terms.TrueForAll(t => t.Kind == DiceTerm.TermKind.Number))
        {
            return (null, new DiceError(1, "The expression rolls no dice; add one such as d6."));
        }

        return (terms, null);
    }

    private (DiceTerm?, DiceError?) ParseTerm(int sign)
    {
        var start = _position;
        var count = 1;
        // Tells a typed count from the default of 1, which lets "d6" mean one die while a lone
        // sign is refused.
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

            // A plain number travels in the count slot, and rolling multiplies it by the sign. The
            // dice limits below do not apply to it, so "+101" is accepted where "101d6" is not.
            return (new DiceTerm(sign, count, 0, DiceTerm.TermKind.Number, DiceTerm.KeepRule.All, 0, false, Slice(start)), null);
        }

        if (hasCount && count == 0)
        {
            return (null, new DiceError(ColumnOf(start), "Roll at least one die."));
        }

        if (count > DiceLimits.MaxDice)
        {
            return (null, new DiceError(ColumnOf(start), Invariant($"At most {DiceLimits.MaxDice} dice in one group; this asks for {count:N0}.")));
        }

        _position++; // the d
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
            // Rolling a fudge die does not use this value: it draws from three outcomes and
            // subtracts one, giving -1, 0 or 1.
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

        var explodes = false;
        var keep = DiceTerm.KeepRule.All;
        var keepCount = count;
        var hasKeep = false;
        // The explosion mark and the keep rule may come in either order, each at most once, so
        // "4d6!kh3" and "4d6kh3!" mean the same. Every branch must advance the cursor or return,
        // or the loop would not end.
        while (Peek() is '!' or 'k' or 'K')
        {
            var column = ColumnOf(_position);
            if (Peek() == '!')
            {
                if (explodes)
                {
                    return (null, new DiceError(column, "A die explodes only once per group; one \"!\" is enough."));
                }

                if (kind == DiceTerm.TermKind.Fudge)
                {
                    return (null, new DiceError(column, "Fudge dice cannot explode."));
                }

                // The only face equals the number of sides, so each roll would set off another
                // until the explosion cap.
                if (sides == 1)
                {
                    return (null, new DiceError(column, "A one-sided die that explodes would never stop."));
                }

                explodes = true;
                _position++;
                continue;
            }

            if (hasKeep)
            {
                return (null, new DiceError(column, "A group keeps dice only once."));
            }

            hasKeep = true;
            _position++;
            // A bare k keeps the highest: "4d6k3" equals "4d6kh3".
            keep = DiceTerm.KeepRule.Highest;
            if (Peek() is 'h' or 'H')
            {
                _position++;
            }
            else if (Peek() is 'l' or 'L')
            {
                keep = DiceTerm.KeepRule.Lowest;
                _position++;
            }

            // Without a number the rule keeps one die, so "2d20kl" keeps the lower of two.
            keepCount = 1;
            var keepColumn = ColumnOf(_position);
            if (IsDigit(Peek()))
            {
                var (number, error) = ParseNumber();
                if (error is not null)
                {
                    return (null, error);
                }

                keepCount = number;
            }

            if (keepCount == 0)
            {
                return (null, new DiceError(keepColumn, "Keep at least one die."));
            }

            // Keeping all the dice is allowed, but "2d6k3" is refused at column 5.
            if (keepCount > count)
            {
                return (null, new DiceError(keepColumn, Invariant($"Cannot keep {keepCount} of {count} {(count == 1 ? "die" : "dice")}.")));
            }
        }

        return (new DiceTerm(sign, count, sides, kind, keep, keepCount, explodes, Slice(start)), null);
    }

    /// <summary>
    /// Expects the cursor on a digit; elsewhere it returns 0 and reads nothing.
    /// </summary>
    private (int, DiceError?) ParseNumber()
    {
        var start = _position;
        long value = 0;
        while (IsDigit(Peek()))
        {
            // The value is held at ten times the limit, so a long run of digits cannot overflow
            // yet still fails the check below. Reading continues to the last digit, which lets the
            // message quote the number as typed.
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
    /// The end of the text yields a character that no caller tests for, so they can look ahead
    /// without checking for the end first.
    /// </summary>
    private char Peek() => AtEnd ? '\0' : _text[_position];

    /// <summary>
    /// Accepts ASCII digits only, since ParseNumber gets each value by subtracting '0'.
    /// </summary>
    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private void SkipBlanks()
    {
        while (!AtEnd && char.IsWhiteSpace(_text[_position]))
        {
            _position++;
        }
    }

    private string Slice(int start) => _text[start.._position];

    private static int ColumnOf(int index) => index + 1;

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is fixed, so N0 writes
    /// "1,000" on every machine.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
