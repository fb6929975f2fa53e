using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Screen;

/// <summary>
/// A journal deleted on another machine while it was open here with nothing new: this machine writes its copy to the
/// trash, and the deleting machine's copy arrives in the trash too. The trash lists the journal once per version, and a
/// restore brings it back once, with every card either copy held.
/// </summary>
public sealed class JournalTrashCopiesTests
{
    private static readonly string[] DeskCards = ["Desk 1.", "Desk 2."];

    // Coast open, with Marsh beside it to open once Coast goes
    private static MainGameRunner PlayingCoast()
    {
        var app = new MainGameRunner();
        app.NewJournal("Coast");
        foreach (var card in DeskCards)
        {
            app.AddCard(card);
        }

        app.NewJournal("Marsh");
        app.SwitchTo("Coast");
        app.CloseWindow();
        return app;
    }

    private static void Idle(MainGameRunner app) => app.Host.Run(app.Journals.SyncCheckSeconds + 0.5);

    // the deleting machine's copy in the trash, deleted that many seconds from now
    private static void ArrivesInTrash(MainGameRunner app, string fileName, byte[] bytes, int seconds)
    {
        var trash = Path.Combine(app.DataFolder, JournalRegistry.TrashFolderName);
        Directory.CreateDirectory(trash);
        var stamp = DateTime.UtcNow.AddSeconds(seconds).ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllBytes(Path.Combine(trash, stamp + "." + fileName), bytes);
    }

    // both ways round: the deleting machine's copy arrives before or after this machine writes its own, deleted before or after it
    [Theory]
    [InlineData(true, -60)]
    [InlineData(true, 60)]
    [InlineData(false, -60)]
    [InlineData(false, 60)]
    public void TheSameVersionFromBothMachines_IsListedOnce_AndRestoresOnce(bool arrivesFirst, int deletedSeconds)
    {
        using var app = PlayingCoast();
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);
        var deleted = File.ReadAllBytes(path);
        if (arrivesFirst)
        {
            ArrivesInTrash(app, fileName, deleted, deletedSeconds);
        }

        File.Delete(path);
        Idle(app);
        if (!arrivesFirst)
        {
            ArrivesInTrash(app, fileName, deleted, deletedSeconds);
        }

        var trashFolder = Path.Combine(app.DataFolder, JournalRegistry.TrashFolderName);
        Assert.Equal(2, Directory.GetFiles(trashFolder, "*." + fileName).Length);
        var listed = Assert.Single(app.Journals.ListTrash());
        Assert.Equal(("Coast", 2), (listed.Name, listed.Cards));
        Assert.Single(listed.Copies);

        Assert.True(app.Journals.Restore(listed));

        Assert.Empty(app.Journals.ListTrash());
        Assert.Empty(Directory.GetFiles(trashFolder, "*." + fileName));
        var coast = Assert.Single(app.Journals.List(), e => e.Name == "Coast");
        Assert.Equal(DeskCards, JournalFiles.Cards(coast.Path).Select(static c => c.Text));
    }

    // both ways round: the version with the newer card is restored first, or second
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoVersions_AreListedApart_AndRestoringBothLosesNoCard(bool newerFirst)
    {
        using var app = PlayingCoast();
        var fileName = app.Journals.FileName;
        var path = Path.Combine(app.DataFolder, fileName);

        // the deleting machine added a card here unseen before it deleted the journal
        var copy = Path.Combine(app.Folder, "laptop-" + fileName);
        File.Copy(path, copy);
        JournalFiles.AddCards(copy, (Vorrant.Story.StoryController.BlockType.Player, "Laptop 1."));
        File.Delete(path);
        Idle(app);
        ArrivesInTrash(app, fileName, File.ReadAllBytes(copy), -60);

        var listed = app.Journals.ListTrash();
        Assert.Equal([2, 3], listed.Select(static t => t.Cards).Order());
        Assert.All(listed, static t => Assert.Empty(t.Copies));

        foreach (var trashed in newerFirst ? listed.OrderByDescending(static t => t.Cards) : listed.OrderBy(static t => t.Cards))
        {
            Assert.True(app.Journals.Restore(trashed));
        }

        Assert.Empty(app.Journals.ListTrash());
        var coast = Assert.Single(app.Journals.List(), e => e.Name == "Coast");
        Assert.Equal([.. DeskCards, "Laptop 1."], JournalFiles.Cards(coast.Path).Select(static c => c.Text));
    }
}
