namespace Vorrant.Dice;

/// <summary>The sizes beyond which an expression is refused, so a typo cannot freeze the app or fill a card with noise.</summary>
public static class DiceLimits
{
    /// <summary>Most dice one term may roll (before explosions).</summary>
    public const int MaxDice = 100;

    /// <summary>Most sides a die may have.</summary>
    public const int MaxSides = 1000;

    /// <summary>Most terms (dice groups and numbers) in one expression.</summary>
    public const int MaxTerms = 20;

    /// <summary>Largest plain number in an expression.</summary>
    public const int MaxNumber = 1_000_000;

    /// <summary>How many times one die may explode before the chain is stopped.</summary>
    public const int MaxExplosions = 20;

    /// <summary>How many times one die may be rolled again by a reroll rule before the last face is taken as it is.</summary>
    public const int MaxRerolls = 20;

    /// <summary>How deep parentheses may nest.</summary>
    public const int MaxNesting = 10;

    /// <summary>Longest expression read, in characters.</summary>
    public const int MaxLength = 200;
}
