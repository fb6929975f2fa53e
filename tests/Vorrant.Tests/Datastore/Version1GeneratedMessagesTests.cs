/*
 * Checks that messages written by the generators in the version 1 markup can be taken apart into
 * title, question, result and interpretation, and put together again without loss. Runs lists
 * generators with scripted cards and draws, and each theory goes through all its rows. Run plays
 * one row, either as a plain roll or in story mode with typed answers, and returns the delivered
 * message. Version1Messages.Read splits that message and CardRenderer.Message rebuilds it, so the
 * tests compare parts with parts and text with text.
 */
using Vorrant.Data;
using Vorrant.Generators;
using Vorrant.Editing;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Datastore;

public sealed class Version1GeneratedMessagesTests
{
    // typed words that look like the generators' own structure: codes, an empty line, an italic end
    private const string TypedQuestion = "Where is the [2H] smuggler?\nAt the docks </i> maybe";
    /// <summary>
    /// Contains the same double break that separates the result from the interpretation, followed
    /// by something like a card code. A reader that split at the last double break would cut this
    /// text in two.
    /// </summary>
    private const string TypedInterpretation = "He waits.<br><br>[5,1] Then he runs.\nGone.";

    /// <summary>
    /// Sends the text through the same escaping and unescaping a stored message gets, which gives
    /// the form a reader should return. Comparing with the raw constant would fail on its line
    /// breaks.
    /// </summary>
    private static string AsEdited(string stored) =>
        PlayerTextEscaping.UnescapeStoredText(PlayerTextEscaping.EscapeTypedText(stored));

    /// <summary>
    /// Each row holds the generator, the cards it will be dealt, the scripted draws and the kind of
    /// block it writes. A generator may appear several times with different scripts, so that
    /// results of different shape are split too. The strings must supply what the generator takes:
    /// "AD 9C" deals two cards, and an empty string deals none.
    /// </summary>
    public static TheoryData<Type, string, string, BlockKind> Runs => new()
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

    [Theory]
    [MemberData(nameof(Runs))]
    public void StoryModeCard_SplitsAtTheEndOfTheGeneratorsResult(Type type, string cards, string draws, BlockKind blockType)
    {
        // Both runs get the same cards and draws and so the same result. The plain roll then
        // serves as the expected value, as it holds the heading, a break and the result with no
        // typed text around it.
        var rolled = Run(type, cards, draws, storyMode: false);
        var written = Run(type, cards, draws, storyMode: true);

        var parts = Version1Messages.Read(written.Message, blockType);

        Assert.Equal(ConcreteGeneratorScene.Titles[type], parts.Title);
        // Cuts the heading and the four characters of "<br>" off the plain roll: with a heading of
        // 20 characters the result starts at index 24.
        Assert.Equal(rolled.Message[(ConcreteGeneratorScene.Heading(type).Length + "<br>".Length)..], parts.Result);
        // the typed words come back as typed, but for line breaks, which the store keeps as the markup's
        Assert.Equal(written.Asked ? AsEdited(TypedQuestion) : null, parts.Question);
        Assert.Equal(AsEdited(TypedInterpretation), parts.Interpretation);
        Assert.Null(parts.Text);
        // Rendering the unchanged parts must give the stored message exactly, or opening and
        // saving a card would alter it.
        Assert.Equal(written.Message, CardRenderer.Message(parts));
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Edit_KeepsTheGeneratorsPartByteForByte_AndChangesOnlyThePlayers(
        Type type, string cards, string draws, BlockKind blockType)
    {
        var written = Run(type, cards, draws, storyMode: true).Message;
        var parts = Version1Messages.Read(written, blockType);

        // Replaces just the typed parts. Where the generator asked nothing, Question was null, so
        // this also covers adding a question to a card that had none.
        var edited = CardRenderer.Message(parts with { Question = "A new question", Interpretation = "A new reading,\nover two lines." });

        // Reading the edited message again shows that the new text has not moved the border
        // between the result and the interpretation.
        var again = Version1Messages.Read(edited, blockType);
        Assert.Equal((parts.Title, parts.Result), (again.Title, again.Result));
        Assert.Equal("A new question", again.Question);
        Assert.Equal("A new reading,\nover two lines.", again.Interpretation);
        // Fixes the layout itself: heading, break, question in italics, break, the untouched
        // result, then the double break before the interpretation.
        Assert.StartsWith(ConcreteGeneratorScene.Heading(type) + "<br><i>A new question</i><br>" + parts.Result + "<br><br>", edited, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void RolledCard_GetsAnInterpretationAdded_InTheStoryModeLayout(
        Type type, string cards, string draws, BlockKind blockType)
    {
        // Without story mode nobody is prompted, so the message ends with the result and both
        // typed parts must come back as null.
        var rolled = Run(type, cards, draws, storyMode: false).Message;
        var parts = Version1Messages.Read(rolled, blockType);
        Assert.Null(parts.Question);
        Assert.Null(parts.Interpretation);

        var edited = CardRenderer.Message(parts with { Interpretation = "It means trouble." });

        // The rolled text stays as it was and the addition goes behind a double break, the same
        // place story mode gives it.
        Assert.Equal(rolled + "<br><br>It means trouble.", edited);
        Assert.Equal("It means trouble.", Version1Messages.Read(edited, blockType).Interpretation);
    }

    /// <summary>
    /// Plays one generator to its end in a scene of its own and tells whether it asked a question,
    /// which depends on the generator, so callers know whether to expect one.
    /// </summary>
    private static (string Message, bool Asked) Run(Type type, string cards, string draws, bool storyMode)
    {
        using var scene = ConcreteGeneratorScene.Create(cards, DrawScript.Parse(draws));
        scene.StoryMode = storyMode;
        string? message = null;
        var asked = false;
        // The result arrives through the callback. In story mode that waits for the typed answers,
        // so message may still be null when BuildResult returns.
        scene.Generator(type).BuildResult(delivered => message = delivered);
        if (storyMode)
        {
            // A prompt that is open before any frame has passed is the generator's question. If
            // none is open, the first answer given is the interpretation.
            if (scene.PromptWindow.IsVisible)
            {
                asked = true;
                scene.Answer(TypedQuestion);
            }

            // The interpretation is prompted for a frame later, and the answer needs another frame
            // before the message is delivered.
            scene.Frame();
            scene.Answer(TypedInterpretation);
            scene.Frame();
        }

        // Turns a callback that was not called into a clear error here, instead of a null failing
        // later in a caller.
        return (message ?? throw new InvalidOperationException("The generator delivered nothing."), asked);
    }
}
