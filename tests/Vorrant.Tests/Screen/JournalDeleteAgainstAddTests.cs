using Vorrant.Data;
using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Screen;

/// <summary>
/// A journal deleted on one machine while the other adds to it, played on the real app with the sync tool's part
/// done by hand: a delete arrives as the file gone (and its copy in the trash), the other machine's write as the
/// file there again.
/// </summary>
public sealed class JournalDeleteAgainstAddTests
{
    private static readonly string[] DeskCards = ["Desk 1.", "Desk 2."];

    private static MainGameRunner PlayingCoast()
    {
        var app = new MainGameRunner();
        app.NewJournal("Coast");
        foreach (var card in DeskCards)
        {
            app.AddCard(card);
        }

        return app;
    }

    // the other machine's version of the journal: this one's file as it was, with cards made there since
    private static byte[] WithLaptopCards(byte[] file, params string[] cards)
    {
        var path = Path.Combine(Path.GetTempPath(), "quendle-laptop-" + Guid.NewGuid().ToString("N") + ".save");
        try
        {
            File.WriteAllBytes(path, file);
            var store = JournalFile.Open(path, out _);
            try
            {
                foreach (var card in cards)
                {
                    store.Insert(new StoryBlock { Message = card, ParsedBlockType = BlockType.Player, Machine = "laptop" }, "");
                }

                JournalFile.Write(path, store, replace: true);
            }
            finally
            {
                store.Close();
            }

            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void Idle(MainGameRunner app) => app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

    [Fact]
    public void TheDeletingSide_GetsTheJournalBackWithANotice_AndItsUndoMergesTheDeletedCopyIn()
    {
        using var app = PlayingCoast();
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);
        var before = File.ReadAllBytes(path);
        var told = new List<string>();
        app.Journals.LastingNoticeRaised += told.Add;
        app.OpenWindow();
        app.DeletePickedJournal();
        app.CloseWindow();
        Assert.DoesNotContain(app.Journals.List(), e => e.FileName == fileName);

        // the laptop added to it before the delete reached it, and its write wins over the delete
        File.WriteAllBytes(path, WithLaptopCards(before, "Laptop 1."));
        Idle(app);

        var back = Assert.Single(app.Journals.List(), e => e.FileName == fileName);
        Assert.Equal(3, back.Cards);
        Assert.Equal([JournalController.CameBackNotice("Coast")], told);
        Assert.Contains(app.Journals.ListTrash(), t => t.OriginalFileName == fileName);

        // an undo of the delete brings the copy deleted here into the journal that came back, never beside it
        app.Main.ChainEditing.Undo();
        app.Host.RunUntilIdle();
        Assert.Single(app.Journals.List(), e => e.Name == "Coast");
        Assert.DoesNotContain(app.Journals.ListTrash(), t => t.OriginalFileName == fileName);
        Assert.Equal(fileName, app.Journals.FileName);
        Assert.Equal([.. DeskCards, "Laptop 1."], app.ChainMessages);

        // the next look at the folder says nothing more
        Idle(app);
        Assert.Single(told);
    }

    [Fact]
    public void TheAddingSide_KeepsTheJournalWithEveryCard_AndSaysSo()
    {
        using var app = PlayingCoast();
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);

        // the desk's delete arrives: the file goes to the trash there, and the trash travels
        var trash = Path.Combine(app.DataFolder, JournalRegistry.TrashFolderName);
        Directory.CreateDirectory(trash);
        File.Move(path, Path.Combine(trash, "20261231T120000000Z." + fileName));
        app.AddCard("Laptop 1.");
        app.Host.RunUntilIdle();
        Idle(app);

        string[] expected = [.. DeskCards, "Laptop 1."];
        Assert.Equal(fileName, app.Journals.FileName);
        Assert.Equal(expected, app.ChainMessages);
        Assert.Equal(expected, JournalFiles.Cards(path).Select(static c => c.Text));
        Assert.Equal(JournalController.KeptAfterDeleteNotice("Coast"), app.Notices.CurrentNotice);
        Assert.True(app.Notices.IsLasting);
    }

    [Fact]
    public void ADeleteWithNoLaterChange_StaysDeleted()
    {
        using var app = PlayingCoast();
        var fileName = app.Journals.FileName;
        File.Delete(Path.Combine(app.DataFolder, fileName));
        Idle(app);
        Idle(app);

        Assert.NotEqual(fileName, app.Journals.FileName);
        Assert.False(File.Exists(Path.Combine(app.DataFolder, fileName)));
        Assert.DoesNotContain(app.Journals.List(), e => e.FileName == fileName);
        Assert.Contains(app.Journals.ListTrash(), t => t.OriginalFileName == fileName);
    }
}
