/*
 * Checks the story lists of characters, threads and places, the links to them in card texts, and
 * the table that picks a random open item. A method of StoryLists such as Add or Rename changes
 * nothing itself: it returns a change, and ChainHistory executes it, which also makes it undoable.
 * History, chain and lists work on one store, and times come from a clock that the test moves by
 * hand. xUnit builds a new instance for each test, so no data passes between tests.
 */
using Vorrant.Data;
using Vorrant.Editing;
using Vorrant.Services;
using Vorrant.Lists;
using Vorrant.Story;
using Vorrant.Tables;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Lists;

public sealed class StoryListsTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 20, 0, 0, TimeSpan.Zero);

    private readonly ManualTimeProvider _clock = new(Start);
    private readonly DefaultStore _store;
    private readonly StoreChain _chain;
    private readonly ChainHistory _history;
    private readonly StoryLists _lists;

    public StoryListsTests()
    {
        _store = new DefaultStore { Stamps = new CardStamps(_clock, "desk") };
        _store.Open("");
        _chain = new StoreChain(_store);
        _history = new ChainHistory(_chain);
        _lists = new StoryLists(_store, _store.Stamps);
    }

    public void Dispose() => _store.Close();

    [Fact]
    public void Changes_SurviveAReopenOfTheStoreImage()
    {
        Run(_lists.Add(ListItem.Kind.Characters, "  Isolde ", "ferrywoman", out _));
        Run(_lists.Add(ListItem.Kind.Threads, "Find the brother", null, out _));
        // Add hands back a change and not the item, so the item is read from the list once the
        // change has run.
        var thread = _lists.Items(ListItem.Kind.Threads)[0];
        Run(_lists.SetClosed(thread, true));

        var reopened = Reopen();
        // Built over the loaded copy, so whatever it finds must have been in the saved bytes.
        // Closed items stay in Items and are missing from OpenItems.
        var lists = new StoryLists(reopened);

        var isolde = Assert.Single(lists.Items(ListItem.Kind.Characters));
        Assert.Equal(("Isolde", "ferrywoman", false, "desk"), (isolde.Name, isolde.Note, isolde.Closed, isolde.Machine));
        Assert.Matches("^[0-9a-f]{32}$", isolde.ItemId);
        Assert.True(Assert.Single(lists.Items(ListItem.Kind.Threads)).Closed);
        Assert.Empty(lists.OpenItems(ListItem.Kind.Threads));
        Assert.Empty(lists.Items(ListItem.Kind.Places));
        reopened.Close();
    }

    [Fact]
    public void UndoAndRedo_WalkEveryKindOfChange()
    {
        Run(_lists.Add(ListItem.Kind.Characters, "Isolde", "", out _));
        Run(_lists.Rename(Item(), "Isolde the ferrywoman", out _));
        Run(_lists.SetNote(Item(), "owes us"));
        Run(_lists.SetClosed(Item(), true));
        Run(_lists.Delete(Item()));
        Assert.Empty(_lists.Items(ListItem.Kind.Characters));

        // What is seen after undoing the delete, the closing, the note and the rename, in that
        // order. The fifth undo takes back the add.
        string?[] expected = ["closed", "owes us", "", "Isolde"];
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(ChainHistory.Outcome.Done, _history.Undo());
            var item = Item();
            seen.Add(i switch { 0 => item.Closed ? "closed" : "open", 1 => item.Note, 2 => item.Note, _ => item.Name });
        }

        Assert.Equal(expected, seen);
        Assert.Equal(ChainHistory.Outcome.Done, _history.Undo());
        Assert.Empty(_lists.Items(ListItem.Kind.Characters));
        // an add undone stays as a tombstone, so the undo merges like a delete
        Assert.True(Assert.Single(_lists.Records()).Deleted);

        while (_history.CanRedo)
        {
            Assert.Equal(ChainHistory.Outcome.Done, _history.Redo());
        }

        var gone = Assert.Single(_lists.Records());
        Assert.Equal(("Isolde the ferrywoman", "owes us", true, true), (gone.Name, gone.Note, gone.Closed, gone.Deleted));
        // 5 changes run, 5 undone and 5 redone make 15 saves, one for each step.
        Assert.Equal(15, _chain.Saves);
    }

    [Fact]
    public void EveryWrite_MovesTheChangeTimeOn_AndKeepsTheIdentity()
    {
        Run(_lists.Add(ListItem.Kind.Places, "Old mill", "", out _));
        var made = _lists.Items(ListItem.Kind.Places)[0];
        _clock.Advance(TimeSpan.FromMinutes(5));
        Run(_lists.SetClosed(made, true));
        _clock.Advance(TimeSpan.FromMinutes(5));
        // Undo is a write of its own at 20:10: it brings back the open state but not the old
        // change time of 20:00.
        _history.Undo();

        var item = _lists.Items(ListItem.Kind.Places)[0];
        Assert.Equal((made.ItemId, made.MadeAt), (item.ItemId, item.MadeAt));
        Assert.Equal("2026-03-01T20:10:00.000Z", item.EditedAt);
        Assert.False(item.Closed);
    }

    /// <summary>
    /// Square brackets and line breaks would break a [[name]] link. Names are trimmed and compared
    /// without case, and the message repeats the name as typed, less the outer spaces.
    /// </summary>
    [Theory]
    [InlineData("", "Type a name first.")]
    [InlineData("   ", "Type a name first.")]
    [InlineData("Isolde]]", "A name cannot hold [ ] or a line break.")]
    [InlineData("two\nlines", "A name cannot hold [ ] or a line break.")]
    [InlineData("isolde", "Characters already has isolde.")]
    [InlineData(" ISOLDE ", "Characters already has ISOLDE.")]
    public void Add_RefusesANameThatCannotBeALink(string name, string problem)
    {
        Run(_lists.Add(ListItem.Kind.Characters, "Isolde", "", out _));

        Assert.Null(_lists.Add(ListItem.Kind.Characters, name, "", out var said));

        Assert.Equal(problem, said);
        Assert.Single(_lists.Items(ListItem.Kind.Characters));
    }

    [Fact]
    public void Add_TakesANameAtTheLimitAndNotOneOver_AndTheSameNameInAnotherList()
    {
        // These two adds are not run, so the thread list stays empty and the longer name can fail
        // for its length alone.
        Assert.NotNull(_lists.Add(ListItem.Kind.Threads, new string('a', StoryLists.MaxNameLength), "", out _));
        Assert.Null(_lists.Add(ListItem.Kind.Threads, new string('a', StoryLists.MaxNameLength + 1), "", out var problem));
        Assert.Equal("A name has at most 80 characters.", problem);

        Run(_lists.Add(ListItem.Kind.Characters, "Isolde", "", out _));
        Assert.NotNull(_lists.Add(ListItem.Kind.Places, "Isolde", "", out _));
        // a deleted item's name is free again
        Run(_lists.Delete(Item()));
        Assert.NotNull(_lists.Add(ListItem.Kind.Characters, "Isolde", "", out _));
    }

    [Fact]
    public void Links_FindTheCardsNewestFirst_ThroughARename()
    {
        Run(_lists.Add(ListItem.Kind.Characters, "Isolde", "", out _));
        _chain.Append("x", BlockKind.Player);
        string[] texts = ["We meet [[Isolde]] at the ford.", "Nobody here.", "[[isolde]] lies about the toll.", "[[Isolde ]] again"];
        var records = new List<StoryBlock>();
        foreach (var text in texts)
        {
            records.Add(new StoryBlock { ParsedBlockType = BlockKind.Player, Parts = new CardParts(null, null, null, null, text) });
        }

        // Here the link is in another part of the card than in the texts above, so more than one
        // part has to be searched.
        var oracle = new StoryBlock
        {
            ParsedBlockType = BlockKind.Oracle,
            Parts = new CardParts("Yes / No", "Does [[Isolde]] know?", "Yes", "She does", null),
        };
        records.Add(oracle);

        // Positions in records, highest first: 4 is the oracle card, 3 has a space inside the
        // link, 2 is in lower case, and 1 is missing as it has no link.
        Assert.Equal([4, 3, 2, 0], CardLinks.CardsNaming(Item(), records));
        Run(_lists.Rename(Item(), "Isolde of the ford", out _));
        // The texts still say Isolde, so the renamed item must go on answering to its former name.
        Assert.Equal([4, 3, 2, 0], CardLinks.CardsNaming(Item(), records));
        Assert.Equal("Isolde of the ford", _lists.Named("isolde")!.Name);
    }

    /// <summary>
    /// The mention keeps its own spelling inside the brackets; a text already linking the name
    /// comes back unchanged, and an empty text gets no leading space.
    /// </summary>
    [Theory]
    [InlineData("", "Isolde", "[[Isolde]]")]
    [InlineData("We meet isolde here.", "Isolde", "We meet [[isolde]] here.")]
    [InlineData("We meet her.", "Isolde", "We meet her. [[Isolde]]")]
    [InlineData("Already [[ISOLDE]].", "Isolde", "Already [[ISOLDE]].")]
    public void WithLink_MakesTheFirstMentionALinkOrAddsOne(string text, string name, string expected) =>
        Assert.Equal(expected, CardLinks.WithLink(text, name));

    /// <summary>
    /// The first spelling wins, so A after a is no new name. Blank names, line breaks and inner
    /// brackets make no link.
    /// </summary>
    [Theory]
    [InlineData("[[a]] and [[b]] and [[A]]", new[] { "a", "b" })]
    [InlineData("[[]] [[ ]] [[a\nb]] [[x[y]]", new string[0])]
    [InlineData("no links [ [a] ]", new string[0])]
    public void Names_ReadsEachLinkOnce(string text, string[] expected) => Assert.Equal(expected, CardLinks.Names(text));

    [Fact]
    public void ListTable_PicksAmongTheOpenItemsWithEqualChance()
    {
        foreach (var name in new[] { "Find the brother", "Pay the toll", "Burn the letters", "Lost map", "The ferry" })
        {
            Run(_lists.Add(ListItem.Kind.Threads, name, "", out _));
        }

        // Index 3 is Lost map, which leaves four open threads with a chance of 1 / 4 each.
        Run(_lists.SetClosed(_lists.Items(ListItem.Kind.Threads)[3], true));
        var table = new ListTable(ListItem.Kind.Threads, _lists.OpenItems(ListItem.Kind.Threads));
        Assert.Equal(["Find the brother", "Pay the toll", "Burn the letters", "The ferry"], table.Entries.Select(e => e.Text));

        // The fixed seed keeps the draws the same from run to run, so the chi-square verdict does
        // not vary by luck.
        var check = OddsCheck.Run(table, new SystemRandomSource(20270101));

        Assert.True(check.WithinChance, $"chi-square {check.Statistic} over {check.DegreesOfFreedom}, p = {check.PValue}");
        Assert.All(check.Rows, r => Assert.Equal(0.25, r.Stated.Probability, 12));
    }

    [Fact]
    public void ListTable_ScriptedPick_NamesTheItem()
    {
        Run(_lists.Add(ListItem.Kind.Places, "Old mill", "", out _));
        Run(_lists.Add(ListItem.Kind.Places, "The ford", "", out _));
        var table = new ListTable(ListItem.Kind.Places, _lists.OpenItems(ListItem.Kind.Places));
        // The scripted draw of 1 is the zero-based second item; the single call recorded as (0, 2)
        // shows one draw over two items.
        var random = new ScriptedRandom(1);

        Assert.Equal("The ford", table.Roll(random).Text);
        Assert.Equal((0, 2), Assert.Single(random.Calls));
        Assert.Equal("Random place", table.Name);
        Assert.Equal("Places has no open place to pick from. Add one in the Lists window.", ListTable.EmptyNotice(ListItem.Kind.Places));
    }

    /// <summary>
    /// Looks through deleted records too, and Single throws unless there is exactly one Characters
    /// record, so a test must not call it after adding a second one.
    /// </summary>
    private ListItem Item() => _lists.Records().Single(static i => i.ListKind == ListItem.Kind.Characters);

    /// <summary>
    /// A refused change is null and fails at IsType, before the history sees it.
    /// </summary>
    private void Run(ChainChange? change) => Assert.Equal(ChainHistory.Outcome.Done, _history.Execute(Assert.IsType<ListChange>(change)));

    /// <summary>
    /// Loads the saved bytes into a second, separate store. The caller must close it, as Dispose
    /// closes just the first.
    /// </summary>
    private DefaultStore Reopen()
    {
        var bytes = _store.SaveBytes();
        var reopened = new DefaultStore();
        reopened.Open("");
        reopened.LoadBytes(bytes);
        return reopened;
    }
}
