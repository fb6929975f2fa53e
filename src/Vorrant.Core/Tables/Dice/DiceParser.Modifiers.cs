/*
 * Turns the rule letters and signs after a dice group into settings on a TermBuilder, which then
 * builds the finished term. ParseModifiers loops over the next character and hands each rule to
 * its own method; these share the parser's _position and write to the one builder. Explosions,
 * rerolls, targets, failures and doubles all read their faces through ParseCondition. Errors come
 * back as values, and the first one ends the reading and discards the builder. Rules may come in
 * varying order, except that failures and doubles need a success target before them.
 */
namespace Vorrant.Dice;

/// <summary>The rules written after a die's sides: keep and drop, explosions, rerolls, and a pool's target, failures and doubles.</summary>
internal sealed partial class DiceParser
{
    /// <summary>
    /// Returns either a term or an error, the other being null. A handler that succeeds must have
    /// moved _position past its rule, otherwise the loop would meet the same character for ever.
    /// </summary>
    private (DiceTerm?, DiceError?) ParseModifiers(TermBuilder group)
    {
        while (true)
        {
            // Taken before a handler moves on, so that an error about the rule as a whole points
            // at its first character.
            var column = ColumnOf(_position);
            var c = Peek();
            DiceError? error;
            switch (c)
            {
                case '!':
                    error = ParseExplosion(group, column);
                    break;
                case 'k' or 'K':
                    _position++;
                    error = ParseKeep(group, column, drop: false);
                    break;
                // Must stand before the plain d case: in "4d6dl1" the second d drops dice, while
                // in "5d10>=8d10" it starts a doubles rule. The position moves here because
                // ParseKeep expects to start at the h or l.
                case 'd' or 'D' when PeekAt(1) is 'l' or 'L' or 'h' or 'H':
                    _position++;
                    error = ParseKeep(group, column, drop: true);
                    break;
                case 'd' or 'D':
                    error = ParseDoubles(group, column);
                    break;
                case 'r' or 'R':
                    error = ParseReroll(group, column);
                    break;
                case 'f' or 'F':
                    error = ParseFailure(group, column);
                    break;
                case '>' or '<' or '=':
                    error = ParseSuccess(group, column);
                    break;
                default:
                    // A character that starts no rule ends the group without an error and is left
                    // unread. The term's text runs from the group's start up to it.
                    return (group.Build(Slice(group.Start)), null);
            }

            if (error is not null)
            {
                return (null, error);
            }
        }
    }

    private DiceError? ParseExplosion(TermBuilder group, int column)
    {
        if (group.Explosion is not null)
        {
            return new DiceError(column, "A die explodes only once per group; one \"!\" is enough.");
        }

        if (group.Kind == DiceTerm.TermKind.Fudge)
        {
            return new DiceError(column, "Fudge dice cannot explode.");
        }

        _position++;
        // Only a second "!" directly after the first compounds. In "d6!5!" or "d6!!!" the last one
        // returns to the loop and is refused as a second explosion.
        if (Peek() == '!')
        {
            group.Compounds = true;
            _position++;
        }

        var (condition, error) = ParseCondition(required: false);
        if (error is not null)
        {
            return error;
        }

        // Without a condition only the highest face explodes, so "d6!" means "=6".
        var explosion = condition ?? new DiceCondition(DiceCondition.Comparison.Equal, group.Sides);
        if (group.Sides == 1 && condition is null)
        {
            return new DiceError(column, "A one-sided die that explodes would never stop.");
        }

        // Counts matching faces rather than judging the notation: on a d6, ">=5" matches 2 of 6
        // and passes, while ">=1" matches all 6 and is refused.
        if (explosion.CountIn(group.Sides) == group.Sides)
        {
            return new DiceError(column, "Every face of this die explodes, so it would never stop.");
        }

        group.Explosion = explosion;
        return null;
    }

    /// <summary>
    /// Keeping and dropping fill the same two settings, so a group takes one or the other, once.
    /// The letter k or d has already been passed when this starts.
    /// </summary>
    private DiceError? ParseKeep(TermBuilder group, int column, bool drop)
    {
        if (group.Keep != DiceTerm.KeepRule.All)
        {
            return new DiceError(column, "A group keeps dice only once.");
        }

        // "dl" drops the lowest, so it keeps the highest; "k" alone keeps the highest
        var highest = true;
        if (Peek() is 'h' or 'H')
        {
            highest = !drop;
            _position++;
        }
        else if (Peek() is 'l' or 'L')
        {
            highest = drop;
            _position++;
        }

        // A missing number means one die, so "2d20k" keeps the highest one and "4d6dl" drops the
        // lowest one.
        var number = 1;
        var numberColumn = ColumnOf(_position);
        if (IsDigit(Peek()))
        {
            var (value, error) = ParseNumber();
            if (error is not null)
            {
                return error;
            }

            number = value;
        }

        var noun = group.Count == 1 ? "die" : "dice";
        if (!drop && number == 0)
        {
            return new DiceError(numberColumn, "Keep at least one die.");
        }

        if (!drop && number > group.Count)
        {
            return new DiceError(numberColumn, Invariant($"Cannot keep {number} of {group.Count} {noun}."));
        }

        if (drop && number == 0)
        {
            return new DiceError(numberColumn, "Drop at least one die.");
        }

        // Stricter than the keep check, since dropping all the dice would leave nothing to total;
        // "1d6dl" is refused here through its implied 1.
        if (drop && number >= group.Count)
        {
            return new DiceError(numberColumn, Invariant($"Cannot drop {number} of {group.Count} {noun}; at least one must stay."));
        }

        group.Keep = highest ? DiceTerm.KeepRule.Highest : DiceTerm.KeepRule.Lowest;
        // A drop is stored as its opposite keep: "4d6dl1" becomes Highest with a count of 4 - 1 =
        // 3.
        group.KeepCount = drop ? group.Count - number : number;
        return null;
    }

    private DiceError? ParseReroll(TermBuilder group, int column)
    {
        if (group.Reroll is not null)
        {
            return new DiceError(column, "A group has one reroll rule.");
        }

        if (group.Kind == DiceTerm.TermKind.Fudge)
        {
            return new DiceError(column, "Fudge dice are not rolled again.");
        }

        _position++;
        if (Peek() is 'o' or 'O')
        {
            group.RerollsOnce = true;
            _position++;
        }

        var (condition, error) = ParseCondition(required: true, "A reroll names the faces to roll again, as in r1 or r<3.");
        if (error is not null)
        {
            return error;
        }

        // A single reroll ends by itself, so "d6ro<=6" is allowed where "d6r<=6" is refused.
        if (!group.RerollsOnce && condition!.Value.CountIn(group.Sides) == group.Sides)
        {
            return new DiceError(column, "Every face of this die is rolled again, so it would never stop.");
        }

        group.Reroll = condition;
        return null;
    }

    /// <summary>
    /// Does not step forward first, unlike the other rules, because the sign that led here is
    /// itself the start of the condition.
    /// </summary>
    private DiceError? ParseSuccess(TermBuilder group, int column)
    {
        if (group.Success is not null)
        {
            return new DiceError(column, "A pool has one success target.");
        }

        var (condition, error) = ParseCondition(required: true);
        if (error is not null)
        {
            return error;
        }

        group.Success = condition;
        return null;
    }

    private DiceError? ParseFailure(TermBuilder group, int column)
    {
        if (group.Success is null)
        {
            return new DiceError(column, "Failures count only in a pool with a target such as >=8 before them.");
        }

        if (group.Failure is not null)
        {
            return new DiceError(column, "A pool has one failure rule.");
        }

        _position++;
        var (condition, error) = ParseCondition(required: true, "Failures name their faces, as in f1.");
        // Stored before the error is looked at; on failure this is null, and the returned error
        // makes ParseModifiers abandon the group.
        group.Failure = condition;
        return error;
    }

    /// <summary>
    /// Reached only when the d is not followed by l or h, which ParseModifiers reads as a drop.
    /// </summary>
    private DiceError? ParseDoubles(TermBuilder group, int column)
    {
        if (group.Success is null)
        {
            return new DiceError(column, "Doubles count only in a pool with a target such as >=8 before them.");
        }

        if (group.Doubles is not null)
        {
            return new DiceError(column, "A pool has one doubles rule.");
        }

        _position++;
        var (condition, error) = ParseCondition(required: true, "Doubles name their faces, as in d10.");
        group.Doubles = condition;
        return error;
    }

    // ">=8", ">8", "<3", "<=3", "=6" or a bare number (equal); null when neither follows and none is required
    private (DiceCondition?, DiceError?) ParseCondition(bool required, string? missing = null)
    {
        var compare = DiceCondition.Comparison.Equal;
        var opStart = _position;
        if (Peek() == '>')
        {
            _position++;
            compare = DiceCondition.Comparison.Greater;
            if (Peek() == '=')
            {
                _position++;
                compare = DiceCondition.Comparison.GreaterOrEqual;
            }
        }
        else if (Peek() == '<')
        {
            _position++;
            compare = DiceCondition.Comparison.Less;
            if (Peek() == '=')
            {
                _position++;
                compare = DiceCondition.Comparison.LessOrEqual;
            }
        }
        else if (Peek() == '=')
        {
            _position++;
        }

        // An operator commits the player to a number, so "d6!>" is an error even though the
        // condition after "!" is optional. With neither operator nor digit, an optional condition
        // gives two nulls and the caller chooses its default.
        var hasOp = _position > opStart;
        if (!IsDigit(Peek()))
        {
            if (hasOp)
            {
                return (null, new DiceError(ColumnOf(_position), $"A number must follow \"{Slice(opStart)}\"."));
            }

            return required ? (null, new DiceError(ColumnOf(_position), missing ?? "A number must follow here.")) : (null, null);
        }

        var (value, error) = ParseNumber();
        return error is not null ? (null, error) : (new DiceCondition(compare, value), null);
    }

    // what a dice group has said so far, while its rules are read
    private sealed class TermBuilder(int start, int sign, int count, int sides, DiceTerm.TermKind kind)
    {
        public int Start { get; } = start;

        public int Count { get; } = count;

        public int Sides { get; } = sides;

        public DiceTerm.TermKind Kind { get; } = kind;

        public DiceTerm.KeepRule Keep { get; set; } = DiceTerm.KeepRule.All;

        /// <summary>
        /// Starts at the full count, which agrees with the starting rule All; ParseKeep changes
        /// both together.
        /// </summary>
        public int KeepCount { get; set; } = count;

        /// <summary>
        /// Holds the die rules as one value. The properties below each replace it with a copy that
        /// differs in one member, so setting one rule keeps those already read.
        /// </summary>
        public DiceTerm.DieRules Rules { get; set; }

        public DiceCondition? Explosion { get => Rules.Explosion; set => Rules = Rules with { Explosion = value }; }

        public bool Compounds { get => Rules.Compounds; set => Rules = Rules with { Compounds = value }; }

        public DiceCondition? Reroll { get => Rules.Reroll; set => Rules = Rules with { Reroll = value }; }

        public bool RerollsOnce { get => Rules.RerollsOnce; set => Rules = Rules with { RerollsOnce = value }; }

        public DiceCondition? Success { get => Rules.Success; set => Rules = Rules with { Success = value }; }

        public DiceCondition? Failure { get => Rules.Failure; set => Rules = Rules with { Failure = value }; }

        public DiceCondition? Doubles { get => Rules.Doubles; set => Rules = Rules with { Doubles = value }; }

        /// <summary>
        /// An explosion reaches the term through Rules like the other die rules, so the explodes
        /// argument stays false even for "d6!".
        /// </summary>
        public DiceTerm Build(string text) => new(sign, Count, Sides, Kind, Keep, KeepCount, explodes: false, text) { Rules = Rules };
    }
}
