using Vorrant.Datastore;
using Vorrant.Journals;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>
/// A journal switched to is read as a start reads it: checked before the next frame, its documents read and its
/// backup kept after it. Whatever the player does straight after, the journal left and the one opened keep every card.
/// </summary>
public sealed class JournalSwitchTests
{
    private const string Marsh = "Black Marsh";

    // more than a switch shows before its first frame: the oldest lie on pages read only after it
    private const int LongJournal = StoryController.FirstShownBlocks + 60;

    private static readonly string[] MarshCards = CardsOf(LongJournal);

    // the marsh journal's oldest card lies on a page of documents of its own, which a test may break
    private static string[] CardsOf(int count) => ["OLDEST " + new string('m', 3000), .. Enumerable.Range(1, count - 1).Select(static i => $"Marsh card {i}.")];

    private static readonly string[] FirstCards = ["First card.", "Second card."];

    // two journals with their cards, the first one open; the marsh journal was opened again with its cards, which its backup holds
    private static (MainGameRunner App, string MarshFile) TwoJournals(string[]? marshCards = null)
    {
        var app = new MainGameRunner();
        foreach (var card in FirstCards)
        {
            app.AddCard(card);
        }

        app.NewJournal(Marsh);
        foreach (var card in marshCards ?? MarshCards)
        {
            app.AddCard(card);
        }

        var marsh = app.Journals.FileName;
        foreach (var fileName in new[] { JournalNames.FirstFileName, marsh, JournalNames.FirstFileName })
        {
            Assert.True(app.Journals.Open(fileName));
            Settled(app);
        }

        return (app, marsh);
    }

    // the frames after a switch: the reading of the documents ends, and what it leaves is done
    private static void Settled(MainGameRunner app)
    {
        app.Datastore.Persister.SettleDocumentRead();
        app.Host.RunUntilIdle();
    }

    private static List<string> CardsIn(MainGameRunner app, string fileName) =>
        [.. new JournalRegistry(app.DataFolder).ReadContent(fileName).Blocks.Select(static b => b.Text)];

    public static TheoryData<string, bool> StraightAfter => new()
    {
        { "a quit", false },
        { "a quit", true },
        { "a switch back", false },
        { "a switch back", true },
        { "a switch to a third journal", false },
        { "a switch to a third journal", true },
    };

    [Theory]
    [MemberData(nameof(StraightAfter))]
    public void WhatComesStraightAfterASwitch_LosesNothing_AndTheBackupIsKept(string what, bool addsACard)
    {
        var (app, marsh) = TwoJournals();
        using var _ = app;
        var third = what == "a switch to a third journal" ? app.Journals.Registry.Create("Salt Road", storyMode: true).FileName : null;
        var marshPath = Path.Combine(app.DataFolder, marsh);
        File.Delete(marshPath + ".bak");

        // no frame runs between the switch and what follows it
        Assert.True(app.Journals.Open(marsh));
        if (addsACard)
        {
            app.AddCard("Added at once.");
        }

        string[] marshCards = addsACard ? [.. MarshCards, "Added at once."] : MarshCards;
        switch (what)
        {
            case "a quit":
                app.Restart();
                Assert.Equal(marsh, app.Journals.FileName);
                Assert.Equal(marshCards, app.ChainMessages);
                break;
            case "a switch back":
                Assert.True(app.Journals.Open(JournalNames.FirstFileName));
                Assert.Equal(FirstCards, app.ChainMessages);
                break;
            default:
                Assert.True(app.Journals.Open(third!));
                Assert.Empty(app.ChainMessages);
                break;
        }

        Settled(app);
        Assert.Equal(FirstCards, CardsIn(app, JournalNames.FirstFileName));
        Assert.Equal(marshCards, CardsIn(app, marsh));

        // the journal left before its reading ended was read whole first: its backup holds what it loaded
        if (what != "a quit")
        {
            Assert.True(File.Exists(marshPath + ".bak"));
            Assert.Equal(MarshCards, Cards(File.ReadAllText(marshPath + ".bak")));
        }

        Assert.Empty(Directory.GetFiles(app.DataFolder, "*.damaged-*"));
    }

    // the reading that comes after the frame still ends in the backup, and the chain stands whole
    [Fact]
    public void AfterTheSwitch_TheReadingEnds_TheBackupIsKept_AndEveryCardIsThere()
    {
        var (app, marsh) = TwoJournals();
        using var _ = app;
        var marshPath = Path.Combine(app.DataFolder, marsh);
        File.Delete(marshPath + ".bak");

        Assert.True(app.Journals.Open(marsh));
        app.Host.Frame();
        Assert.Equal(MarshCards.Length, app.Story.BlockCount);
        Settled(app);

        Assert.Equal(File.ReadAllText(marshPath), File.ReadAllText(marshPath + ".bak"));
        Assert.False(app.Story.IsRestoring);
        Assert.Equal(MarshCards, app.ChainMessages);

        // the first journal's views, out of the screen at the switch, were torn down by the frames since
        Assert.False(app.Host.Scene!.HasDying);
        Assert.Equal(MarshCards.Length, app.Story.StoryContainer.Children.Count);
        Assert.False(app.Datastore.Persister.HasUnsavedChanges);
    }

    public static TheoryData<bool, int> Damaged => new()
    {
        { true, LongJournal },
        { false, LongJournal },

        // the unreadable page among the newest cards, the ones the switch reads before its frame
        { true, 40 },
        { false, 40 },
    };

    // a journal whose documents prove unreadable only when read after the frame is handled as a damaged one found at
    // once: kept aside, its backup opened (or a fresh start), the player told; the journal left stays as it was
    [Theory]
    [MemberData(nameof(Damaged))]
    public void AJournalFoundDamagedAfterTheSwitch_IsKeptAside_OpensFromItsBackup_AndTheOneLeftStaysAsItWas(bool hasBackup, int cards)
    {
        var marshCards = CardsOf(cards);
        var (app, marsh) = TwoJournals(marshCards);
        using var _ = app;
        var marshPath = Path.Combine(app.DataFolder, marsh);
        if (!hasBackup)
        {
            File.Delete(marshPath + ".bak");
        }

        File.WriteAllText(marshPath, BrokenDocuments.OfText(File.ReadAllText(marshPath), "OLDEST"));
        var first = File.ReadAllBytes(Path.Combine(app.DataFolder, JournalNames.FirstFileName));
        var told = Told(app);

        Assert.True(app.Journals.Open(marsh));
        Settled(app);

        Assert.Single(Directory.GetFiles(app.DataFolder, marsh + ".damaged-*"));
        Assert.Contains(told, t => t.Contains(marsh + ".damaged-", StringComparison.Ordinal));
        Assert.Equal(marsh, app.Journals.FileName);
        Assert.Equal(hasBackup ? marshCards : [], app.ChainMessages);
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(app.DataFolder, JournalNames.FirstFileName)));

        // the journal goes on from what opened: the next card is written into its own file, taken for no one else's
        app.AddCard("After the damage.");
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);
        string[] expected = hasBackup ? [.. marshCards, "After the damage."] : ["After the damage."];
        Assert.Equal(expected, app.ChainMessages);
        Assert.Equal(expected, CardsIn(app, marsh));
        Assert.Equal(2, app.Journals.List().Count);
        Assert.Equal(told[0], app.Notices.CurrentNotice);
        Assert.DoesNotContain(told, static t => t.Contains("another machine", StringComparison.Ordinal));
    }

    public static TheoryData<int> Lengths => new() { LongJournal, 40 };

    // the same journal found damaged by the reading that follows a start's first frame goes on the same way
    [Theory]
    [MemberData(nameof(Lengths))]
    public void AJournalFoundDamagedAfterTheStart_OpensFromItsBackup_AndGoesOnInItsOwnFile(int cards)
    {
        var marshCards = CardsOf(cards);
        var (app, marsh) = TwoJournals(marshCards);
        using var _ = app;
        Assert.True(app.Journals.Open(marsh));
        Settled(app);
        var marshPath = Path.Combine(app.DataFolder, marsh);
        List<string> told = [];
        app.Restart(() => File.WriteAllText(marshPath, BrokenDocuments.OfText(File.ReadAllText(marshPath), "OLDEST")));
        told = Told(app);
        Settled(app);

        Assert.Equal(marsh, app.Journals.FileName);
        Assert.Equal(marshCards, app.ChainMessages);
        app.AddCard("After the damage.");
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);
        Assert.Equal([.. marshCards, "After the damage."], CardsIn(app, marsh));
        Assert.DoesNotContain(told, static t => t.Contains("another machine", StringComparison.Ordinal));
    }

    // every lasting word the player is given: the store's and the journals'
    private static List<string> Told(MainGameRunner app)
    {
        var told = new List<string>();
        app.Main.DatastoreController.NoticeRaised += told.Add;
        app.Journals.LastingNoticeRaised += told.Add;
        return told;
    }

    private static List<string> Cards(string saveText)
    {
        var store = JournalFile.Open(System.Text.Encoding.ASCII.GetBytes(saveText), "the backup");
        try
        {
            return [.. store.GetAll<Vorrant.Data.StoryBlock>("").OrderBy(static b => b.Id).Select(static b => b.Message ?? "")];
        }
        finally
        {
            store.Close();
        }
    }
}
