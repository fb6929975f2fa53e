/*
 * Plays cards into a running game with scripted dice and a clock moved by hand, then checks the
 * fields stored for each card and not just its rendered text. UseClock is handed to the runner and
 * gives the datastores of a scene stamps from that clock and a fixed machine name, so times can be
 * compared exactly. Later tests follow a card through edit, undo, delete, clear and restart, and
 * through a journal exported and imported into another folder.
 */
using Vorrant.Data;
using Vorrant.Engine.Backend;
using Vorrant.Generators;
using Vorrant.Journals;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

/// <summary>A new card is made of fields: its parts, its source, an identity no other copy gives, its times from the clock handed in and its machine.</summary>
public sealed class CardFieldsTests : IDisposable
{
    /// <summary>
    /// The odd milliseconds and the zero offset show up in the stored text as ".890Z", so a lost
    /// fraction or a shift to local time would fail the comparison.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2027, 3, 4, 5, 6, 7, 890, TimeSpan.Zero);

    private readonly ManualTimeProvider _clock = new(Start);
    private readonly MainGameRunner _game;

    public CardFieldsTests()
    {
        // UseClock reads _clock, which is already set if the runner calls it while being built,
        // because field initialisers run before this body. With nothing scripted, the dice in
        // these tests come up 1.
        _game = new MainGameRunner(new ScriptedRandom(), alterScene: UseClock);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void StoryModeRun_StoresTheTitleQuestionResultAndInterpretationAsFields()
    {
        _game.Generators.OracleHow();
        // The first answer is the question and the second the interpretation. The markup,
        // ampersand and line break are there to show that the parts keep the text as typed.
        _game.Answer("How <b>deep</b> & dark?");
        _game.Answer("Deep enough.\nThe rope is short.");

        var card = Assert.Single(_game.StoredBlocks);
        Assert.Equal(CardParts.Generated("How Much", "How <b>deep</b> & dark?", "[1] Surprisingly lacking", "Deep enough.\nThe rope is short."), card.Parts);
        Assert.Equal(CardSource.FromGenerator("How Much"), card.Source);
        // The message is rendered from the parts: opening angle brackets and ampersands are
        // escaped, closing brackets stay, and a line break becomes a break tag.
        Assert.Equal(
            "<b><size=110%>How Much</size></b><br><i>How &lt;b>deep&lt;/b> &amp; dark?</i><br>[1] Surprisingly lacking<br><br>Deep enough.<br>The rope is short.",
            card.Message);
        Assert.Matches("^[0-9a-f]{32}$", card.CardId);
        // A card that was never edited has its making time as its edit time.
        Assert.Equal(("2027-03-04T05:06:07.890Z", "2027-03-04T05:06:07.890Z", "test-machine"), (card.MadeAt, card.EditedAt, card.Machine));
    }

    /// <summary>
    /// The mechanics command decides by the text: "Climb check: 14" is no dice expression and is
    /// kept as typed, while " 2d6+3 " is trimmed and rolled, giving 1 + 1 + 3 = 5 with the dice as
    /// its source.
    /// </summary>
    public static TheoryData<string, string, CardParts, CardSource> Commands => new()
    {
        { "story", "I climb <i>the</i> wall.", CardParts.Typed("I climb <i>the</i> wall."), CardSource.ByPlayer },
        { "mechanics", "Climb check: 14", CardParts.Typed("Climb check: 14"), CardSource.ByPlayer },
        { "mechanics", " 2d6+3 ", CardParts.Kept("2d6+3: [1, 1] + 3 = 5"), CardSource.FromDice("2d6+3") },
        { "dice", "1d20", CardParts.Kept("1d20: [1] = 1"), CardSource.FromDice("1d20") },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void PlayersCardsAndRolls_StoreTheirPartsAndSource(string command, string typed, CardParts parts, CardSource source)
    {
        switch (command)
        {
            case "story": _game.Generators.PlayerActionStory(); break;
            case "mechanics": _game.Generators.PlayerActionMechanics(); break;
            default: _game.Main.TablesController.AskForDice(); break;
        }

        _game.Answer(typed);

        var card = Assert.Single(_game.StoredBlocks);
        Assert.Equal((parts, source), (card.Parts, card.Source));
        Assert.Equal(CardRenderer.Message(parts), card.Message);
    }

    [Fact]
    public void TableRoll_NamesItsTable_AndRollModeCardsHaveNoAnswers()
    {
        // In this mode the moves ask nothing, so no answers are given and the question and
        // interpretation stay null.
        _game.SwitchToRollMode();
        var table = _game.Main.TablesController.Catalog.Find("Action Focus")!;

        _game.Main.TablesController.Roll(table);
        _game.Generators.FailureMove();

        var (rolled, move) = (_game.StoredBlocks[0], _game.StoredBlocks[1]);
        Assert.Equal(CardSource.FromTable("Action Focus"), rolled.Source);
        Assert.Equal(("Action Focus", null, null), (rolled.Title, rolled.Question, rolled.Interpretation));
        Assert.Equal(CardParts.Generated("Failure Move", null, "[1] Cause Harm", null), move.Parts);
    }

    [Fact]
    public void Identity_ComesFromNoSharedSource_SoTwoCopiesRollingAlikeNeverShareOne()
    {
        _game.SwitchToRollMode();
        _game.Generators.FailureMove();
        var first = _game.StoredBlocks[0];
        // The runner is disposed again when the test ends, so it has to bear a second call.
        _game.Dispose();

        using var other = new MainGameRunner(new ScriptedRandom());
        other.SwitchToRollMode();
        other.Generators.FailureMove();

        // Equal messages prove that both games rolled alike. An identity drawn from the game's own
        // random source would then be equal too, which the next check rules out.
        Assert.Equal(first.Message, other.StoredBlocks[0].Message);
        Assert.NotEqual(first.CardId, other.StoredBlocks[0].CardId);
    }

    [Fact]
    public void EditUndoDeleteAndClear_KeepTheCardsIdentityAndMadeTime_AndAnEditStampsItsTime()
    {
        _game.SwitchToRollMode();
        _game.Generators.FailureMove();
        var made = _game.StoredBlocks[0];
        var editor = _game.Main.ChainEditing.Editor;
        // Moves the time from 05:06 to 05:11, so the edit time can be told from the making time,
        // which must not move.
        _clock.Advance(TimeSpan.FromMinutes(5));

        editor.Open(_game.Story.StoryChain[0]);
        editor.InterpretationField.Text = "It goes badly.";
        editor.Save();

        var edited = _game.StoredBlocks[0];
        Assert.Equal((made.CardId, made.MadeAt, "2027-03-04T05:11:07.890Z"), (edited.CardId, edited.MadeAt, edited.EditedAt));
        Assert.Equal("It goes badly.", edited.Interpretation);

        _game.Main.ChainEditing.Undo();
        // Only the parts are compared here, as this undo is about the text; identity and making
        // time are checked after the delete below.
        Assert.Equal(made.Parts, _game.StoredBlocks[0].Parts);

        _game.Story.RemoveStoryBlock(_game.Story.StoryChain[0]);
        _game.Main.ChainEditing.Undo();
        Assert.Equal((made.CardId, made.MadeAt, made.Parts), (_game.StoredBlocks[0].CardId, _game.StoredBlocks[0].MadeAt, _game.StoredBlocks[0].Parts));

        // a clear is kept beside the store, so its undo after a restart brings the same cards back
        _game.Story.ClearStoryChain();
        _game.Restart();
        _game.Main.ChainEditing.Undo();
        var back = Assert.Single(_game.StoredBlocks);
        Assert.Equal((made.CardId, made.MadeAt, made.Machine, made.Source, made.Parts), (back.CardId, back.MadeAt, back.Machine, back.Source, back.Parts));
    }

    [Fact]
    public void JournalThatTravels_CarriesEachCardsData_AndAFileWithoutItIsReadFromItsText()
    {
        _game.Generators.OracleHow();
        _game.Answer("Is it deep?");
        _game.Answer("Very.");
        var made = _game.StoredBlocks[0];
        using var elsewhere = new TempFolder();
        var exported = new JournalRegistry(_game.DataFolder).Export(JournalNames.FirstFileName, elsewhere.File("out"));
        _game.Dispose();

        var imported = new JournalRegistry(elsewhere.File("data")).Import(exported);
        var card = Assert.Single(JournalFile.Extract(JournalFile.Open(imported.Path, out _), "").Blocks).Card!;
        // The whole record is compared, so the identity travels with the card and is not given
        // anew on import.
        Assert.Equal(CardData.Of(made), card);

        // the same file as an older version wrote it: the text alone
        var old = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(exported), ",\n      \"card\": \\{[\\s\\S]*?\n      \\}", "");
        // The pattern cuts each card object by its indentation, up to the first closing brace at
        // six spaces, and so depends on how the file is laid out. If it matched nothing, the old
        // identity would come through and the last check would fail.
        File.WriteAllText(exported, old);
        var fromText = new JournalRegistry(elsewhere.File("older")).Import(exported);
        var read = Assert.Single(JournalFile.Extract(JournalFile.Open(fromText.Path, out _), "").Blocks);
        // Title, question, result, interpretation and source are all won back from the rendered
        // message; the identity is not in it, so the card gets a new one.
        Assert.Equal((made.Message, made.Parts, CardSource.FromGenerator("How Much")), (read.Text, read.Card!.Parts, read.Card.Source));
        Assert.NotEqual(made.CardId, read.Card.CardId);
    }

    private void UseClock(Engine.Scene scene)
    {
        // Covers each datastore in the scene, so that no card takes its time from the system clock
        // or its name from the real machine.
        foreach (var store in scene.FindComponents<DefaultDatastore>())
        {
            store.Stamps = new CardStamps(_clock, "test-machine");
        }
    }
}
