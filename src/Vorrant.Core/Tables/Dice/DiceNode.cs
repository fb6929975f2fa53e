namespace Vorrant.Dice;

/// <summary>
/// The shape of an expression as read: sums of signed parts, products of factors, groups in parentheses,
/// and at the leaves the terms (numbers and dice groups), each leaf knowing its place in the term list.
/// </summary>
internal abstract class DiceNode
{
    /// <summary>A number or a dice group; <see cref="Index"/> is its place in <see cref="DiceExpression.Terms"/>.</summary>
    internal sealed class Leaf(DiceTerm term, int index) : DiceNode
    {
        public DiceTerm Term { get; } = term;

        public int Index { get; } = index;
    }

    /// <summary>Parts added or subtracted by their sign, in the order typed.</summary>
    internal sealed class Sum(IReadOnlyList<(int Sign, DiceNode Node)> parts) : DiceNode
    {
        public IReadOnlyList<(int Sign, DiceNode Node)> Parts { get; } = parts;
    }

    /// <summary>Factors multiplied together, in the order typed.</summary>
    internal sealed class Product(IReadOnlyList<DiceNode> factors) : DiceNode
    {
        public IReadOnlyList<DiceNode> Factors { get; } = factors;
    }

    /// <summary>An expression in parentheses.</summary>
    internal sealed class Group(DiceNode inner) : DiceNode
    {
        public DiceNode Inner { get; } = inner;
    }
}
