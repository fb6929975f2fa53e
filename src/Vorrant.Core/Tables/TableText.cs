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

        // scanned by hand rather than by a regex's matches: every entry of every file read comes through here
        var segments = new List<Segment>();
        var last = 0;
        for (var at = 0; at < text.Length; at++)
        {
            if (!TryReference(text, at, out var end, out var braced))
            {
                continue;
            }

            var inner = (braced ? text.AsSpan(at + 1, end - at - 2) : text.AsSpan(at + 2, end - at - 4)).Trim().ToString();
            var dice = Dice(inner);
            if (braced && dice is null)
            {
                continue;
            }

            if (at > last)
            {
                segments.Add(new Segment(text[last..at], false, null));
            }

            segments.Add(new Segment(inner, true, dice));
            last = end;
            at = end - 1;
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

    // "[[inner]]" with no bracket inside, or "{inner}" with no brace or bracket inside, starting at <paramref name="at"/>
    private static bool TryReference(string text, int at, out int end, out bool braced)
    {
        end = 0;
        braced = text[at] == '{';
        if (braced)
        {
            var close = text.AsSpan(at + 1).IndexOfAny(BraceStops);
            end = close > 0 && text[at + 1 + close] == '}' ? at + close + 2 : 0;
            return end > 0;
        }

        if (text[at] != '[' || at + 1 >= text.Length || text[at + 1] != '[')
        {
            return false;
        }

        var stop = text.AsSpan(at + 2).IndexOfAny('[', ']');
        if (stop <= 0 || text[at + 2 + stop] != ']' || at + 3 + stop >= text.Length || text[at + 3 + stop] != ']')
        {
            return false;
        }

        end = at + stop + 4;
        return true;
    }

    private static readonly System.Buffers.SearchValues<char> BraceStops = System.Buffers.SearchValues.Create("{}[]");
}
