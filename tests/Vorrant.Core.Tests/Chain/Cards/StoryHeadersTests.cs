/*
 * Checks how session and scene header cards divide a chain of story blocks. Chain builds one card
 * per letter of a shape string, so a letter's position is its card's index, and the tests of
 * Outline, Next and Enclosing state their results in those positions. Header builds a header card
 * from StoryHeaders.Parts and StoryHeaders.Source, and the last test reads the kind and title back
 * from such a card.
 */
using Vorrant.Data;
using Vorrant.Story;

namespace Vorrant.Tests.Story;

public class StoryHeadersTests
{
    /// <summary>
    /// Fixed, because the date becomes part of a header's message and the expected text spells it
    /// out.
    /// </summary>
    private static readonly DateTimeOffset Evening = new(2027, 1, 1, 21, 30, 0, TimeSpan.Zero);

    // S = session, s = scene, c = another card
    [Theory]
    [InlineData("", "")]
    [InlineData("ccc", "")]
    [InlineData("Sccc", "S0:3")]
    [InlineData("cSccsccSc", "S1:4 s4:2 S7:1")]
    [InlineData("SscscccS", "S0:4 s1:1 s3:3 S7:0")]
    [InlineData("sccSs", "s0:2 S3:0 s4:0")]
    public void Outline_CountsTheCardsUpToTheNextHeaderOfItsSizeOrLarger(string shape, string expected)
    {
        // In "cSccsccSc" the session at 1 runs up to the session at 7 and counts cards 2, 3, 5 and
        // 6, passing over the scene header at 4 without counting it. That scene also ends at 7,
        // which leaves it cards 5 and 6.
        var outline = StoryHeaders.Outline(Chain(shape));

        Assert.Equal(expected, string.Join(" ", outline.Select(e => (e.Kind == StoryHeaders.Kind.Session ? "S" : "s") + e.Index + ":" + e.Cards)));
    }

    /// <summary>
    /// The search starts beside the given index, so a header never finds itself. A start of -1 or
    /// of the length, 6, lies just outside the chain and reaches the first or last header; a result
    /// of -1 means there is none that way.
    /// </summary>
    [Theory]
    [InlineData("cSccsc", -1, true, 1)]
    [InlineData("cSccsc", 1, true, 4)]
    [InlineData("cSccsc", 4, true, -1)]
    [InlineData("cSccsc", 6, false, 4)]
    [InlineData("cSccsc", 4, false, 1)]
    [InlineData("cSccsc", 1, false, -1)]
    public void Next_StepsFromHeaderToHeader(string shape, int from, bool forward, int expected) =>
        Assert.Equal(expected, StoryHeaders.Next(Chain(shape), from, forward));

    /// <summary>
    /// A session header closes the scene before it: in "scSc" card 3 has no scene, although one
    /// opened at 0.
    /// </summary>
    [Theory]
    [InlineData("Sccscc", 5, StoryHeaders.Kind.Scene, 3)]
    [InlineData("Sccscc", 5, StoryHeaders.Kind.Session, 0)]
    [InlineData("Sccscc", 2, StoryHeaders.Kind.Scene, -1)]
    [InlineData("scSc", 3, StoryHeaders.Kind.Scene, -1)]
    [InlineData("ccc", 2, StoryHeaders.Kind.Session, -1)]
    public void Enclosing_FindsTheCardsSceneOrSession(string shape, int index, StoryHeaders.Kind kind, int expected) =>
        Assert.Equal(expected, StoryHeaders.Enclosing(Chain(shape), index, kind));

    [Fact]
    public void Header_IsAPlayerCardWhoseSourceSaysItsKind_AndItsMessageReadsWithoutKnowingHeaders()
    {
        var block = Header(StoryHeaders.Kind.Session, "Into <the> marsh", "Bring rope.\nAnd & salt.");

        Assert.Equal(BlockKind.Player, block.ParsedBlockType);
        Assert.Equal(("Header", "Session"), (block.SourceKind, block.SourceName));
        // Typed text has its < and & escaped while > stays, and a line break in the note becomes
        // <br>.
        Assert.Equal("<b><size=110%>Into &lt;the> marsh</size></b><br><i>Session · 2027-01-01</i><br><br>Bring rope.<br>And &amp; salt.", block.Message);
        Assert.Equal(StoryHeaders.Kind.Session, StoryHeaders.KindOf(block));
        Assert.Equal("Into <the> marsh", StoryHeaders.TitleOf(block));
        // Both halves of the source have to fit: an unknown name under "Header" is no header, nor
        // is a table that happens to be called Session.
        Assert.Null(StoryHeaders.KindOf(new StoryBlock { Source = new CardSource("Header", "Chapter") }));
        Assert.Null(StoryHeaders.KindOf(new StoryBlock { Source = CardSource.FromTable("Session") }));
    }

    private static List<StoryBlock> Chain(string shape) =>
        [.. shape.Select((c, i) => c switch
        {
            'S' => Header(StoryHeaders.Kind.Session, "Session " + i, null),
            's' => Header(StoryHeaders.Kind.Scene, "Scene " + i, null),
            _ => new StoryBlock { ParsedBlockType = BlockKind.Player, Parts = new CardParts(null, null, null, null, "card " + i) },
        })];

    private static StoryBlock Header(StoryHeaders.Kind kind, string title, string? note) => new()
    {
        ParsedBlockType = BlockKind.Player,
        Parts = StoryHeaders.Parts(kind, title, note, Evening),
        Source = StoryHeaders.Source(kind),
    };
}
