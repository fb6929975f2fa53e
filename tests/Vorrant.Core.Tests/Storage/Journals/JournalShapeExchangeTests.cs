/*
 * Carries a journal from one data folder to another through an export file and checks what
 * arrives. The first test fills a datastore with list items, notes, a header and linked cards,
 * writes it to the journal's file, exports it, imports it with a second registry and exports it
 * again. Equal bytes in both exports show that nothing was lost or added on the way, and the later
 * checks read the imported file itself. The second test covers the plain case, where the older
 * format must still be written.
 */
using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Lists;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>A journal's lists, notes, headers and links through an export and an import into another data folder.</summary>
public sealed class JournalShapeExchangeTests : IDisposable
{
    /// <summary>
    /// Two separate folders, so the import cannot reach anything but the exported file.
    /// </summary>
    private readonly TempFolder _home = new();
    private readonly TempFolder _otherMachine = new();

    public void Dispose()
    {
        _home.Dispose();
        _otherMachine.Dispose();
    }

    [Fact]
    public void ListsNotesHeadersAndLinks_TravelWhole_AndTheSecondExportHasTheSameBytes()
    {
        var registry = new JournalRegistry(_home.File("data"));
        var entry = registry.Create("Marsh");
        var store = JournalFile.Open(entry.Path, out _);
        var lists = new StoryLists(store);
        // The two flags are closed, then deleted. `Isolde` at the end is a former name, which lets
        // links written before the renaming still find her.
        Assert.True(lists.Write(new ListItemState("0123456789abcdef0123456789abcdef", ListItem.Kind.Characters, "Isolde of the ford", "ferrywoman",
            false, false, "2027-01-01T20:00:00.000Z", "2027-01-01T20:05:00.000Z", "desk", ["Isolde"])));
        // Closed but not deleted: the state must survive the trip and is read back at the very
        // end.
        Assert.True(lists.Write(new ListItemState("fedcba9876543210fedcba9876543210", ListItem.Kind.Threads, "Find the brother", "",
            true, false, "2027-01-01T20:01:00.000Z", "2027-01-01T20:01:00.000Z", "laptop", [])));
        // Deleted, so this is the tombstone that the export leaves out.
        Assert.True(lists.Write(new ListItemState("00000000000000000000000000000000", ListItem.Kind.Places, "Burnt mill", "",
            false, true, "2027-01-01T20:02:00.000Z", "2027-01-01T20:03:00.000Z", "desk", [])));
        Assert.True(new StoryNotes(() => store).Set("HP 12/14\nRope, salt, 3 silver"));
        store.Insert(new StoryBlock
        {
            ParsedBlockType = BlockKind.Player,
            Parts = StoryHeaders.Parts(StoryHeaders.Kind.Session, "Into the marsh", null, new DateTimeOffset(2027, 1, 1, 20, 0, 0, TimeSpan.Zero)),
            Source = StoryHeaders.Source(StoryHeaders.Kind.Session),
        }, "");
        store.Insert(new StoryBlock { ParsedBlockType = BlockKind.Player, Parts = new CardParts(null, null, null, null, "We meet [[Isolde]].") }, "");
        // linked in the editor by picking: the link is the item's identity, not the card's text
        store.Insert(new StoryBlock
        {
            ParsedBlockType = BlockKind.Player,
            Parts = CardParts.Typed("A rumour at the inn.") with { Links = ItemLinks.Of(["fedcba9876543210fedcba9876543210", "0123456789abcdef0123456789abcdef"]) },
        }, "");
        // The export reads the journal's file, so the store has to be written out first or the new
        // content would be missing.
        JournalFile.Write(entry.Path, store, replace: true);
        store.Close();

        var exported = registry.Export(entry.FileName, _home.File("exports"));
        var other = new JournalRegistry(_otherMachine.Path);
        var imported = other.Import(exported);
        var again = other.Export(imported.FileName, _otherMachine.File("exports"));

        // For the bytes to match, the export may hold nothing that differs by machine or run, such
        // as a folder or the time of the export.
        Assert.Equal(File.ReadAllBytes(exported), File.ReadAllBytes(again));
        Assert.Contains("\"formatVersion\": 2", File.ReadAllText(exported), StringComparison.Ordinal);
        var content = other.ReadContent(imported.FileName);
        Assert.Equal("HP 12/14\nRope, salt, 3 silver", content.Notes);
        // the tombstone stays at home: a journal that travels carries the living items, times and all
        Assert.Equal(
            [("Isolde of the ford", ListItem.Kind.Characters, "2027-01-01T20:05:00.000Z", "Isolde"), ("Find the brother", ListItem.Kind.Threads, "2027-01-01T20:01:00.000Z", "")],
            content.Lists.Select(i => (i.Name, i.List, i.EditedAt, string.Join(",", i.FormerNames))));
        var arrived = JournalFile.Open(imported.Path, out _);
        // By id the cards stand as they were inserted: 0 is the header, 1 the card with the link
        // in its text, 2 the one with picked links.
        var blocks = arrived.GetAll<StoryBlock>("").OrderBy(b => b.Id).ToList();
        Assert.Equal(StoryHeaders.Kind.Session, StoryHeaders.KindOf(blocks[0]));
        // Found by her former name, as the item is now called `Isolde of the ford`.
        var isolde = new StoryLists(arrived).Named("Isolde")!;
        // Both kinds of link count, the later card first: card 2 by the item's identity, card 1 by
        // `[[Isolde]]` in its text.
        Assert.Equal([2, 1], CardLinks.CardsNaming(isolde, blocks));
        Assert.Equal([2], CardLinks.CardsNaming(new StoryLists(arrived).Named("Find the brother")!, blocks));
        // The links keep the order in which they were picked, and the message checked next shows
        // no trace of them.
        Assert.Equal(["fedcba9876543210fedcba9876543210", "0123456789abcdef0123456789abcdef"], blocks[2].Links);
        Assert.Equal("A rumour at the inn.", blocks[2].Message);
        Assert.True(new StoryLists(arrived).Items(ListItem.Kind.Threads).Single().Closed);
        arrived.Close();
    }

    /// <summary>
    /// The format number rises only when the content needs it. A journal without lists or notes
    /// stays at 1 and has no `lists` key at all, not even an empty one.
    /// </summary>
    [Fact]
    public void AJournalWithCardsOnly_IsStillWrittenInTheFirstFormat()
    {
        var registry = new JournalRegistry(_home.File("data"));
        var entry = registry.Create("Plain");

        var text = File.ReadAllText(registry.Export(entry.FileName, _home.File("exports")));

        Assert.Contains("\"formatVersion\": 1", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\"lists\"", text, StringComparison.Ordinal);
    }
}
