using System.Text.RegularExpressions;
using Vorrant.Dice;

namespace Vorrant.Tables;

/// <summary>
/// The inline references of an entry's text: [[Table name]] rolls that table, [[2d6]] rolls dice, and so does
/// {2d6} as books print it; braces around anything but a dice expression stay text, as does "2d6" alone.
/// </summary>
internal static partial class TableText
{
    /// <summary>A plain part of the text, or a reference (its inner text, and the dice when it is an expression).</summary>
    internal readonly record struct Segment(string Text, bool IsReference, DiceExpression? Dice);

    private static readonly Segment[] NoReferences = [];

    public static IReadOnlyList<Segment> Split(string text)
    {
        if (!text.Contains("[[", StringComparison.Ordinal) && !text.Contains('{', StringComparison.Ordinal))
        {
            return NoReferences;
        }

        var segments = new List<Segment>();
        var last = 0;
        foreach (Match match in Reference().Matches(text))
        {
            var braced = match.Groups[2].Success;
            var inner = (braced ? match.Groups[2] : match.Groups[1]).Value.Trim();
            var dice = Dice(inner);
            if (braced && dice is null)
            {
                continue;
            }

            if (match.Index > last)
            {
                segments.Add(new Segment(text[last..match.Index], false, null));
            }

            segments.Add(new Segment(inner, true, dice));
            last = match.Index + match.Length;
        }

        if (segments.Count == 0)
        {
            return NoReferences;
        }

        if (last < text.Length)
        {
            segments.Add(new Segment(text[last..], false, null));
        }

        return segments;
    }

    // a file repeats the same few dice in many entries, and an expression once read never changes
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, DiceExpression?> KnownDice = new(StringComparer.Ordinal);

    /// <summary>The dice expression <paramref name="text"/> is, or null; each text is read once.</summary>
    internal static DiceExpression? Dice(string text)
    {
        if (KnownDice.TryGetValue(text, out var known))
        {
            return known;
        }

        DiceExpression.TryParse(text, out var dice, out _);
        if (KnownDice.Count < 4096)
        {
            KnownDice.TryAdd(text, dice);
        }

        return dice;
    }

    [GeneratedRegex(@"\[\[([^\[\]]+)\]\]|\{([^{}\[\]]+)\}")]
    private static partial Regex Reference();
}
