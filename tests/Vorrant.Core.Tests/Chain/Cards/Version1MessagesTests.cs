/*
 * Checks how Version1Messages.Read splits a finished message string into CardParts, and how
 * CardRenderer.Message joins parts into a message again. The block type decides the route: a
 * Player or Mechanics message is the player's own text, while Oracle and GM messages are searched
 * for a title, question, result and interpretation. Where the split is not certain the message is
 * kept whole, so that rendering gives back the same string.
 */
using Vorrant.Data;
using Vorrant.Story;

namespace Vorrant.Tests.Datastore;

public sealed class Version1MessagesTests
{
    [Fact]
    public void BlankWords_LeaveTheirPartsOut()
    {
        var parts = Version1Messages.Read("<b><size=110%>How Much</size></b><br><i>Q</i><br>[4] About average<br><br>I", BlockKind.Oracle);

        // A blank question or interpretation takes its markup with it: no empty <i></i> and no
        // trailing <br><br> remain.
        Assert.Equal("<b><size=110%>How Much</size></b><br>[4] About average", CardRenderer.Message(parts with { Question = " ", Interpretation = "" }));
    }

    [Theory]
    [InlineData(BlockKind.Player)]
    [InlineData(BlockKind.Mechanics)]
    public void PlayersCard_IsAllThePlayers(BlockKind type)
    {
        // Shaped just like a generated card, so the type alone must keep it from being split.
        const string Message = "<b><size=110%>Action Focus</size></b><br>[7H] typed to look generated";

        var parts = Version1Messages.Read(Message, type);

        // tags in a player's card were typed before typed text was escaped: they act on the card, so the card is kept whole
        Assert.Equal(CardParts.Kept(Message), parts);
        // Without raw tags the text counts as typed: the escapes are undone and <br> becomes a
        // line break.
        Assert.Equal(CardParts.Typed("a <b> typed\nover two lines & more"), Version1Messages.Read("a &lt;b> typed<br>over two lines &amp; more", type));
        Assert.Equal("Rewritten<br>in two lines", CardRenderer.Message(CardParts.Typed("Rewritten\nin two lines")));
    }

    [Theory]
    [InlineData("<b><size=110%>My Table</size></b><br>[3] Thing<br><br>My take", "My Table", "[3] Thing", null, "My take")]
    [InlineData("<b><size=110%>My Table</size></b><br><i>Why?</i><br>[3] Thing", "My Table", "[3] Thing", "Why?", null)]
    [InlineData("<b><size=110%>Action Focus</size></b><br>Seek, from an older table<br><br>Mine", "Action Focus", "Seek, from an older table", null, "Mine")]
    [InlineData("<b><size=110%>Heading alone</size></b><br>", "Heading alone", "", null, null)]
    [InlineData("<b><size=110%>Heading alone</size></b>", null, "<b><size=110%>Heading alone</size></b>", null, null)]
    [InlineData("<b><size=110%>Unclosed", null, "<b><size=110%>Unclosed", null, null)]
    [InlineData("<b><size=110%>Old</size></b><br><i>a <b>typed</b> tag</i><br>[3] Thing", null, "<b><size=110%>Old</size></b><br><i>a <b>typed</b> tag</i><br>[3] Thing", null, null)]
    [InlineData("<b><size=110%>Blank</size></b><br><i>  </i><br>[3] Thing", null, "<b><size=110%>Blank</size></b><br><i>  </i><br>[3] Thing", null, null)]
    public void UnknownResult_IsTakenToEndAtTheFirstEmptyLine_OrKeptWhole(string message, string? title, string result, string? question, string? interpretation)
    {
        // The first <br><br> after the heading separates result from interpretation. A heading
        // followed by <br> and nothing else gives a title with an empty result, but without that
        // <br> it is no heading. A question that holds a tag or only spaces would be escaped or
        // dropped when rendered, so those messages stay whole.
        var parts = Version1Messages.Read(message, BlockKind.Oracle);

        Assert.Equal(new CardParts(title, question, result, interpretation, null), parts);
        // The rule behind all the rows: whatever the split, rendering must give back the message
        // character for character.
        Assert.Equal(message, CardRenderer.Message(parts));
    }

    [Fact]
    public void JokerNotice_IsTheGeneratorsAndCanBeInterpreted()
    {
        // The notice carries its own <b> tags, which have to survive as markup when an
        // interpretation is added after an empty line.
        const string Message = "<b><size=110%>Joker Drawn</size></b><br>JK was drawn!  Shuffle the deck and add a <b>Random Event</b>!";

        var parts = Version1Messages.Read(Message, BlockKind.GM);

        Assert.Equal("Joker Drawn", parts.Title);
        Assert.Equal(Message + "<br><br>Noted.", CardRenderer.Message(parts with { Interpretation = "Noted." }));
    }

    [Fact]
    public void MessageWithoutHeading_IsKeptWholeAndTakesOnlyAnInterpretation()
    {
        var parts = Version1Messages.Read("[3] Something", BlockKind.GM);

        Assert.Equal(CardParts.Kept("[3] Something"), parts);
        Assert.Equal("[3] Something<br><br>Mine", CardRenderer.Message(parts with { Interpretation = "Mine" }));
    }

    [Fact]
    public void TheEscapeOfTypedText_IsAppliedToThePlayersWordsAlone()
    {
        // Tags in the title and result are markup and pass through. The question and
        // interpretation are the player's words, so their < and & are escaped and "<b>not
        // bold</b>" shows as written.
        var parts = CardParts.Generated("Action <b>Focus</b>", "a < b & c", "[7H] <u>Create</u> (social)", "<b>not bold</b>");

        Assert.Equal(
            "<b><size=110%>Action <b>Focus</b></size></b><br><i>a &lt; b &amp; c</i><br>[7H] <u>Create</u> (social)<br><br>&lt;b>not bold&lt;/b>",
            CardRenderer.Message(parts));
    }
}
