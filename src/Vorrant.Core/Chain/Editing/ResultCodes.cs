using System.Globalization;
using System.Text.RegularExpressions;
using Vorrant.Rollers;

namespace Vorrant.Editing;

/// <summary>
/// Reads the die and card codes the generators write, for a newcomer: a card from the deck is its rank symbol
/// (A, 2 to 9, T, J, Q, K) and suit letter (C, D, S, H) in brackets, "[2H]" ("Card: 2 of Hearts"); a die is its
/// face, "[4]" ("Die: 4"); the yes/no oracles roll two dice, "[5,1]" ("Dice: 5 and 1"). The deck holds no
/// jokers and no generator rolls other dice, so these three forms are all a message can carry.
/// </summary>
public static partial class ResultCodes
{
    private static readonly string[] Ranks =
        ["Ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Jack", "Queen", "King"];

    private const string RankSymbols = "A23456789TJQK";

    /// <summary>What <paramref name="code"/> (with or without its brackets) says, or null when it is no die or card code.</summary>
    public static string? Describe(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var inner = code.Length >= 2 && code[0] == '[' && code[^1] == ']' ? code[1..^1] : code;
        if (inner.Length == 2 && RankSymbols.Contains(inner[0], StringComparison.Ordinal) && SuitName(inner[1]) is { } suit)
        {
            return "Card: " + Ranks[RankSymbols.IndexOf(inner[0], StringComparison.Ordinal)] + " of " + suit;
        }

        var faces = inner.Split(',');
        if (faces.Length is 0 or > 9 || !faces.All(IsFace))
        {
            return null;
        }

        return faces.Length == 1
            ? "Die: " + faces[0]
            : "Dice: " + string.Join(", ", faces[..^1]) + " and " + faces[^1];
    }

    /// <summary>What a drawn card is, in the words of <see cref="Describe(string)"/>; a joker is "Card: Joker".</summary>
    public static string Describe(Deck.Card card) =>
        card.Suit == Deck.CardSuit.Joker || card.Rank is < 1 or > 13
            ? "Card: Joker"
            : "Card: " + Ranks[card.Rank - 1] + " of " + card.Suit;

    /// <summary>Every die and card code in <paramref name="text"/> (a message's plain text, say), in order, with its position.</summary>
    public static IReadOnlyList<ResultCode> Find(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var found = new List<ResultCode>();
        foreach (Match match in CodePattern().Matches(text))
        {
            if (Describe(match.Value) is { } description)
            {
                found.Add(new ResultCode(match.Index, match.Length, match.Value, description));
            }
        }

        return found;
    }

    /// <summary>The code at <paramref name="position"/> of <paramref name="text"/> (for a pointer over it), or null.</summary>
    public static ResultCode? At(string text, int position)
    {
        foreach (var code in Find(text))
        {
            if (position >= code.Start && position < code.Start + code.Length)
            {
                return code;
            }
        }

        return null;
    }

    private static string? SuitName(char letter) => letter switch
    {
        'C' => "Clubs",
        'D' => "Diamonds",
        'S' => "Spades",
        'H' => "Hearts",
        _ => null,
    };

    private static bool IsFace(string face) =>
        face.Length is > 0 and <= 4 && face.All(char.IsAsciiDigit)
        && int.Parse(face, CultureInfo.InvariantCulture) > 0;

    [GeneratedRegex(@"\[(?:[A2-9TJQK][CDSH]|[0-9]{1,4}(?:,[0-9]{1,4})*)\]", RegexOptions.CultureInvariant)]
    private static partial Regex CodePattern();
}
