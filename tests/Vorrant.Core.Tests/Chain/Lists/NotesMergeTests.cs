/*
 * Checks the three-way merge of notes edited on two machines, line by line against the text both
 * started from. Changes in different places are combined; where both changed the same place, both
 * wordings are kept, the later edit first and the other between marker lines. The outcome must not
 * depend on which side is passed first, or two machines merging the same texts would end up with
 * different notes.
 */
using Vorrant.Lists;

namespace Vorrant.Tests.Lists;

public sealed class NotesMergeTests
{
    // "/" is a line break; the desk changed its notes at 10:01, the lap at 10:00, so the desk's lines come first
    public static TheoryData<string, string?, string, string, string> Cases => new()
    {
        { "neither changed", "a/b", "a/b", "a/b", "a/b" },
        { "both made the same change", "a/b", "a/B", "a/B", "a/B" },
        { "only the desk changed", "a/b", "a/B", "a/b", "a/B" },
        { "only the lap changed", "a/b", "a/b", "A/b", "A/b" },
        { "each changed its own line", "a/b/c", "A/b/c", "a/b/C", "A/b/C" },
        { "each added at its own end", "a/b", "top/a/b", "a/b/bottom", "top/a/b/bottom" },
        { "both added at the same place", "a/b", "a/desk's/b", "a/lap's/b", "a/desk's/— from lap —/lap's/— end of lap —/b" },
        { "both changed one line", "hp 12", "hp 10", "hp 9", "hp 10/— from lap —/hp 9/— end of lap —" },
        { "the desk deleted a line the lap changed: the lap's words stay", "a/b/c", "a/c", "a/B/c", "a/B/c" },
        { "the lap deleted a line the desk changed: the desk's words stay", "a/b/c", "a/B/c", "a/c", "a/B/c" },
        { "one deleted a line nobody else touched", "a/b/c", "a/c", "a/b/c/d", "a/c/d" },
        { "both emptied the notes differently", "a", "", "b", "/— from lap —/b/— end of lap —" },
        { "no base: lines either side holds are kept, shared ones once", null, "Isolde/ferry", "Isolde/brother", "Isolde/ferry/— from lap —/brother/— end of lap —" },
        { "no base, one side holds more: nothing doubles", null, "Isolde/ferry", "Isolde", "Isolde/ferry" },
        { "a line break at the end is a line of its own", "a/", "a/b/", "a/", "a/b/" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Merge_EitherWayRound_GivesTheSameNotes(string name, string? common, string desk, string lap, string expected)
    {
        var deskSide = new NotesMerge.Version(Text(desk), "2026-12-31T10:01:00.000Z", "desk");
        var lapSide = new NotesMerge.Version(Text(lap), "2026-12-31T10:00:00.000Z", "lap");

        // A null base is passed on as null and not as empty text. Without a base, lines found on
        // both sides appear once and the rest is kept.
        var one = NotesMerge.Merge(common is null ? null : Text(common), deskSide, lapSide);
        var other = NotesMerge.Merge(common is null ? null : Text(common), lapSide, deskSide);

        // Assert.True takes a message, so a failure names the case.
        Assert.True(one == other, name);
        Assert.Equal(expected, one.Text.Replace('\n', '/'));
        Assert.Equal("2026-12-31T10:01:00.000Z", one.At);
        // KeptFrom names the side whose words went between the markers, here the lap as the older;
        // with no markers it must be null.
        Assert.Equal(expected.Contains("— from", StringComparison.Ordinal) ? "lap" : null, one.KeptFrom);
    }

    [Fact]
    public void Merge_OfTheMergedTextAgainstItself_ChangesNothing()
    {
        var desk = new NotesMerge.Version("hp 10", "2026-12-31T10:01:00.000Z", "desk");
        var lap = new NotesMerge.Version("hp 9", "2026-12-31T10:00:00.000Z", "lap");
        // Both sides changed the line hp 12, so this first merge already holds both wordings and
        // the markers.
        var merged = NotesMerge.Merge("hp 12", desk, lap);

        // each machine now holds the merged text and keeps it as its base: a merge of the two keeps one copy
        var again = NotesMerge.Merge(merged.Text, desk with { Text = merged.Text }, lap with { Text = merged.Text });

        Assert.Equal(merged.Text, again.Text);
        Assert.False(again.KeptBoth);
    }

    [Fact]
    public void Merge_OfAMachineWithNoName_NamesItAnotherMachine()
    {
        // The nameless version has no time either, and goes after the dated one.
        var result = NotesMerge.Merge("a", new("b", "2026-12-31T10:01:00.000Z", "desk"), new("c", null, null));

        Assert.Equal("b\n— from another machine —\nc\n— end of another machine —", result.Text);
        Assert.Equal(NotesMerge.UnknownMachine, result.KeptFrom);
    }

    // texts past the comparison's limit are kept whole, both of them, rather than compared for a long time
    [Theory]
    [InlineData(1000, false)]
    [InlineData(3000, true)]
    public void Merge_PastTheLimitOfComparing_KeepsBothTextsWhole(int lines, bool pastLimit)
    {
        var common = string.Join('\n', Enumerable.Range(0, lines).Select(static i => "line " + i));
        // The desk changes the lines with even numbers. The line count is even, so the final line
        // is left alone and the lap's added line does not collide with a change.
        var desk = string.Join('\n', Enumerable.Range(0, lines).Select(static i => i % 2 == 0 ? "desk " + i : "line " + i));
        var lap = common + "\nlast";

        var result = NotesMerge.Merge(common, new(desk, "2026-12-31T10:01:00.000Z", "desk"), new(lap, "2026-12-31T10:00:00.000Z", "lap"));

        // 1000 × 1000 is within the limit and 3000 × 3000 is beyond it. If the limit moves out of
        // that range, this fails first and shows that the line counts need changing.
        Assert.Equal(pastLimit, (long)lines * lines > NotesMerge.MaxCompared);
        Assert.Equal(pastLimit, result.KeptBoth);
        Assert.Contains("last", result.Text, StringComparison.Ordinal);
        Assert.Contains("desk 0", result.Text, StringComparison.Ordinal);
        Assert.Equal(pastLimit ? desk + "\n— from lap —\n" + lap + "\n— end of lap —" : desk + "\nlast", result.Text);
    }

    private static string Text(string spec) => spec.Replace('/', '\n');
}
