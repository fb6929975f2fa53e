/*
 * Checks undo and redo of changes to a stored chain. The constructor appends three cards straight
 * to the StoreChain, so the ChainHistory made on top of it begins empty and the save count begins
 * at 0. Tests run changes through Execute, step with Undo and Redo, and compare Snapshot strings
 * of mode and cards. Later tests cover changes made outside the history, and the last clear, which
 * is reported through LastClearChanged and can outlive a session in a file.
 */
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Editing;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journal;

public sealed class ChainHistoryTests : IDisposable
{
    private const string Oracle = "<b><size=110%>Action Focus</size></b><br>[7H] Create (social)";
    private const string Player = "I open the door.";
    private const string Generator = "<b><size=110%>Plot Hook</size></b><br><u>Objective</u>: [1] Eliminate a threat";

    private readonly DocumentStore _store = TestStore.Open();
    private readonly StoreChain _chain;
    private readonly ChainHistory _history;

    public ChainHistoryTests()
    {
        _chain = new StoreChain(_store);
        _chain.Append(Oracle, BlockKind.Oracle);
        _chain.Append(Player, BlockKind.Player);
        _chain.Append(Generator, BlockKind.Generator);
        _history = new ChainHistory(_chain);
    }

    /// <summary>
    /// Names instead of change objects, since a change is made fresh for each test. Every name here
    /// needs an arm in Change, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> ChangeKinds => ["add", "add-middle", "delete-first", "delete-middle", "delete-last", "clear", "edit", "mode"];

    public void Dispose() => _store.Close();

    [Theory]
    [MemberData(nameof(ChangeKinds))]
    public void UndoThenRedo_OfEveryKindOfChange_RestoresEachStateAndSavesEachStep(string kind)
    {
        var before = Snapshot();

        Assert.Equal(ChainHistory.Outcome.Done, _history.Execute(Change(kind)));
        var after = Snapshot();
        // Without this a change that did nothing would pass the whole test, as before and after
        // would be equal.
        Assert.NotEqual(before, after);
        // Execute, Undo and Redo each save exactly once, so the count goes 1, 2, 3.
        Assert.Equal(1, _chain.Saves);

        Assert.Equal(ChainHistory.Outcome.Done, _history.Undo());
        Assert.Equal(before, Snapshot());
        Assert.Equal(2, _chain.Saves);

        Assert.Equal(ChainHistory.Outcome.Done, _history.Redo());
        Assert.Equal(after, Snapshot());
        Assert.Equal(3, _chain.Saves);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void UndoDelete_PutsTheWholeRecordBackInItsPlace(int index)
    {
        // Read before the delete, because afterwards this index holds the next card or lies past
        // the end.
        var deleted = _chain.GetBlock(index);

        _history.Execute(new DeleteBlockChange(index));
        _history.Undo();

        var restored = _chain.GetBlock(index);
        Assert.Equal(deleted.Message, restored.Message);
        Assert.Equal(deleted.BlockType, restored.BlockType);
        Assert.Equal(deleted.ParsedBlockType, restored.ParsedBlockType);
        Assert.Equal(new[] { Oracle, Player, Generator }, _chain.Messages);
    }

    [Fact]
    public void ANewChange_ForgetsWhatCouldBeRedone()
    {
        _history.Execute(new DeleteBlockChange(0));
        _history.Undo();
        // Makes sure there is a step to redo; otherwise the check after the new change would prove
        // nothing.
        Assert.True(_history.CanRedo);

        _history.Execute(new ModeChange(false));

        Assert.False(_history.CanRedo);
        Assert.Equal(ChainHistory.Outcome.Nothing, _history.Redo());
    }

    [Fact]
    public void UndoAndRedo_WalkSeveralStepsInOrder()
    {
        // states[i] is the chain after i changes, with states[0] the untouched start, so five
        // changes give six states.
        var states = new List<string> { Snapshot() };
        // Each index refers to the chain as the changes before it left it: the add at 3 goes to
        // the end of three cards, and the delete at 0 moves the edited card from 1 to 0.
        foreach (var change in new ChainChange[]
        {
            new AddBlockChange(3, Block("A new card")),
            new EditBlockChange(1, CardParts.Kept(Player), CardParts.Kept("I open the door slowly.")),
            new DeleteBlockChange(0),
            new ModeChange(false),
            new ClearChainChange(),
        })
        {
            _history.Execute(change);
            states.Add(Snapshot());
        }

        // The chain now stands at the last state, so the first undo must lead to the one before
        // it, index 4 of 6.
        for (var i = states.Count - 2; i >= 0; i--)
        {
            Assert.Equal(ChainHistory.Outcome.Done, _history.Undo());
            Assert.Equal(states[i], Snapshot());
        }

        Assert.Equal(ChainHistory.Outcome.Nothing, _history.Undo());
        for (var i = 1; i < states.Count; i++)
        {
            Assert.Equal(ChainHistory.Outcome.Done, _history.Redo());
            Assert.Equal(states[i], Snapshot());
        }
    }

    [Fact]
    public void TheOldestSteps_FallAwayBeyondTheDepth()
    {
        // With room for two steps the third change pushes out the first. The mode starts true and
        // goes false, true, false; two undos lead back to the false left by the first change,
        // which can no longer be undone.
        var history = new ChainHistory(_chain, maxDepth: 2);
        history.Execute(new ModeChange(false));
        history.Execute(new ModeChange(true));
        history.Execute(new ModeChange(false));

        Assert.Equal(2, history.UndoCount);
        history.Undo();
        history.Undo();
        Assert.Equal(ChainHistory.Outcome.Nothing, history.Undo());
        Assert.False(_chain.StoryMode);
    }

    [Fact]
    public void AnEditThatNoLongerFits_ChangesNothingAndEmptiesTheHistory()
    {
        _history.Execute(new ModeChange(false));
        _history.Execute(new EditBlockChange(1, CardParts.Kept(Player), CardParts.Kept("Typo fixed.")));
        // the card was changed behind the history's back
        _chain.ReplaceParts(1, CardParts.Kept("Something else"));
        var saves = _chain.Saves;

        // Undo expects to find "Typo fixed." in card 1 and finds other text, so it leaves the card
        // alone. The whole history goes with it, including the mode change below, and nothing is
        // saved.
        Assert.Equal(ChainHistory.Outcome.OutOfStep, _history.Undo());

        Assert.Equal("Something else", _chain.GetBlock(1).Message);
        Assert.False(_history.CanUndo);
        Assert.Equal(saves, _chain.Saves);
    }

    [Fact]
    public void AChangeWhosePlaceIsGone_IsNotKept()
    {
        // The chain has three cards, so index 5 does not exist. The change is refused before it
        // touches the chain, saves or enters the history.
        Assert.Equal(ChainHistory.Outcome.OutOfStep, _history.Execute(new DeleteBlockChange(5)));

        Assert.False(_history.CanUndo);
        Assert.Equal(3, _chain.Count);
        Assert.Equal(0, _chain.Saves);
    }

    [Fact]
    public void Record_KeepsAChangeMadeElsewhere_WithoutSavingAgain()
    {
        // Taken out directly on the chain, past the history. The removed block is handed to the
        // change, since Undo needs its content to put it back.
        var removed = _chain.RemoveBlocks(1, 1)[0];

        _history.Record(new DeleteBlockChange(1, removed));

        Assert.Equal(0, _chain.Saves);
        _history.Undo();
        Assert.Equal(new[] { Oracle, Player, Generator }, _chain.Messages);
    }

    [Fact]
    public void LastClear_HoldsTheClearedBlocksUntilTheyAreBack()
    {
        // Collects each report of the event: the three cleared blocks, null once they are back,
        // and three again after the redo.
        var reported = new List<IReadOnlyList<ChainBlock>?>();
        _history.LastClearChanged += reported.Add;

        _history.Execute(new ClearChainChange());
        Assert.Equal(new[] { Oracle, Player, Generator }, _history.LastClear!.Select(static b => b.Message));

        _history.Undo();
        Assert.Null(_history.LastClear);

        _history.Redo();
        Assert.Equal(3, _history.LastClear!.Count);
        Assert.Equal(new int?[] { 3, null, 3 }, reported.Select(static r => r?.Count));
    }

    [Fact]
    public void AClear_UndoneAfterARestart_ComesBackThroughTheFileInFrontOfTheNewCards()
    {
        using var folder = new TempFolder();
        var path = folder.File("cleared.json");
        // The file follows the event: a clear writes the blocks, and the null report after an undo
        // leaves no file behind.
        _history.LastClearChanged += blocks => ClearedBlocksFile.Save(path, blocks);
        _history.Execute(new ClearChainChange());
        // Added directly, so no history has a step for this card.
        _chain.Append("Written after the restart.", BlockKind.Player);

        // a new session: a fresh history, the chain as stored, the clear from beside the store
        var loaded = ClearedBlocksFile.Load(path);
        Assert.True(loaded.Succeeded);
        var history = new ChainHistory(_chain);
        history.LastClearChanged += blocks => ClearedBlocksFile.Save(path, blocks);
        // Gives the new history a clear it never executed, which the next Undo can then take back.
        history.AdoptLastClear(loaded.Blocks);

        Assert.Equal(ChainHistory.Outcome.Done, history.Undo());

        // The cleared cards return in front of the card written since, keeping their order and
        // types.
        Assert.Equal(new[] { Oracle, Player, Generator, "Written after the restart." }, _chain.Messages);
        Assert.Equal(BlockKind.Player, _chain.GetBlock(1).ParsedBlockType);
        Assert.False(File.Exists(path));

        Assert.Equal(ChainHistory.Outcome.Done, history.Redo());
        // Redo takes away just the three cards that came back; a clear of the whole chain would
        // lose the new card.
        Assert.Equal(new[] { "Written after the restart." }, _chain.Messages);
        Assert.Equal(3, ClearedBlocksFile.Load(path).Blocks.Count);
    }

    [Fact]
    public void UndoingASecondClear_GivesBackTheFirstClearAsTheLastOne()
    {
        _history.Execute(new ClearChainChange());
        _chain.Append("Second story.", BlockKind.Player);
        _history.Execute(new ClearChainChange());
        // The second clear holds what it removed itself, not the cards of the first.
        Assert.Equal(new[] { "Second story." }, _history.LastClear!.Select(static b => b.Message));

        _history.Undo();

        // With the second clear undone, the first is again the latest one in force, so its blocks
        // are what LastClear returns.
        Assert.Equal(new[] { Oracle, Player, Generator }, _history.LastClear!.Select(static b => b.Message));
    }

    private static ChainBlock Block(string message) => new(0, null, nameof(BlockKind.Player), message);

    /// <summary>
    /// The indexes fit the three cards from the constructor: 3 adds at the end, 1 is the middle and
    /// 2 the last card.
    /// </summary>
    private ChainChange Change(string kind) => kind switch
    {
        "add" => new AddBlockChange(3, Block("A new card")),
        "add-middle" => new AddBlockChange(1, Block("A card between")),
        "delete-first" => new DeleteBlockChange(0),
        "delete-middle" => new DeleteBlockChange(1),
        "delete-last" => new DeleteBlockChange(2),
        "clear" => new ClearChainChange(),
        "edit" => new EditBlockChange(1, CardParts.Kept(Player), CardParts.Kept("I open the door slowly.")),
        "mode" => new ModeChange(false),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Joins the mode and each card's type and message into one string, so that two states compare
    /// with a single Equal. Ids are left out.
    /// </summary>
    private string Snapshot() =>
        (_chain.StoryMode ? "story" : "roll") + "|"
        + string.Join("|", Enumerable.Range(0, _chain.Count).Select(i => _chain.GetBlock(i)).Select(static b => b.BlockType + ":" + b.Message));
}
