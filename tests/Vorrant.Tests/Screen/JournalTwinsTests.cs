using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>
/// Two files of the data folder holding one journal, met on the real app: they become one journal under the file
/// whose name stays, the other merged in and kept in the trash, whichever of the two held the newer cards and
/// whichever was open; a copy made in the app, and a file that stood beside it only for a moment, stay as they are.
/// </summary>
public sealed class JournalTwinsTests
{
    private static readonly string[] DeskCards = ["Desk 1.", "Desk 2."];

    public enum Twin
    {
        // the laptop imported the same export into its folder, and the sync tool brought its file here
        ImportedOnBoth,

        // the player copied the file in a file manager
        CopiedByHand,

        // the first journal's file, copied under a journal's name
        FirstJournalCopied,
    }

    public enum Opened
    {
        Kept,
        Other,
        Neither,
    }

    public static TheoryData<Twin, Opened, bool> Cases()
    {
        var cases = new TheoryData<Twin, Opened, bool>();
        foreach (var twin in Enum.GetValues<Twin>())
        {
            foreach (var opened in Enum.GetValues<Opened>())
            {
                // both ways round: the newer card in the file that stays, or in the one merged into it
                cases.Add(twin, opened, true);
                cases.Add(twin, opened, false);
            }
        }

        return cases;
    }

    private static void Idle(MainGameRunner app, double seconds) => app.Host.Run(seconds);

    // the journal both files hold, and the file beside the original that holds it too
    private static (string Kept, string Other, string Name) MakeTwins(MainGameRunner app, Twin twin)
    {
        var name = twin == Twin.FirstJournalCopied ? JournalNames.FirstJournalName : "Coast";
        if (twin != Twin.FirstJournalCopied)
        {
            app.NewJournal(name);
        }

        foreach (var card in DeskCards)
        {
            app.AddCard(card);
        }

        app.Datastore.Persister.SaveWhole();
        var kept = app.Journals.FileName;
        var keptPath = Path.Combine(app.DataFolder, kept);
        string other;
        if (twin == Twin.ImportedOnBoth)
        {
            var laptop = Path.Combine(app.Folder, "laptop");
            var entry = new JournalRegistry(laptop).Import(app.Journals.Registry.ReadContent(kept));
            other = entry.FileName;
            File.Copy(entry.Path, Path.Combine(app.DataFolder, other));
        }
        else
        {
            other = JournalNames.NewFileName(name);
            File.Copy(keptPath, Path.Combine(app.DataFolder, other));
        }

        return (kept, other, name);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TwoFilesOfOneJournal_BecomeOne_UnderTheFileThatStays_NothingLost(Twin twin, Opened opened, bool newerInKept)
    {
        using var app = new MainGameRunner();
        var (kept, other, name) = MakeTwins(app, twin);

        // a journal of its own is open while the newer card goes into one of the files, as a session there would
        app.NewJournal("Marsh");
        JournalFiles.AddCards(Path.Combine(app.DataFolder, newerInKept ? kept : other), (Vorrant.Story.StoryController.BlockType.Player, "Newer."));
        if (opened != Opened.Neither)
        {
            Assert.True(app.Journals.Open(opened == Opened.Kept ? kept : other));
        }

        var told = new List<string>();
        app.Journals.NoticeRaised += told.Add;
        Idle(app, app.Journals.TwinSettleSeconds + (2 * app.Journals.SyncCheckSeconds) + 1);

        string[] expected = [.. DeskCards, "Newer."];
        var listed = app.Journals.List().Where(e => e.Name == name).ToList();
        Assert.Equal(kept, Assert.Single(listed).FileName);
        Assert.Equal(expected, JournalFiles.Cards(Path.Combine(app.DataFolder, kept)).Select(static c => c.Text));
        Assert.False(File.Exists(Path.Combine(app.DataFolder, other)));
        Assert.Equal(other, Assert.Single(app.Journals.ListTrash()).OriginalFileName);
        Assert.Contains(JournalController.TwinsMergedNotice(name), told);
        if (opened != Opened.Neither)
        {
            Assert.Equal(kept, app.Journals.FileName);
            Assert.Equal(expected, app.ChainMessages);
        }

        // the next looks find one file of the journal, and say nothing more
        told.Clear();
        Idle(app, app.Journals.TwinSettleSeconds + app.Journals.SyncCheckSeconds);
        Assert.DoesNotContain(JournalController.TwinsMergedNotice(name), told);
        Assert.Single(app.Journals.List(), e => e.Name == name);
    }

    [Fact]
    public void ACopyMadeInTheApp_IsAJournalOfItsOwn_AndStays()
    {
        using var app = new MainGameRunner();
        var (kept, other, _) = MakeTwins(app, Twin.CopiedByHand);
        File.Delete(Path.Combine(app.DataFolder, other));
        Assert.True(app.Journals.Duplicate(kept));

        Idle(app, app.Journals.TwinSettleSeconds + (2 * app.Journals.SyncCheckSeconds) + 1);

        Assert.Equal(["Coast", "Coast (copy)"], app.Journals.List().Select(static e => e.Name).Where(static n => n.StartsWith("Coast", StringComparison.Ordinal)));
        Assert.Empty(app.Journals.ListTrash());
    }

    [Fact]
    public void AFileThatStandsBesideItsJournalOnlyForAMoment_AsASyncToolsRenameDoes_IsLeftAlone()
    {
        using var app = new MainGameRunner();
        var (kept, other, _) = MakeTwins(app, Twin.CopiedByHand);
        app.NewJournal("Marsh");
        Idle(app, app.Journals.SyncCheckSeconds + 0.5);

        // the rename's second half: the old name goes before the two have stood side by side for long
        File.Delete(Path.Combine(app.DataFolder, kept));
        Idle(app, app.Journals.TwinSettleSeconds + (2 * app.Journals.SyncCheckSeconds) + 1);

        var coast = Assert.Single(app.Journals.List(), e => e.Name == "Coast");
        Assert.Equal(other, coast.FileName);
        Assert.Equal(DeskCards, JournalFiles.Cards(coast.Path).Select(static c => c.Text));
        Assert.Empty(app.Journals.ListTrash());
    }

    // both ways round: the other machine moved the journal with a card made there, or moved it before a card made here reached it
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOpenJournalRefiledOnAnotherMachine_IsFollowedToItsNewFile_NeverTakenForDeleted(bool newerThere)
    {
        using var app = new MainGameRunner();
        app.NewJournal("Coast");
        foreach (var card in DeskCards)
        {
            app.AddCard(card);
        }

        app.Datastore.Persister.SaveWhole();
        var path = Path.Combine(app.DataFolder, app.Journals.FileName);
        var moved = Path.Combine(app.DataFolder, JournalNames.NewFileName("Coast"));
        File.Copy(path, moved);
        string newer = newerThere ? "Laptop 1." : "Desk 3.";
        if (newerThere)
        {
            JournalFiles.AddCards(moved, (Vorrant.Story.StoryController.BlockType.Player, newer));
        }
        else
        {
            app.AddCard(newer);
            app.Datastore.Persister.SaveWhole();
        }

        File.Delete(path);
        var told = new List<string>();
        app.Journals.NoticeRaised += told.Add;
        app.Journals.LastingNoticeRaised += told.Add;
        app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

        string[] expected = [.. DeskCards, newer];
        Assert.Equal(Path.GetFileName(moved), app.Journals.FileName);
        Assert.Equal(expected, app.ChainMessages);
        Assert.Equal(expected, JournalFiles.Cards(moved).Select(static c => c.Text));
        Assert.Equal([JournalController.RefiledNotice("Coast")], told);
        Assert.Empty(app.Journals.ListTrash());
        Assert.Equal(Path.GetFileName(moved), app.Journals.Registry.StartupFileName());
    }
}
