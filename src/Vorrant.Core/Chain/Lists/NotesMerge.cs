namespace Vorrant.Lists;

/// <summary>
/// How two machines' notes become one, line by line, against the notes both last agreed on (the base). A line only
/// one side changed takes that side's change; where both changed the same lines differently, both versions stay:
/// the one changed later first, then a line "— from machine —", the other's lines and a line "— end of machine —",
/// so no word either side wrote is dropped; lines one side changed and the other deleted stay as changed. It is a pure function: called with the two sides either way round it
/// gives the same notes, so both machines reach the same text.
/// <list type="bullet">
/// <item>Without a base (none kept, or one lost) the lines both hold stand in for it: what only one side holds is
/// kept, what both hold is kept once, and nothing either wrote is taken for a delete.</item>
/// <item>Two texts too long to compare line by line within <see cref="MaxCompared"/> steps are compared as a whole:
/// both are kept, as where both changed the same lines.</item>
/// </list>
/// </summary>
public static class NotesMerge
{
    /// <summary>The most line pairs compared between the base and one side (past the lines they begin and end with alike).</summary>
    public const long MaxCompared = 4_000_000;

    /// <summary>What the marker says for a side whose machine is not known.</summary>
    public const string UnknownMachine = "another machine";

    /// <summary>One side's notes: the text, when it was last changed (the stored form; null when not known) and the machine that changed it.</summary>
    public sealed record Version(string Text, string? At, string? Machine);

    /// <summary>
    /// The merged notes, with the time and machine of the side changed later, and, where both versions of some lines
    /// were kept, the machine the marker names before the lines kept from it (null when no lines clashed).
    /// </summary>
    public sealed record Result(string Text, string? At, string? Machine, string? KeptFrom)
    {
        /// <summary>Whether both versions of some lines were kept.</summary>
        public bool KeptBoth => KeptFrom is not null;
    }

    /// <summary>The marker line set before the lines kept from <paramref name="machine"/>.</summary>
    public static string FromMarker(string? machine) => "— from " + Label(machine) + " —";

    /// <summary>The marker line set after the lines kept from <paramref name="machine"/>.</summary>
    public static string EndMarker(string? machine) => "— end of " + Label(machine) + " —";

    /// <summary>The notes <paramref name="a"/> and <paramref name="b"/> become, given the notes <paramref name="common"/> both last agreed on (null when none is known).</summary>
    public static Result Merge(string? common, Version a, Version b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var (first, second) = Later(a, b) ? (a, b) : (b, a);
        if (string.Equals(a.Text, b.Text, StringComparison.Ordinal))
        {
            return new Result(first.Text, first.At, first.Machine, null);
        }

        if (common is not null && string.Equals(common, second.Text, StringComparison.Ordinal))
        {
            return new Result(first.Text, first.At, first.Machine, null);
        }

        if (common is not null && string.Equals(common, first.Text, StringComparison.Ordinal))
        {
            // the later one kept the base: the change the other made is the only change, though made earlier
            return new Result(second.Text, first.At, first.Machine, null);
        }

        var firstLines = Lines(first.Text);
        var secondLines = Lines(second.Text);
        var baseLines = common is null ? Common(firstLines, secondLines) : Lines(common);
        var merged = new List<string>();
        var keptBoth = false;
        var matchFirst = Match(baseLines, firstLines);
        var matchSecond = Match(baseLines, secondLines);
        if (matchFirst is null || matchSecond is null)
        {
            merged.AddRange(firstLines);
            Both(merged, secondLines, second.Machine);
            return new Result(string.Join('\n', merged), first.At, first.Machine, Label(second.Machine));
        }

        // walk the base's lines both sides kept in place; between two such lines each side has a stretch of its own
        var (b0, f0, s0) = (0, 0, 0);
        for (var i = 0; i <= baseLines.Count; i++)
        {
            var stable = i == baseLines.Count || (matchFirst[i] >= 0 && matchSecond[i] >= 0);
            if (!stable)
            {
                continue;
            }

            var fEnd = i == baseLines.Count ? firstLines.Count : matchFirst[i];
            var sEnd = i == baseLines.Count ? secondLines.Count : matchSecond[i];
            var original = baseLines.GetRange(b0, i - b0);
            var mine = firstLines.GetRange(f0, fEnd - f0);
            var theirs = secondLines.GetRange(s0, sEnd - s0);
            if (mine.SequenceEqual(original, StringComparer.Ordinal) || mine.SequenceEqual(theirs, StringComparer.Ordinal))
            {
                merged.AddRange(theirs);
            }
            else if (theirs.SequenceEqual(original, StringComparer.Ordinal) || theirs.Count == 0)
            {
                // lines one side changed and the other deleted stay as changed: a delete drops no words
                merged.AddRange(mine);
            }
            else if (mine.Count == 0)
            {
                merged.AddRange(theirs);
            }
            else
            {
                keptBoth = true;
                merged.AddRange(mine);
                Both(merged, theirs, second.Machine);
            }

            if (i < baseLines.Count)
            {
                merged.Add(baseLines[i]);
            }

            (b0, f0, s0) = (i + 1, fEnd + 1, sEnd + 1);
        }

        return new Result(string.Join('\n', merged), first.At, first.Machine, keptBoth ? Label(second.Machine) : null);
    }

    private static string Label(string? machine) => string.IsNullOrWhiteSpace(machine) ? UnknownMachine : machine.Trim();

    // the later change first; a tie goes to the greater machine, then the greater text, as every merge here decides
    private static bool Later(Version a, Version b)
    {
        var order = string.CompareOrdinal(a.At ?? "", b.At ?? "");
        if (order == 0)
        {
            order = string.CompareOrdinal(a.Machine ?? "", b.Machine ?? "");
        }

        return (order == 0 ? string.CompareOrdinal(a.Text, b.Text) : order) >= 0;
    }

    // the other side's lines after the ones kept first, between the markers
    private static void Both(List<string> merged, List<string> theirs, string? machine)
    {
        if (theirs.Count == 0)
        {
            return;
        }

        merged.Add(FromMarker(machine));
        merged.AddRange(theirs);
        merged.Add(EndMarker(machine));
    }

    private static List<string> Lines(string text) => [.. text.Split('\n')];

    // the lines both hold in order, for a merge without a base
    private static List<string> Common(List<string> a, List<string> b)
    {
        var match = Match(a, b);
        if (match is null)
        {
            return [];
        }

        var common = new List<string>();
        for (var i = 0; i < a.Count; i++)
        {
            if (match[i] >= 0)
            {
                common.Add(a[i]);
            }
        }

        return common;
    }

    // for each line of the base, the line of the side it stays as in a longest common run (-1 where it went); null
    // when the stretch between the lines they begin and end with alike is too long to compare
    private static int[]? Match(List<string> original, List<string> side)
    {
        var match = new int[original.Count];
        Array.Fill(match, -1);
        var head = 0;
        while (head < original.Count && head < side.Count && string.Equals(original[head], side[head], StringComparison.Ordinal))
        {
            match[head] = head;
            head++;
        }

        var tail = 0;
        while (tail < original.Count - head && tail < side.Count - head
            && string.Equals(original[original.Count - 1 - tail], side[side.Count - 1 - tail], StringComparison.Ordinal))
        {
            match[original.Count - 1 - tail] = side.Count - 1 - tail;
            tail++;
        }

        var n = original.Count - head - tail;
        var m = side.Count - head - tail;
        if (n == 0 || m == 0)
        {
            return match;
        }

        if ((long)n * m > MaxCompared)
        {
            return null;
        }

        // longest common subsequence of the middles, from the end, then walked from the start
        var lengths = new int[(n + 1) * (m + 1)];
        for (var i = n - 1; i >= 0; i--)
        {
            for (var j = m - 1; j >= 0; j--)
            {
                lengths[(i * (m + 1)) + j] = string.Equals(original[head + i], side[head + j], StringComparison.Ordinal)
                    ? lengths[((i + 1) * (m + 1)) + j + 1] + 1
                    : Math.Max(lengths[((i + 1) * (m + 1)) + j], lengths[(i * (m + 1)) + j + 1]);
            }
        }

        for (int i = 0, j = 0; i < n && j < m;)
        {
            if (string.Equals(original[head + i], side[head + j], StringComparison.Ordinal))
            {
                match[head + i] = head + j;
                i++;
                j++;
            }
            else if (lengths[((i + 1) * (m + 1)) + j] >= lengths[(i * (m + 1)) + j + 1])
            {
                i++;
            }
            else
            {
                j++;
            }
        }

        return match;
    }
}
