/*
 * Checks that a stored card message can be split into heading, question, generator's result and
 * interpretation, and put together again without touching what the generator wrote. Run builds
 * messages from scripted cards and draws, either as a plain roll or in story mode with typed
 * answers; CardText.Parse splits them, and Compose or WithInterpretation rebuilds them. The plain
 * roll of the same script is the reference for where the result ends. Three theories share the
 * Runs table; the other tests use fixed messages for player cards, unknown results, missing
 * headings and blank words.
 */
using Vorrant.Generators;
using Vorrant.Editing;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journal;

public sealed class CardTextTests
{
    // typed words that look like the generators' own structure: codes, an empty line, an italic end
    private const string TypedQuestion = "Where is the [2H] smuggler?\nAt the docks </i> maybe";
    /// <summary>
    /// The empty line and the bracketed code sit inside the player's own words, so a split at the
    /// last empty line would cut this text in two and count its first half as part of the result.
    /// </summary>
    private const string TypedInterpretation = "He waits.<br><br>[5,1] Then he runs.\nGone.";

    /// <summary>
    /// Sends the text through escape and unescape, so the expected value has passed the same
    /// conversions as words that were typed, stored and opened for editing.
    /// </summary>
    private static string AsEdited(string stored) =>
        PlayerTextEscaping.UnescapeStoredText(PlayerTextEscaping.EscapeTypedText(stored));

    /// <summary>
    /// Each row holds a generator type, the cards and the draws scripted for it, and the block type
    /// its message is parsed as. Several generators appear more than once with different scripts. A
    /// new row must script what its generator consumes, as Run replays it from the start for each
    /// scene.
    /// </summary>
    public static TheoryData<Type, string, string, StoryController.BlockType> Runs => new()
    {
        { typeof(OracleYesNoUnlikely), "", "d5 d1", StoryController.BlockType.Oracle },
        { typeof(OracleYesNoEven), "", "d2 d3", StoryController.BlockType.Oracle },
        { typeof(OracleYesNoLikely), "", "d3 d6", StoryController.BlockType.Oracle },
        { typeof(OracleHow), "", "d4", StoryController.BlockType.Oracle },
        { typeof(ActionFocus), "7H", "", StoryController.BlockType.Oracle },
        { typeof(DetailFocus), "4D", "", StoryController.BlockType.Oracle },
        { typeof(TopicFocus), "QC", "", StoryController.BlockType.Oracle },
        { typeof(SetTheScene), "", "d2 s3", StoryController.BlockType.GM },
        { typeof(SetTheScene), "", "d1 s6 d4 d5", StoryController.BlockType.GM },
        { typeof(SetTheScene), "", "d2 s5 d5 d3", StoryController.BlockType.GM },
        { typeof(SetTheScene), "JC QD", "d6 s6 d6", StoryController.BlockType.GM },
        { typeof(GenericGenerator), "JD 3S", "d6", StoryController.BlockType.Generator },
        { typeof(PacingMove), "", "d2", StoryController.BlockType.GM },
        { typeof(PacingMove), "9S 2H", "d6", StoryController.BlockType.GM },
        { typeof(FailureMove), "", "d3", StoryController.BlockType.GM },
        { typeof(RandomEvent), "9S 2H", "", StoryController.BlockType.GM },
        { typeof(NPC), "AD 2S 3H 4C", "d1 d3", StoryController.BlockType.Generator },
        { typeof(NPC), "AD 2S 3H 4C", "d4 d3", StoryController.BlockType.Generator },
        { typeof(PlotHook), "", "d1 d2 d3", StoryController.BlockType.Generator },
        { typeof(DungeonCrawler), "", "d1 d2 d3 d4", StoryController.BlockType.Generator },
        { typeof(DungeonEntrance), "AD 9C", "d2 d1 d4", StoryController.BlockType.Generator },
        { typeof(HexTerrain), "", "d3 d2 d1", StoryController.BlockType.Generator },
        { typeof(HexTerrain), "", "d3 d6 d2", StoryController.BlockType.Generator },
        { typeof(HexTerrain), "AD 9C", "d3 d6 d6 d2 d1 d4", StoryController.BlockType.Generator },
        { typeof(HexEvent), "", "d3", StoryController.BlockType.Generator },
        { typeof(HexEvent), "9S 2H", "d5", StoryController.BlockType.Generator },
    };

    /// <summary>
    /// Both runs replay the same script, so they differ only in story mode. That makes the rolled
    /// message an independent measure of the result inside the written one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void StoryModeCard_SplitsAtTheEndOfTheGeneratorsResult(Type type, string cards, string draws, StoryController.BlockType blockType)
    {
        var rolled = Run(type, cards, draws, storyMode: false);
        var written = Run(type, cards, draws, storyMode: true);

        var card = CardText.Parse(written.Message, blockType);

        Assert.True(card.IsResultKnown);
        Assert.Equal(ConcreteGeneratorScene.Heading(type), card.Heading);
        Assert.Equal(ConcreteGeneratorScene.Titles[type], card.Title);
        // Drops the heading and the single break after it from the rolled message; all that
        // remains must be the result, including any empty lines of its own.
        Assert.Equal(rolled.Message[(card.Heading.Length + "<br>".Length)..], card.Result);
        // the editor shows the typed words as the store's escape gives them back: line breaks as line feeds
        Assert.Equal(written.Asked ? AsEdited(TypedQuestion) : "", card.Question);
        // The whole typed text must come back, which shows that the split was made at the end of
        // the result and not at the empty line within the interpretation.
        Assert.Equal(AsEdited(TypedInterpretation), card.Interpretation);
        // Composing with unchanged words must reproduce the stored message exactly, so opening and
        // saving a card without an edit alters nothing.
        Assert.Equal(written.Message, card.Compose(card.Question, card.Interpretation));
    }

    /// <summary>
    /// Parses, edits and parses again. Rows whose generator asked no question take part too, so
    /// Compose must be able to add a question where there was none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Edit_KeepsTheGeneratorsPartByteForByte_AndChangesOnlyThePlayers(
        Type type, string cards, string draws, StoryController.BlockType blockType)
    {
        var written = Run(type, cards, draws, storyMode: true).Message;
        var card = CardText.Parse(written, blockType);

        var edited = card.Compose("A new question", "A new reading,\nover two lines.");

        var again = CardText.Parse(edited, blockType);
        Assert.Equal(card.Heading, again.Heading);
        Assert.Equal(card.Result, again.Result);
        Assert.Equal("A new question", again.Question);
        Assert.Equal("A new reading,\nover two lines.", again.Interpretation);
        // Pins the stored order: heading, question in italics on its own line, result, then an
        // empty line before the interpretation.
        Assert.StartsWith(card.Heading + "<br><i>A new question</i><br>" + card.Result + "<br><br>", edited, StringComparison.Ordinal);
    }

    /// <summary>
    /// A card rolled outside story mode has neither of the player's parts. The stored properties
    /// are null then, while Question reads as an empty string for a card that was never asked one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void RolledCard_GetsAnInterpretationAdded_InTheStoryModeLayout(
        Type type, string cards, string draws, StoryController.BlockType blockType)
    {
        var rolled = Run(type, cards, draws, storyMode: false).Message;
        var card = CardText.Parse(rolled, blockType);
        Assert.Null(card.StoredQuestion);
        Assert.Null(card.StoredInterpretation);

        var edited = card.WithInterpretation("It means trouble.");

        // The interpretation goes behind the untouched roll after two breaks, the same separator
        // that story mode writes, so the next Parse finds it again.
        Assert.Equal(rolled + "<br><br>It means trouble.", edited);
        Assert.Equal("It means trouble.", CardText.Parse(edited, blockType).Interpretation);
    }

    /// <summary>
    /// A single space counts as blank just like an empty string. The italic tags and breaks around
    /// each part must go with it, or the next Parse would meet an empty question or a stray empty
    /// line.
    /// </summary>
    [Fact]
    public void BlankWords_LeaveTheirPartsOut()
    {
        var card = CardText.Parse("<b><size=110%>How Much</size></b><br><i>Q</i><br>[4] About average<br><br>I", StoryController.BlockType.Oracle);

        Assert.Equal("<b><size=110%>How Much</size></b><br>[4] About average", card.Compose(" ", ""));
    }

    /// <summary>
    /// The block type decides here, not the text: the message has a heading and a code like a
    /// generator's, yet all of it belongs to the player and can be edited.
    /// </summary>
    [Theory]
    [InlineData(StoryController.BlockType.Player)]
    [InlineData(StoryController.BlockType.Mechanics)]
    public void PlayersCard_IsAllThePlayers(StoryController.BlockType type)
    {
        const string Message = "<b><size=110%>Action Focus</size></b><br>[7H] typed to look generated";

        var card = CardText.Parse(Message, type);

        Assert.True(card.IsPlayerCard);
        Assert.Equal("", card.Heading + card.Result);
        Assert.Equal(PlayerTextEscaping.UnescapeStoredText(Message), card.Interpretation);
        // A player's card has no place for a question, so the first argument is dropped. The line
        // feed is stored as a break tag.
        Assert.Equal("Rewritten<br>in two lines", card.Compose("ignored", "Rewritten\nin two lines"));
    }

    /// <summary>
    /// Covers titles without a known generator and a known title whose text does not match its
    /// table. With no recognised result, the first empty line is the boundary: "[3]
    /// Thing&lt;br&gt;&lt;br&gt;My take" gives the result "[3] Thing" and the interpretation "My
    /// take".
    /// </summary>
    [Theory]
    [InlineData("<b><size=110%>My Table</size></b><br>[3] Thing<br><br>My take", "[3] Thing", null, "My take")]
    [InlineData("<b><size=110%>My Table</size></b><br><i>Why?</i><br>[3] Thing", "[3] Thing", "Why?", null)]
    [InlineData("<b><size=110%>Action Focus</size></b><br>Seek, from an older table<br><br>Mine", "Seek, from an older table", null, "Mine")]
    [InlineData("<b><size=110%>Heading alone</size></b>", "", null, null)]
    [InlineData("<b><size=110%>Heading alone</size></b><br>", "", null, null)]
    public void UnknownResult_IsTakenToEndAtTheFirstEmptyLine(string message, string result, string? question, string? interpretation)
    {
        var card = CardText.Parse(message, StoryController.BlockType.Oracle);

        Assert.False(card.IsResultKnown);
        Assert.Equal(result, card.Result);
        Assert.Equal(question, card.StoredQuestion);
        Assert.Equal(interpretation, card.StoredInterpretation);
        // The last two rows both give an empty result but differ in a trailing break, so the card
        // must remember that break to reproduce each message exactly.
        Assert.Equal(message, card.Compose(card.Question, card.Interpretation));
    }

    /// <summary>
    /// The notice carries bold tags and a double space of its own. Both must survive when an
    /// interpretation is added behind it.
    /// </summary>
    [Fact]
    public void JokerNotice_IsTheGeneratorsAndCanBeInterpreted()
    {
        const string Message = "<b><size=110%>Joker Drawn</size></b><br>JK was drawn!  Shuffle the deck and add a <b>Random Event</b>!";

        var card = CardText.Parse(Message, StoryController.BlockType.GM);

        Assert.True(card.IsResultKnown);
        Assert.Equal(Message + "<br><br>Noted.", card.WithInterpretation("Noted."));
    }

    /// <summary>
    /// Without a heading there is no line for a question to follow, so Compose drops the one it is
    /// given and keeps the interpretation.
    /// </summary>
    [Fact]
    public void MessageWithoutHeading_IsAllTheGeneratorsAndTakesOnlyAnInterpretation()
    {
        var card = CardText.Parse("[3] Something", StoryController.BlockType.GM);

        Assert.False(card.CanHaveQuestion);
        Assert.Equal("[3] Something", card.Result);
        Assert.Equal("[3] Something<br><br>Mine", card.Compose("lost", "Mine"));
    }

    /// <summary>
    /// The substitute escape changes only the opening angle bracket, which makes its reach visible:
    /// the player's brackets become entities, while the heading's tags and the italic tags around
    /// the question stay as they are.
    /// </summary>
    [Fact]
    public void TheEscapeOfTypedText_IsAppliedToThePlayersWordsAlone()
    {
        const string Message = "<b><size=110%>Action Focus</size></b><br>[7H] Create (social)";
        var card = CardText.Parse(Message, StoryController.BlockType.Oracle, escape: static s => s.Replace("<", "&lt;", StringComparison.Ordinal));

        var edited = card.Compose("a < b", "<b>not bold</b>");

        Assert.Equal(Message.Replace("<br>[7H]", "<br><i>a &lt; b</i><br>[7H]", StringComparison.Ordinal) + "<br><br>&lt;b>not bold&lt;/b>", edited);
    }

    /// <summary>
    /// Plays one generator from start to finish and returns its message, with a flag telling
    /// whether it asked a question first. The scene is disposed on return, so only the string
    /// leaves it.
    /// </summary>
    private static (string Message, bool Asked) Run(Type type, string cards, string draws, bool storyMode)
    {
        using var scene = ConcreteGeneratorScene.Create(cards, DrawScript.Parse(draws));
        scene.StoryMode = storyMode;
        string? message = null;
        var asked = false;
        scene.Generator(type).BuildResult(delivered => message = delivered);
        if (storyMode)
        {
            // A prompt that is already open after BuildResult is the question. Generators that
            // open none go straight on to the interpretation, so answering without this check
            // would put the question's text in the wrong place.
            if (scene.PromptWindow.IsVisible)
            {
                asked = true;
                scene.Answer(TypedQuestion);
            }

            // The scene is advanced before the interpretation is answered and once more
            // afterwards; the message must have been delivered by then, or the throw below ends
            // the test.
            scene.Frame();
            scene.Answer(TypedInterpretation);
            scene.Frame();
        }

        return (message ?? throw new InvalidOperationException("The generator delivered nothing."), asked);
    }
}
